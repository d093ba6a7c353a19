using Septet.LevelForge.Inkpath;

namespace Septet.LevelForge.Tests.Inkpath;

/// <summary>The hand that goes where there is room, on a board with a tight way and a roomy one round a wall.</summary>
public class InkpathRoomyTests
{
    [Fact]
    public void The_roomy_hand_goes_round_by_the_wide_side_where_the_shortest_stroke_squeezes_through()
    {
        // A wall across the middle leaves a two-cell way round on the left and, on the right, a one-cell passage
        // a cell long; the pair's straight way lies nearer the right end.
        var board = new InkpathBoard(9, 7, 7, [new InkpathWall(new(2, 3), new(6, 3)), new InkpathWall(new(6, 3), new(6, 4))],
            [new InkpathPair(0, "#219EBC", [new(4, 1), new(4, 2), new(5, 2), new(6, 2), new(6, 3), new(6, 4), new(5, 4), new(4, 4), new(4, 5)])]);
        var wallEnd = board.Corner(new GridCorner(6, 3)).X;
        var shortest = new InkpathAnyAngle(board, 0.03f).Route(0)!;
        Assert.Contains(shortest, q => q.X > wallEnd);

        var roomy = new InkpathRoomy(board, 0.03f, 0.3f);
        var route = roomy.Route(0)!;
        Assert.DoesNotContain(route, i => roomy.Point(i).X > wallEnd);
        Assert.Contains(route, i => roomy.Point(i).X < board.Corner(new GridCorner(2, 3)).X);

        // Without the weight it is the plain shortest lattice way, through the tight side again.
        var plain = new InkpathRoomy(board, 0.03f, 0f);
        Assert.Contains(plain.Route(0)!, i => plain.Point(i).X > wallEnd);
    }
}
