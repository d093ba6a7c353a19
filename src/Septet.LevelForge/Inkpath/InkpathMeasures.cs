namespace Septet.LevelForge.Inkpath;

/// <summary>
/// A board's measures on its cells: the stored drawing against each pair's shortest way round the walls alone,
/// how many pairs must go round, the ideas it uses, whether the quick shortest-routes player wins, and for
/// every wall whether it earns its place (deleting it lets that player win, shortens the proven drawing or
/// some pair's shortest way).
/// </summary>
public sealed record InkpathMeasures(
    int Steps,
    int ShortestSteps,
    bool Proven,
    int FreeSteps,
    int GoRound,
    int Islands,
    int Pockets,
    int LongestDetour,
    long CellNaiveWins,
    int NeededWalls)
{
    /// <summary>A detour of this many steps or more is the long way round.</summary>
    public const int LongWay = 8;

    /// <summary>Steps the pairs take beyond their shortest ways round the walls, each drawn alone.</summary>
    public int Extra => Steps - FreeSteps;

    public static InkpathMeasures Of(InkpathBoard board, bool walls = true, long budget = 400_000)
    {
        var grid = new InkpathGrid(board);
        var cells = new InkpathCells(grid, board.Pairs);
        var stored = board.Pairs.Select(p => p.Path.Select(grid.Index).ToArray()).ToArray();
        var solved = InkpathSolver.Shortest(cells, stored, budget);
        var free = Enumerable.Range(0, board.Pairs.Count).Select(cells.Distance).ToArray();
        var goRound = 0;
        var longest = 0;
        for (var p = 0; p < board.Pairs.Count; p++)
        {
            var detour = board.Pairs[p].Path.Count - 1 - free[p];
            goRound += detour > 0 ? 1 : 0;
            longest = Math.Max(longest, detour);
        }

        var pockets = 0;
        foreach (var pair in board.Pairs)
        {
            pockets += grid.WallsAround(grid.Index(pair.Start)) == 3 ? 1 : 0;
            pockets += grid.WallsAround(grid.Index(pair.End)) == 3 ? 1 : 0;
        }

        var needed = walls ? WallsNeeded(board, solved.Steps, free) : 0;
        return new InkpathMeasures(
            stored.Sum(p => p.Length - 1),
            solved.Steps,
            solved.Proven,
            free.Sum(),
            goRound,
            CountIslands(board),
            pockets,
            longest,
            InkpathCellNaive.WinningOrders(cells) ?? -1,
            needed);
    }

    /// <summary>Walls (straight runs) whose deletion lets the quick player win, or shortens the drawing or a pair's shortest way.</summary>
    private static int WallsNeeded(InkpathBoard board, int steps, int[] free)
    {
        var needed = 0;
        var trap = board.Index >= InkpathGenerator.NaiveFreeFrom;
        for (var w = 0; w < board.Walls.Count; w++)
        {
            var without = board with { Walls = [.. board.Walls.Where((_, i) => i != w)] };
            var cells = new InkpathCells(new InkpathGrid(without), board.Pairs);
            var shorterWay = Enumerable.Range(0, board.Pairs.Count).Any(p => cells.Distance(p) < free[p]);
            var wins = trap && InkpathCellNaive.WinningOrders(cells) != 0;
            var shorter = !shorterWay && !wins && InkpathSolver.Shortest(cells, null, 200_000) is { Steps: var s } && s < steps;
            needed += shorterWay || wins || shorter ? 1 : 0;
        }

        return needed;
    }

    /// <summary>Walls that stand free of the outline: a line may pass them on either side.</summary>
    public static int CountIslands(InkpathBoard board)
    {
        var edges = board.WallEdges();
        var links = new Dictionary<GridCorner, List<GridCorner>>();
        foreach (var e in edges)
        {
            (links.TryGetValue(e.A, out var a) ? a : links[e.A] = []).Add(e.B);
            (links.TryGetValue(e.B, out var b) ? b : links[e.B] = []).Add(e.A);
        }

        var seen = new HashSet<GridCorner>();
        var islands = 0;
        foreach (var first in links.Keys)
        {
            if (!seen.Add(first))
            {
                continue;
            }

            var grounded = false;
            var stack = new Stack<GridCorner>([first]);
            while (stack.Count > 0)
            {
                var c = stack.Pop();
                grounded |= c.X == 0 || c.Y == 0 || c.X == board.Cols || c.Y == board.Rows;
                foreach (var n in links[c].Where(seen.Add))
                {
                    stack.Push(n);
                }
            }

            islands += grounded ? 0 : 1;
        }

        return islands;
    }
}
