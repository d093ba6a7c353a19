using Septet.LevelForge.Inkpath;

namespace Septet.LevelForge.Tests.Inkpath;

/// <summary>The fewest-steps search on small boards where the answer is plain.</summary>
public class InkpathSolverTests
{
    [Fact]
    public void The_solver_lets_a_line_run_beside_an_earlier_pairs_line()
    {
        // Two pairs along neighbouring rows of an open board; the known drawing sends pair 1 round by the far row.
        // Only a line right beside pair 0's is shortest, and the search must find it, not keep the known one.
        var board = new InkpathBoard(9, 4, 3, [],
        [
            new InkpathPair(0, "#219EBC", [new(0, 0), new(1, 0), new(2, 0), new(3, 0)]),
            new InkpathPair(1, "#FFB703", [new(0, 1), new(0, 2), new(1, 2), new(2, 2), new(3, 2), new(3, 1)]),
        ]);
        var grid = new InkpathGrid(board);
        var known = board.Pairs.Select(p => p.Path.Select(grid.Index).ToArray()).ToArray();
        var solved = InkpathSolver.Shortest(new InkpathCells(grid, board.Pairs), known);
        Assert.True(solved.Proven);
        Assert.Equal(6, solved.Steps);
        Assert.Equal([new(0, 1), new(1, 1), new(2, 1), new(3, 1)], solved.Paths![1].Select(grid.Cell));

        var m = InkpathMeasures.Of(board, walls: false);
        Assert.Equal((8, 6), (m.Steps, m.ShortestSteps));
    }
}
