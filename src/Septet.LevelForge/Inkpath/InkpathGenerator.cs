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

    /// <summary>At most this many walls of a level may change nothing (they hold others to the outline).</summary>
    public const int MaxScenery = 2;

    /// <summary>At most this share of all walls may change nothing.</summary>
    public const double SceneryShare = 0.15;

    /// <summary>Idle walls a level of <paramref name="walls"/> walls may have: one on a small board.</summary>
    public static int SceneryAllowed(int walls) => walls < 8 ? 1 : MaxScenery;

    /// <summary>The pairs' colours, from the palette; a level uses them in a shuffled order.</summary>
    public static readonly string[] Colors = ["#7B61FF", "#E63946", "#219EBC", "#FFB703", "#52B788", "#FB8500", "#8ECAE6"];

    private const int Attempts = 400000;
    private const int Candidates = 8;

    /// <summary>A breather's drawing takes at most this many steps past the pairs' ways round the walls.</summary>
    public const int BreatherExtra = 4;

    /// <summary>A light level has at most this many walls more than the fewest its level allows (fewer early on).</summary>
    public static int LightWalls(int level) => Math.Min(4, level / 5);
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

        // Several boards that keep every rule; the one nearest the level's aim is taken, more walls breaking ties.
        var plan = InkpathPlan.For(level);
        var random = ForgeRandom.For(seed, level);
        var found = new List<(InkpathBoard Board, double Miss)>();
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            var board = TryBuild(level, plan, random);
            if (board != null && board.Walls.Count >= MinWalls(level))
            {
                found.Add((board, Math.Abs(InkpathMeasures.Of(board, walls: false).Extra - plan.Target) - (0.25 * board.Walls.Count)));
            }

            if (found.Count < Candidates && attempt + 1 < Attempts)
            {
                continue;
            }

            foreach (var (candidate, _) in found.OrderBy(f => f.Miss))
            {
                if ((plan.Light && !Light(candidate, plan)) || candidate.Walls.Count - InkpathMeasures.Of(candidate).NeededWalls > SceneryAllowed(candidate.Walls.Count))
                {
                    continue;
                }

                var naive = InkpathAnalysis.Measure(candidate);
                if (level < NaiveFreeFrom || !(naive.StraightWins || naive.RoutesWin))
                {
                    return candidate;
                }
            }

            found.Clear();
        }

        throw new InvalidOperationException($"level {level}: no board found in {Attempts} attempts with seed {seed}");
    }

    /// <summary>
    /// A breather or the long way's first level is an easy board: few walls, and no detour beyond the least that
    /// makes two pairs go round (the long way's first level: its one long way, and the least that makes it go).
    /// </summary>
    public static bool Light(InkpathBoard board, InkpathPlan plan) =>
        board.Walls.Count <= MinWalls(board.Index) + LightWalls(board.Index)
        && InkpathMeasures.Of(board, walls: false).Extra <= (plan.Intro == InkpathIdea.LongWay ? InkpathMeasures.LongWay + 2 : BreatherExtra);

    /// <summary>The space is the constraint: a board needs more walls as the levels go on.</summary>
    public static int MinWalls(int level) => level == 0 ? 0 : 2 + (level / 8);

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

    public static InkpathBoard? TryBuild(int level, InkpathPlan plan, ForgeRandom random)
    {
        var paths = PlacePaths(plan, random);
        if (paths == null)
        {
            return null;
        }

        var colors = new List<string>(Colors);
        random.Shuffle(colors);
        var pairs = paths.Select((p, i) => new InkpathPair(i, colors[i], p)).ToList();
        var shaper = new InkpathShaper(plan.Cols, plan.Rows, paths, random, plan.Ideas.Contains(InkpathIdea.Island));
        var trap = level >= NaiveFreeFrom;
        if (trap)
        {
            var order = Enumerable.Range(0, pairs.Count).ToList();
            random.Shuffle(order);
            var made = 0;
            foreach (var p in order)
            {
                if (made < plan.Shortcuts && shaper.AddShortcut(p, made == 0 && plan.Intro == InkpathIdea.LongWay))
                {
                    made++;
                }
            }

            for (var more = 0; more < 12 && NaiveWins(shaper.Cells(pairs).Grid, pairs); more++)
            {
                shaper.AddShortcut(random.Next(0, pairs.Count));
            }

            if (NaiveWins(shaper.Cells(pairs).Grid, pairs))
            {
                return null;
            }

        }

        // A wall side stays where taking it away would let the shortest-routes player win, shorten the proven
        // drawing, or shorten some pair's shortest way: what is left is the level.
        var start = shaper.Cells(pairs);
        var known = pairs.Select(p => p.Path.Select(start.Grid.Index).ToArray()).ToArray();
        var best = InkpathSolver.Shortest(start, known, SolverBudget);
        if (!best.Proven || best.Paths == null)
        {
            return null;
        }

        var ways = Enumerable.Range(0, pairs.Count).Select(start.Distance).ToArray();
        shaper.Prune(grid =>
        {
            var cells = new InkpathCells(grid, pairs);
            if (Enumerable.Range(0, pairs.Count).Any(p => cells.Distance(p) != ways[p]) || (trap && NaiveWins(grid, pairs)))
            {
                return false;
            }

            var now = InkpathSolver.Shortest(cells, best.Paths, SolverBudget);
            return now.Proven && now.Steps == best.Steps;
        });

        if (!trap && plan.Pairs > 1)
        {
            var open = new InkpathCells(new InkpathGrid(plan.Cols, plan.Rows, []), pairs);
            if (Enumerable.Range(0, pairs.Count).All(p => open.Distance(p) == ways[p]))
            {
                return null;
            }
        }

        if (!shaper.Joined())
        {
            return null;
        }

        var cellsNow = shaper.Cells(pairs);
        var intended = pairs.Select(p => p.Path.Select(cellsNow.Grid.Index).ToArray()).ToArray();
        var solved = InkpathSolver.Shortest(cellsNow, intended, SolverBudget);
        if (!solved.Proven || solved.Paths == null)
        {
            return null;
        }

        var walls = InkpathShaper.Runs(shaper.Walls);
        var final = pairs.Select((p, i) => p with { Path = [.. solved.Paths[i].Select(cellsNow.Grid.Cell)] }).ToList();
        var board = new InkpathBoard(level, plan.Cols, plan.Rows, walls, final);
        return Fits(board, plan, InkpathMeasures.Of(board, walls: false)) ? board : null;
    }

    /// <summary>The level uses the ideas in play and no later one, and shows its new idea.</summary>
    public static bool Fits(InkpathBoard board, InkpathPlan plan, InkpathMeasures m)
    {
        bool Has(InkpathIdea idea) => plan.Ideas.Contains(idea);
        if ((!Has(InkpathIdea.Pocket) && m.Pockets > 0) || (!Has(InkpathIdea.Island) && m.Islands > 0)
            || (!Has(InkpathIdea.Chain) && m.GoRound >= 3) || (!Has(InkpathIdea.LongWay) && m.LongestDetour >= InkpathMeasures.LongWay)
            || (Has(InkpathIdea.GoRound) && m.GoRound == 0))
        {
            return false;
        }

        return plan.Intro switch
        {
            InkpathIdea.Island => m.Islands > 0,
            InkpathIdea.Pocket => m.Pockets > 0,
            InkpathIdea.Chain => m.GoRound >= 3,
            InkpathIdea.LongWay => m.LongestDetour >= InkpathMeasures.LongWay,
            _ => true,
        };
    }

    private static bool NaiveWins(InkpathGrid grid, IReadOnlyList<InkpathPair> pairs) => InkpathCellNaive.WinsWithAnyTies(grid, pairs);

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
