using Septet.LevelForge.Common;

namespace Septet.LevelForge.Inkpath;

/// <summary>
/// Makes the boards: level 0 is the lesson (one straight pair on an open board). Every other level lays out an
/// intended drawing, builds corridors round it and gives lines shortcuts through each other's corridors, then
/// takes away every wall the level can do without (<see cref="InkpathShaper"/>). From
/// <see cref="NaiveFreeFrom"/> on a board is kept only when neither straight lines nor shortest routes in any
/// order solve it; the stored drawing is the shortest the solver proves. The same seed gives the same boards.
/// </summary>
public sealed class InkpathGenerator(ulong seed)
{
    public const int LevelCount = 85;

    /// <summary>From this level on no naive drawing may win.</summary>
    public const int NaiveFreeFrom = 5;

    /// <summary>The pairs' colours, from the palette; a level uses them in a shuffled order.</summary>
    public static readonly string[] Colors = ["#7B61FF", "#E63946", "#219EBC", "#FFB703", "#52B788", "#FB8500", "#8ECAE6"];

    private const int Attempts = 5000;
    private const long SolverBudget = 400_000;

    private static readonly (int Dc, int Dr)[] Directions = InkpathGrid.Directions;

    public IReadOnlyList<InkpathBoard> Generate(int count, IProgress<ForgeStep>? progress = null)
    {
        var boards = new InkpathBoard[count];
        var done = 0;
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = 4 }, level =>
        {
            boards[level] = Build(level);
            progress?.Report(new ForgeStep(Interlocked.Increment(ref done), count));
        });
        return boards;
    }

    public InkpathBoard Build(int level)
    {
        if (level == 0)
        {
            return Tutorial();
        }

        var plan = InkpathPlan.For(level);
        var random = ForgeRandom.For(seed, level);
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            var board = TryBuild(level, plan, random);
            if (board != null)
            {
                return board;
            }
        }

        throw new InvalidOperationException($"level {level}: no board found in {Attempts} attempts with seed {seed}");
    }

    /// <summary>One pair running up the middle of a small open board: the hand can show it in one glide.</summary>
    private static InkpathBoard Tutorial()
    {
        var path = new List<GridCell>();
        for (var r = 1; r <= 5; r++)
        {
            path.Add(new GridCell(2, r));
        }

        return new InkpathBoard(0, 5, 7, [], [new InkpathPair(0, Colors[0], path)]);
    }

    public static readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> Why = new();

    private static InkpathBoard? No(string why)
    {
        Why.AddOrUpdate(why, 1, (_, n) => n + 1);
        return null;
    }

    public static InkpathBoard? TryBuild(int level, InkpathPlan plan, ForgeRandom random)
    {
        var paths = PlacePaths(plan, random);
        if (paths == null)
        {
            return No("paths");
        }

        var colors = new List<string>(Colors);
        random.Shuffle(colors);
        var pairs = paths.Select((p, i) => new InkpathPair(i, colors[i], p)).ToList();
        var shaper = new InkpathShaper(plan.Cols, plan.Rows, paths, random);
        var trap = level >= NaiveFreeFrom;
        if (trap)
        {
            var order = Enumerable.Range(0, pairs.Count).ToList();
            random.Shuffle(order);
            var made = 0;
            foreach (var p in order)
            {
                if (made < plan.Shortcuts && shaper.AddShortcut(p))
                {
                    made++;
                }
            }

            for (var more = 0; more < 12 && NaiveWins(shaper.Cells(pairs)); more++)
            {
                shaper.AddShortcut(random.Next(0, pairs.Count));
            }

            if (NaiveWins(shaper.Cells(pairs)))
            {
                return No("naive after shortcuts");
            }

            shaper.Prune(grid => InkpathCellNaive.WinningOrders(new InkpathCells(grid, pairs)) == 0);
        }
        else
        {
            // Early boards: a wall stays only where it makes some pair's way longer.
            var free = new InkpathCells(new InkpathGrid(plan.Cols, plan.Rows, []), pairs);
            var open = Enumerable.Range(0, pairs.Count).Select(free.Distance).ToArray();
            var want = Enumerable.Range(0, pairs.Count).Select(shaper.Cells(pairs).Distance).ToArray();
            shaper.Prune(grid =>
            {
                var cells = new InkpathCells(grid, pairs);
                return Enumerable.Range(0, pairs.Count).All(p => cells.Distance(p) == want[p]);
            });
            if (open.SequenceEqual(want) && plan.Pairs > 1)
            {
                return No("early: no wall matters");
            }
        }

        if (!shaper.Joined())
        {
            return No("loose walls");
        }

        var cellsNow = shaper.Cells(pairs);
        var intended = pairs.Select(p => p.Path.Select(cellsNow.Grid.Index).ToArray()).ToArray();
        var solved = InkpathSolver.Shortest(cellsNow, intended, SolverBudget);
        if (!solved.Proven || solved.Paths == null)
        {
            return No("unproven");
        }

        var walls = InkpathShaper.Runs(shaper.Walls);
        var final = pairs.Select((p, i) => p with { Path = [.. solved.Paths[i].Select(cellsNow.Grid.Cell)] }).ToList();
        var board = new InkpathBoard(level, plan.Cols, plan.Rows, walls, final);
        if (trap)
        {
            var naive = InkpathAnalysis.Measure(board);
            if (naive.StraightWins || naive.RoutesWin)
            {
                return No(naive.StraightWins ? "straight" : "band routes");
            }
        }

        return board;
    }

    private static bool NaiveWins(InkpathCells cells) => InkpathCellNaive.WinningOrders(cells) != 0;

    /// <summary>
    /// The intended drawing: self-avoiding walks through free cells that mostly run straight and sometimes
    /// turn, longest first; ends at least three steps apart and never side by side with another pair's end.
    /// </summary>
    private static List<IReadOnlyList<GridCell>>? PlacePaths(InkpathPlan plan, ForgeRandom random)
    {
        var used = new bool[plan.Cols, plan.Rows];
        var paths = new List<IReadOnlyList<GridCell>>();
        var total = (int)(plan.Cols * plan.Rows * plan.Coverage);
        for (var p = 0; p < plan.Pairs; p++)
        {
            var left = plan.Pairs - p;
            var target = Math.Max(4, (total - paths.Sum(x => x.Count)) / left);
            var path = Walk(plan, used, target, random);
            if (path == null)
            {
                return null;
            }

            foreach (var c in path)
            {
                used[c.Col, c.Row] = true;
            }

            paths.Add(path);
        }

        return paths;
    }

    private static List<GridCell>? Walk(InkpathPlan plan, bool[,] used, int target, ForgeRandom random)
    {
        var free = new List<GridCell>();
        for (var c = 0; c < plan.Cols; c++)
        {
            for (var r = 0; r < plan.Rows; r++)
            {
                if (!used[c, r])
                {
                    free.Add(new GridCell(c, r));
                }
            }
        }

        if (free.Count < 4)
        {
            return null;
        }

        var inPath = new bool[plan.Cols, plan.Rows];
        List<GridCell>? best = null;
        for (var tries = 0; tries < 40; tries++)
        {
            Array.Clear(inPath);
            var start = free[random.Next(0, free.Count)];
            var path = new List<GridCell> { start };
            inPath[start.Col, start.Row] = true;
            var dir = random.Next(0, 4);
            var options = new List<int>(4);
            while (path.Count < target)
            {
                var at = path[^1];
                options.Clear();
                for (var d = 0; d < 4; d++)
                {
                    var x = at.Col + Directions[d].Dc;
                    var y = at.Row + Directions[d].Dr;
                    if (x >= 0 && y >= 0 && x < plan.Cols && y < plan.Rows && !used[x, y] && !inPath[x, y])
                    {
                        options.Add(d);
                    }
                }

                if (options.Count == 0)
                {
                    break;
                }

                dir = options.Contains(dir) && !random.Chance(plan.TurnChance) ? dir : options[random.Next(0, options.Count)];
                var step = new GridCell(at.Col + Directions[dir].Dc, at.Row + Directions[dir].Dr);
                path.Add(step);
                inPath[step.Col, step.Row] = true;
            }

            if (path.Count >= 4 && GridCell.Manhattan(path[0], path[^1]) >= 3 && (best == null || path.Count > best.Count))
            {
                best = path;
                if (path.Count >= target)
                {
                    break;
                }
            }
        }

        return best;
    }
}
