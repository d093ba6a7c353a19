using System.Numerics;
using Septet.LevelForge.Inkpath;

namespace Septet.LevelForge.Tests.Inkpath;

/// <summary>What the committed levels ask of the player, measured as the report measures them.</summary>
public class InkpathQualityTests(InkpathBoards shipped) : IClassFixture<InkpathBoards>
{
    private const int From = InkpathGenerator.NaiveFreeFrom;

    [Fact]
    public void From_level_5_on_neither_straight_lines_nor_shortest_routes_in_any_order_solve_a_level()
    {
        var failures = new List<string>();
        for (var level = From; level < shipped.Boards.Count; level++)
        {
            // On the drawn band (two lattices, and pulled tight at any angle with each margin), and on the cells
            // however ties between equal routes are broken.
            var (band, board) = (shipped.Naive[level], shipped.Boards[level]);
            var onCells = InkpathCellNaive.WinsWithAnyTies(new InkpathGrid(board), board.Pairs);
            if (band.StraightWins || band.WinningOrders > 0 || !band.Settled || onCells)
            {
                failures.Add($"level {level}: straight {band.StraightWins}, shortest routes win {band.WinningOrders} of {band.Orders} orders (settled {band.Settled}), on cells {onCells}");
            }
        }

        Assert.Empty(failures);
    }

    [Fact]
    public void The_naive_players_win_a_board_that_asks_nothing_and_shortest_routes_only_in_the_order_that_keeps_a_door_free()
    {
        // Two pairs side by side: straight strokes and shortest routes both win, in either order.
        InkpathPair Column(int id, int col) => new(id, "#E63946", [.. Enumerable.Range(1, 4).Select(r => new GridCell(col, r))]);
        var easy = InkpathAnalysis.Measure(new InkpathBoard(9, 5, 7, [], [Column(0, 1), Column(1, 3)]));
        Assert.True(easy.StraightWins);
        Assert.Equal((2, 2), (easy.WinningOrders, easy.Orders));

        // Pair 1 lives in a closet (column 2, rows 3-5) with a door on each side of its middle cell, right on pair
        // 0's straight way along row 4: only drawing pair 1 first, and pair 0 round the closet, wins.
        var walls = new List<InkpathWall>
        {
            new(new(2, 3), new(2, 4)), new(new(2, 5), new(2, 6)), new(new(3, 3), new(3, 4)), new(new(3, 5), new(3, 6)),
            new(new(2, 6), new(3, 6)), new(new(2, 3), new(3, 3)),
        };
        var trapped = new InkpathBoard(9, 5, 7, walls,
            [new InkpathPair(0, "#219EBC", [new(0, 4), new(1, 4), new(2, 4), new(3, 4), new(4, 4)]), new InkpathPair(1, "#FFB703", [new(2, 3), new(2, 4), new(2, 5)])]);
        var naive = InkpathAnalysis.Measure(trapped);
        Assert.False(naive.StraightWins);
        Assert.True(naive.Settled);
        Assert.Equal(1, naive.WinningOrders);
    }

    [Fact]
    public void Shortest_strokes_at_any_angle_win_where_lattice_routes_lose_and_the_judge_counts_them()
    {
        // Open ground beside one hanging wall: the lattice's staircase routes get in each other's way, while a
        // hand's straight cuts leave room, so only the any-angle player clears the board.
        var board = new InkpathBoard(9, 5, 7, [new InkpathWall(new(3, 4), new(3, 7))],
            [new InkpathPair(0, "#219EBC", [new(2, 4), new(0, 3)]), new InkpathPair(1, "#FFB703", [new(2, 2), new(1, 6)])]);
        Assert.Equal(0, InkpathAnalysis.Measure(board, InkpathAnalysis.Step).WinningOrders);
        Assert.Equal(0, InkpathAnalysis.Measure(board, InkpathAnalysis.FineStep).WinningOrders);
        var any = InkpathAnalysis.MeasureAnyAngle(board, 0.03f);
        Assert.True(any.Settled);
        Assert.Equal(1, any.WinningOrders);
        Assert.True(InkpathAnalysis.Measure(board).RoutesWin);

        // A stroke that has to cut the wall's end or brush the other pair's dot is refused.
        var player = new InkpathAnyAngle(board, 0.03f);
        var goal = board.Centre(new GridCell(1, 6));
        Assert.False(player.Clear(board.Centre(new GridCell(2, 4)), board.Centre(new GridCell(4, 4)), 0, goal));
        Assert.False(player.Clear(board.Centre(new GridCell(2, 1)), board.Centre(new GridCell(2, 6)), 1, goal));
        Assert.True(player.Clear(board.Centre(new GridCell(2, 2)), goal, 1, goal));
    }

