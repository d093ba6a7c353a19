namespace Septet.LevelForge.Quench;

/// <summary>
/// The measures the generator selects by and the report prints: the state graph's size and its dead
/// ends, the refill quirk, the ideas a level uses (scratch space, a decoy, several targets, the machine)
/// and how the naive ways of playing fare.
/// </summary>
public static class QuenchAnalysis
{
    private const int LurePlays = 200;
    private static readonly int[] LureAllowances = [3, 6, 12];

    public sealed record Measures(
        int Moves,
        int States,
        double DeadShare,
        bool RefillQuirk,
        bool MachineNeeded,
        bool Scratch,
        bool Decoy,
        IReadOnlyList<bool> NaiveWins,
        double RandomShare,
        int IdleSpares,
        int IdleTargets)
    {
        /// <summary>A deterministic naive player wins, or random play wins too often.</summary>
        public bool NaiveBeaten => NaiveWins.Contains(true) || RandomShare >= QuenchNaive.MaxRandomShare;
    }

    public static Measures Measure(QuenchPuzzle puzzle, IReadOnlyList<QuenchMove> solution)
    {
        var graph = Graph.Build(puzzle);
        return new Measures(
            solution.Count,
            graph.Codes.Count,
            graph.DeadShare(),
            graph.RefillQuirk(solution.Count),
            !puzzle.HasMachine || MachineNeeded(puzzle, solution.Count),
            Scratch(puzzle, solution),
            Decoy(puzzle, solution.Count),
            QuenchNaive.Winners(puzzle, solution.Count),
            QuenchNaive.RandomShare(puzzle, solution.Count),
            IdleSpares(puzzle, solution.Count),
            IdleTargets(puzzle, solution.Count));
    }

    /// <summary>The dead-end share and the refill quirk, which need the whole board graph.</summary>
    public static (double DeadShare, bool RefillQuirk) Shape(QuenchPuzzle puzzle, int moves)
    {
        var graph = Graph.Build(puzzle);
        return (graph.DeadShare(), graph.RefillQuirk(moves));
    }

    /// <summary>Without the machine the level cannot be done, or not as quickly.</summary>
    public static bool MachineNeeded(QuenchPuzzle puzzle, int moves)
    {
        var dry = QuenchSolver.Solve(new QuenchPuzzle(puzzle.Capacities, puzzle.Start, puzzle.Targets, hasMachine: false));
        return dry == null || dry.Count > moves;
    }

