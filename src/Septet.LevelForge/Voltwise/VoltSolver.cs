namespace Septet.LevelForge.Voltwise;

/// <summary>Breadth-first search over settled drags: the shortest list of drags that completes the level.</summary>
public static class VoltSolver
{
    public const int MaxStates = 400_000;

    /// <summary>The shortest solution, or null when there is none within the search's limits.</summary>
    public static List<VoltMove>? Solve(VoltRules rules, int maxDepth = 9)
    {
        var start = new VoltState(rules.Puzzle);
        if (rules.Complete(start))
        {
            return [];
        }

        var seen = new HashSet<string> { start.Key() };
        var frontier = new List<(VoltState State, List<VoltMove> Path)> { (start, []) };
        for (var depth = 0; depth < maxDepth && frontier.Count > 0; depth++)
        {
            var next = new List<(VoltState, List<VoltMove>)>();
            foreach (var (state, path) in frontier)
            {
                foreach (var move in rules.Moves(state))
                {
                    var after = rules.Apply(state, move);
                    if (!seen.Add(after.Key()))
                    {
                        continue;
                    }

                    var longer = new List<VoltMove>(path) { move };
                    if (rules.Complete(after))
                    {
                        return longer;
                    }

                    if (seen.Count > MaxStates)
                    {
                        return null;
                    }

                    next.Add((after, longer));
                }
            }

            frontier = next;
        }

        return null;
    }

    /// <summary>
    /// The naive player: each plug once, in the level's order, into the free socket nearest to it that its cord
    /// reaches, "nearest" measured from the plug and, in a second try, from where its cord starts. True when
    /// either try completes the level.
    /// </summary>
    public static bool NaiveWins(VoltRules rules) => NaiveWins(rules, ListOrder(rules.Puzzle));

    private static bool NaiveWins(VoltRules rules, int[] order) => NaiveWins(rules, order, fromAnchor: false) || NaiveWins(rules, order, fromAnchor: true);

    private static int[] ListOrder(VoltPuzzle puzzle) => [.. Enumerable.Range(0, puzzle.Devices.Count)];

    /// <summary>
    /// What beats the naive player: nothing (it wins); a treasure taking a socket another plug needs ("decoy"); the
    /// list order alone, since some other order of the same nearest-socket drags wins ("order"); or the nearest
    /// socket itself, wrong for some plug whatever the order ("choice").
    /// </summary>
    public static string NaiveTrap(VoltRules rules)
    {
        var puzzle = rules.Puzzle;
        if (NaiveWins(rules))
        {
            return "none";
        }

        if (puzzle.Devices.Any(d => d.Kind == DeviceKind.Treasure))
        {
            var kept = Enumerable.Range(0, puzzle.Devices.Count).Where(i => puzzle.Devices[i].Kind != DeviceKind.Treasure).ToArray();
            if (NaiveWins(rules, kept))
            {
                return "decoy";
            }
        }

        foreach (var order in Permutations(ListOrder(puzzle)))
        {
            if (NaiveWins(rules, order))
            {
                return "order";
            }
        }

        return "choice";
    }

    /// <summary>The share of the orders of taking the plugs in which the naive nearest-socket player fails.</summary>
    public static double NaiveOrderFailShare(VoltRules rules)
    {
        var (failed, orders) = NaiveOrderFails(rules);
        return (double)failed / orders;
    }

    /// <summary>How many orders of taking the plugs the naive player fails, and how many there are.</summary>
    public static (int Failed, int Orders) NaiveOrderFails(VoltRules rules)
    {
        var orders = 0;
        var failed = 0;
        foreach (var order in Permutations(ListOrder(rules.Puzzle)))
        {
            orders++;
            if (!NaiveWins(rules, order))
            {
                failed++;
            }
        }

        return (failed, orders);
    }

    private static IEnumerable<int[]> Permutations(int[] items)
    {
        if (items.Length <= 1)
        {
            yield return items;
            yield break;
        }

        for (var i = 0; i < items.Length; i++)
        {
            var rest = items.Where((_, k) => k != i).ToArray();
            foreach (var tail in Permutations(rest))
            {
                yield return [items[i], .. tail];
            }
        }
    }

    private static bool NaiveWins(VoltRules rules, int[] order, bool fromAnchor) => NaiveRun(rules, order, fromAnchor, out _);

    /// <summary>
    /// The device kinds the naive player (list order, nearest from the plug) leaves somewhere else than the given
    /// solution does: the plugs its nearest-socket rule misleads.
    /// </summary>
    public static string Misled(VoltRules rules, IReadOnlyList<VoltMove> solution)
    {
        var puzzle = rules.Puzzle;
        if (NaiveWins(rules))
        {
            return "-";
        }

        NaiveRun(rules, ListOrder(puzzle), fromAnchor: false, out var naive);
        var solved = new VoltState(puzzle);
        foreach (var move in solution)
        {
            solved = rules.Apply(solved, move);
        }

        var kinds = new List<string>();
        for (var i = 0; i < puzzle.Devices.Count; i++)
        {
            var kind = puzzle.Devices[i].Kind.ToString();
            if (naive.Loc[i] != solved.Loc[i] && !kinds.Contains(kind))
            {
                kinds.Add(kind);
            }
        }

        // Every plug ends where the solution leaves it, yet the level fails: a socket had to serve twice or a plug
        // had to go in only after another went out.
        return kinds.Count == 0 ? "sequence" : string.Join("+", kinds);
    }

    private static bool NaiveRun(VoltRules rules, int[] order, bool fromAnchor, out VoltState state)
    {
        var puzzle = rules.Puzzle;
        state = new VoltState(puzzle);
        foreach (var i in order)
        {
            var best = -1;
            var bestDistance = float.MaxValue;
            for (var k = 0; k < puzzle.Sockets.Count; k++)
            {
                var at = puzzle.SocketAt(k, state.DoorOpen);
                if (!rules.Free(state, k) || !rules.Reaches(i, at))
                {
                    continue;
                }

                var distance = System.Numerics.Vector2.Distance(fromAnchor ? puzzle.Devices[i].Anchor : state.PlugPos[i], at);
                if (distance < bestDistance)
                {
                    bestDistance = distance;
                    best = k;
                }
            }

            if (best < 0)
            {
                continue;
            }

            state = rules.Apply(state, new VoltMove(i, best));
            if (rules.Complete(state))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// How often a hasty player fails: each turn they drag a random loose plug into a random free socket its cord
    /// reaches, never taking one out again, until the level completes or no such drag is left. The share of such
    /// plays that end stuck, weighted by how likely each is.
    /// </summary>
    public static double RandomFailShare(VoltRules rules)
    {
        var memo = new Dictionary<string, double>();
        return FailFrom(rules, new VoltState(rules.Puzzle), memo);
    }

    private static double FailFrom(VoltRules rules, VoltState state, Dictionary<string, double> memo)
    {
        if (rules.Complete(state))
        {
            return 0d;
        }

        var key = state.Key();
        if (memo.TryGetValue(key, out var known))
        {
            return known;
        }

        var total = 0d;
        var count = 0;
        foreach (var move in rules.Moves(state))
        {
            if (move.Socket < 0 || state.Loc[move.Device] >= 0)
            {
                continue;
            }

            total += FailFrom(rules, rules.Apply(state, move), memo);
            count++;
        }

        var fail = count == 0 ? 1d : total / count;
        memo[key] = fail;
        return fail;
    }

    /// <summary>The level's difficulty: its shortest solution's drags plus five times the hasty player's fail share.</summary>
    public static double Difficulty(int drags, double failShare) => Math.Round(drags + (5d * failShare), 1);
}