    [Theory]
    [InlineData(0.02f, 0f)]
    [InlineData(0.01f, InkpathAnalysis.Hug)]
    public void The_any_angle_stroke_is_the_taut_string_round_a_wall_end(float margin, float hug)
    {
        // A wall rises from the bottom between the two ends: the shortest stroke runs straight up to the wall's rounded
        // top, round it at the clearance the hand keeps, and straight down until it is sure of the partner.
        var board = new InkpathBoard(9, 5, 7, [new InkpathWall(new(2, 0), new(2, 4))], [new InkpathPair(0, "#219EBC", [new(1, 1), new(2, 1)])]);
        var (start, goal, top) = (board.Centre(new GridCell(1, 1)), board.Centre(new GridCell(2, 1)), board.Corner(new GridCorner(2, 4)));
        var route = new InkpathAnyAngle(board, margin, hug).Route(0);
        Assert.NotNull(route);

        var r = InkpathBoard.WallRadius + InkpathAnalysis.HalfWidth + margin + hug;
        var d = Vector2.Distance(start, top);
        var tangent = MathF.Sqrt((d * d) - (r * r));
        var below = 2f * MathF.Atan((top.X - start.X) / (top.Y - start.Y));
        var arc = r * ((MathF.Tau - below) - (2f * MathF.Acos(r / d)));
        var reach = InkpathBoard.EndpointRadius + InkpathAnalysis.HalfWidth - margin;
        // The arc is kept as short chords, a hair inside it.
        var expected = (2f * tangent) + arc - reach;
        Assert.InRange(InkpathAnalysis.Length(route), expected - 0.002f, expected + 0.0001f);
        Assert.InRange(InkpathClearance.PolylineToSegment(route, board.Corner(new GridCorner(2, 0)), top), r - 0.002f, r + 0.001f);
    }

    [Fact]
    public void Every_stored_drawing_is_the_shortest_the_solver_proves()
    {
        var failures = shipped.Measures.Select((m, level) => (m, level))
            .Where(x => !x.m.Proven || x.m.Steps != x.m.ShortestSteps)
            .Select(x => $"level {x.level}: stored {x.m.Steps} steps, shortest {x.m.ShortestSteps}, proven {x.m.Proven}")
            .ToList();
        Assert.Empty(failures);
    }

    [Fact]
    public void Walls_are_joined_and_nearly_every_one_earns_its_place()
    {
        var failures = new List<string>();
        var islandsFrom = InkpathPlan.Introduced[InkpathIdea.Island];
        foreach (var board in shipped.Boards)
        {
            var loose = InkpathShaper.LooseSides(board.WallEdges(), board.Cols, board.Rows, board.Index < islandsFrom ? int.MaxValue : InkpathShaper.IslandMinimum);
            if (loose.Count > 0)
            {
                failures.Add($"level {board.Index}: {loose.Count} wall sides float free");
            }

            var scenery = board.Walls.Count - shipped.Measures[board.Index].NeededWalls;
            if (scenery > InkpathGenerator.SceneryAllowed(board.Walls.Count))
            {
                failures.Add($"level {board.Index}: {scenery} of {board.Walls.Count} walls change nothing");
            }
        }

        Assert.Empty(failures);
        var walls = shipped.Boards.Sum(b => b.Walls.Count);
        var needed = shipped.Measures.Sum(m => m.NeededWalls);
        Assert.True(walls - needed <= InkpathGenerator.SceneryShare * walls, $"{walls - needed} of {walls} walls change nothing");
    }

    [Fact]
    public void A_wall_that_changes_nothing_is_counted_as_scenery()
    {
        var board = shipped.Boards[From];
        var idle = board with { Walls = [.. board.Walls, new InkpathWall(new(0, 1), new(0, 2))] };
        Assert.Equal(shipped.Measures[From].NeededWalls, InkpathMeasures.Of(idle).NeededWalls);
    }