    /// <summary>
    /// A bottle that starts at its target, yet the shortest solution pours into or out of it, and leaving it
    /// alone makes the level longer or impossible (an equally short way round would make it mere scenery).
    /// </summary>
    public static bool Scratch(QuenchPuzzle puzzle, IReadOnlyList<QuenchMove> solution)
    {
        for (var b = 0; b < puzzle.Count; b++)
        {
            if (puzzle.Targets[b] is { } t && t == puzzle.Start[b] && solution.Any(m => m.To == b || m.From == b))
            {
                // Left alone it keeps its target, so the level without it is the level played around it.
                var around = QuenchSolver.Solve(Without(puzzle, b));
                if (around == null || around.Count > solution.Count)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>A bottle without a target that no shortest solution needs: the level is as short without it.</summary>
    public static bool Decoy(QuenchPuzzle puzzle, int moves)
    {
        for (var b = 0; b < puzzle.Count; b++)
        {
            if (IsSpare(puzzle, b, moves))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Spare bottles (no target, no shortest solution needs them) that are not lures: taking one away
    /// does not make the level easier, so it is only extra room or extra boards.
    /// </summary>
    public static int IdleSpares(QuenchPuzzle puzzle, int moves)
    {
        var idle = 0;
        for (var b = 0; b < puzzle.Count; b++)
        {
            if (IsSpare(puzzle, b, moves) && !Lures(puzzle, Without(puzzle, b), moves))
            {
                idle++;
            }
        }

        return idle;
    }

    /// <summary>
    /// Targets that ask nothing: with one of several targets dropped, the shortest solution is no shorter.
    /// </summary>
    public static int IdleTargets(QuenchPuzzle puzzle, int moves)
    {
        if (puzzle.TargetCount < 2)
        {
            return 0;
        }

        var idle = 0;
        for (var b = 0; b < puzzle.Count; b++)
        {
            if (puzzle.Targets[b] == null)
            {
                continue;
            }

            var targets = puzzle.Targets.ToArray();
            targets[b] = null;
            var solved = QuenchSolver.Solve(new QuenchPuzzle(puzzle.Capacities, puzzle.Start, targets, puzzle.HasMachine));
            idle += solved != null && solved.Count >= moves ? 1 : 0;
        }

        return idle;
    }

    private static bool IsSpare(QuenchPuzzle puzzle, int bottle, int moves)
    {
        if (puzzle.Targets[bottle] != null || puzzle.Count <= 2)
        {
            return false;
        }

        var solved = QuenchSolver.Solve(Without(puzzle, bottle));
        return solved != null && solved.Count == moves;
    }

    /// <summary>
    /// The level plays harder with the spare bottle than without. Random play judges first: where it wins
    /// more often with the bottle, the bottle is only room. Where it never wins in the tool's allowance, a
    /// longer one shows which way the bottle pulls; where it cannot tell, the bottle must keep a naive
    /// player from winning.
    /// </summary>
    private static bool Lures(QuenchPuzzle with, QuenchPuzzle without, int moves)
    {
        foreach (var allowance in LureAllowances)
        {
            var a = QuenchNaive.RandomShare(with, moves, LurePlays, allowance);
            var b = QuenchNaive.RandomShare(without, moves, LurePlays, allowance);
            if (a != b)
            {
                return b > a;
            }
        }

        return QuenchNaive.AnyWins(without, moves) && !QuenchNaive.AnyWins(with, moves);
    }

    private static QuenchPuzzle Without(QuenchPuzzle puzzle, int bottle)
    {
        var keep = Enumerable.Range(0, puzzle.Count).Where(i => i != bottle).ToArray();
        return new QuenchPuzzle(
            [.. keep.Select(i => puzzle.Capacities[i])],
            [.. keep.Select(i => puzzle.Start[i])],
            [.. keep.Select(i => puzzle.Targets[i])],
            puzzle.HasMachine);
    }

    /// <summary>Every legal move on the board: pours in reading order (source, then receiver), refills before or after them.</summary>
    internal static IEnumerable<(QuenchMove Move, int[] Next)> Moves(QuenchPuzzle puzzle, int[] contents, bool refillsFirst = false)
    {
        if (refillsFirst)
        {
            foreach (var refill in Refills(puzzle, contents))
            {
                yield return refill;
            }
        }

        var caps = puzzle.Capacities;
        for (var from = 0; from < puzzle.Count; from++)
        {
            for (var to = 0; to < puzzle.Count; to++)
            {
                if (QuenchRules.CanPour(caps, contents, from, to))
                {
                    var amount = QuenchRules.PourAmount(caps, contents, from, to);
                    var next = (int[])contents.Clone();
                    next[from] -= amount;
                    next[to] += amount;
                    yield return (QuenchMove.Pour(from, to), next);
                }
            }
        }

        if (!refillsFirst)
        {
            foreach (var refill in Refills(puzzle, contents))
            {
                yield return refill;
            }
        }
    }

    private static IEnumerable<(QuenchMove Move, int[] Next)> Refills(QuenchPuzzle puzzle, int[] contents)
    {
        for (var b = 0; b < puzzle.Count; b++)
        {
            if (QuenchRules.CanRefill(puzzle, contents, b))
            {
                var next = (int[])contents.Clone();
                next[b] = puzzle.Capacities[b];
                yield return (QuenchMove.Refill(b), next);
            }
        }
    }

    /// <summary>Every board reachable from the start, with its moves, for the dead-end and quirk measures.</summary>
    private sealed class Graph
    {
        private readonly QuenchPuzzle _puzzle;
        private readonly List<int[]> _boards = [];
        private readonly List<List<(int To, bool Wins)>> _edges = [];
        private readonly List<int> _dist = [];

        private Graph(QuenchPuzzle puzzle)
        {
            _puzzle = puzzle;
        }

        public Dictionary<string, int> Codes { get; } = [];

        public static Graph Build(QuenchPuzzle puzzle)
        {
            var g = new Graph(puzzle);
            g.Add(puzzle.Start.ToArray(), 0);
            for (var head = 0; head < g._boards.Count; head++)
            {
                foreach (var (move, next) in Moves(puzzle, g._boards[head]))
                {
                    var id = g.Add(next, g._dist[head] + 1);
                    g._edges[head].Add((id, !move.IsRefill && puzzle.IsComplete(next)));
                }
            }

            return g;
        }

        /// <summary>The share of reachable boards from which the level can no longer be completed.</summary>
        public double DeadShare()
        {
            var alive = new bool[_boards.Count];
            var changed = true;
            while (changed)
            {
                changed = false;
                for (var s = 0; s < _boards.Count; s++)
                {
                    if (!alive[s] && _edges[s].Exists(e => e.Wins || alive[e.To]))
                    {
                        alive[s] = true;
                        changed = true;
                    }
                }
            }

            return alive.Count(a => !a) / (double)_boards.Count;
        }

        /// <summary>A board holding every target is reached by a refill sooner than any winning pour: the shortest solution then needs a pour made only because refills never complete.</summary>
        public bool RefillQuirk(int moves)
        {
            for (var s = 0; s < _boards.Count; s++)
            {
                if (_dist[s] < moves && _puzzle.IsComplete(_boards[s]))
                {
                    return true;
                }
            }

            return false;
        }

        private int Add(int[] board, int dist)
        {
            var key = string.Join(',', board);
            if (Codes.TryGetValue(key, out var id))
            {
                return id;
            }

            id = _boards.Count;
            Codes[key] = id;
            _boards.Add(board);
            _edges.Add([]);
            _dist.Add(dist);
            return id;
        }
    }
}