    [Fact]
    public void Each_idea_comes_in_on_an_easy_level_of_its_own_and_is_used_after()
    {
        foreach (var (idea, first) in InkpathPlan.Introduced)
        {
            var uses = shipped.Boards.Select((b, level) => Uses(idea, b, shipped.Measures[level])).ToList();
            Assert.True(uses[first], $"{idea} is not shown on level {first}");
            Assert.DoesNotContain(true, uses.Take(first));
            Assert.Contains(true, uses.Skip(first + 1));
            var next = shipped.Boards.Skip(first + 1).Where(b => !InkpathPlan.Breather(b.Index)).Take(5).Min(b => b.Pairs.Count);
            Assert.True(shipped.Boards[first].Pairs.Count <= next, $"{idea} comes in on level {first} with more pairs than the levels after it");
        }
    }

    [Fact]
    public void Breathers_and_the_long_ways_first_level_are_easier_than_the_levels_round_them()
    {
        var failures = new List<string>();
        var lessons = InkpathPlan.Introduced.Values.ToHashSet();
        double Mean(IEnumerable<int> levels, Func<int, double> of) => levels.Average(of);
        foreach (var level in Enumerable.Range(1, shipped.Boards.Count - 1).Where(l => InkpathPlan.Breather(l) || l == InkpathPlan.Introduced[InkpathIdea.LongWay]))
        {
            var round = Enumerable.Range(level - 5, 11).Where(l => l != level && l < shipped.Boards.Count && !InkpathPlan.Breather(l) && !lessons.Contains(l)).ToList();
            var (board, m) = (shipped.Boards[level], shipped.Measures[level]);
            var walls = Mean(round, l => shipped.Boards[l].Walls.Count);
            var pairs = round.Min(l => shipped.Boards[l].Pairs.Count);

            // The long way's first level carries its one long detour; what else it asks must be little.
            var extra = level == InkpathPlan.Introduced[InkpathIdea.LongWay] ? m.Extra - m.LongestDetour : m.Extra;
            if (board.Pairs.Count > pairs || board.Walls.Count > walls || extra >= Mean(round, l => shipped.Measures[l].Extra))
            {
                failures.Add($"level {level}: pairs {board.Pairs.Count} (round it at least {pairs}), walls {board.Walls.Count} (mean {walls:0.0}), extra {extra} (mean {Mean(round, l => shipped.Measures[l].Extra):0.0})");
            }
        }

        Assert.Empty(failures);
    }

    [Fact]
    public void The_ramp_rises_with_breathers_and_no_two_levels_are_alike()
    {
        var pairs = shipped.Boards.Select(b => b.Pairs.Count).ToList();
        var cells = shipped.Boards.Select(b => b.Cols * b.Rows).ToList();
        for (var i = 1; i < cells.Count; i++)
        {
            Assert.True(cells[i] >= cells[i - 1], $"level {i} is on a smaller board than level {i - 1}");
        }

        // Rests and first lessons dip on purpose; the levels between them carry the climb.
        var lessons = InkpathPlan.Introduced.Values.ToHashSet();
        var decades = Enumerable.Range(0, pairs.Count / 10)
            .Select(d => Enumerable.Range(d * 10, 10).Where(l => !InkpathPlan.Breather(l) && !lessons.Contains(l)).Average(l => pairs[l])).ToList();
        for (var d = 1; d < decades.Count; d++)
        {
            Assert.True(decades[d] >= decades[d - 1], $"levels {d * 10}-{(d * 10) + 9} have fewer pairs on average than the ten before");
        }

        // The space gets tighter: the last twenty boards carry at least twice the walls of the first twenty traps.
        var walls = shipped.Boards.Select(b => (double)b.Walls.Count).ToList();
        Assert.True(walls.TakeLast(20).Average() >= 2 * walls.Skip(From).Take(20).Average());

        Assert.True(Enumerable.Range(1, pairs.Count - 1).Count(i => pairs[i] < pairs[i - 1]) >= 8, "too few breathers");
        Assert.True(pairs[^1] >= 6);
        Assert.Equal(shipped.Boards.Count, shipped.Boards.Select(b => b.Layout()).Distinct().Count());
    }

    private static bool Uses(InkpathIdea idea, InkpathBoard board, InkpathMeasures m) => idea switch
    {
        InkpathIdea.Corridors => board.Walls.Count > 0,
        InkpathIdea.GoRound => m.GoRound > 0,
        InkpathIdea.Island => m.Islands > 0,
        InkpathIdea.Pocket => m.Pockets > 0,
        InkpathIdea.Chain => m.GoRound >= 3,
        InkpathIdea.LongWay => m.LongestDetour >= InkpathMeasures.LongWay,
        _ => false,
    };
}
