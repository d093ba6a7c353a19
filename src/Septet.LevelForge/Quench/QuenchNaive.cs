using Septet.LevelForge.Common;

namespace Septet.LevelForge.Quench;

/// <summary>
/// Ways of playing without thinking ahead. Each deterministic player walks the board from the start,
/// never back to a board it has seen (unless the move wins), and wins when it completes the level within
/// <see cref="Allowance"/> times the shortest number of moves. Moves are listed in reading order, bottles
/// left to right; where the machine's refills come in that list changes what a tie-break picks, so each
/// player is tried with refills after the pours and before them.
/// </summary>
public static class QuenchNaive
{
    public const int Allowance = 3;

    /// <summary>Seeded random plays per level.</summary>
    public const int RandomPlays = 50;

    /// <summary>From the first tenth on, random play may win at most this share of its plays.</summary>
    public const double MaxRandomShare = 0.2;

    private const ulong RandomSeed = 0x51A7E5;

    private delegate int Chooser(QuenchPuzzle puzzle, int[] contents, List<Candidate> moves);

    /// <summary>The players' names, in the order <see cref="Winners"/> and the report use.</summary>
    public static IReadOnlyList<string> Names { get; } =
        [
            "greedy", "greedy-rf", "first-pour", "first", "first-rf", "last", "last-rf", "target", "target-rf",
            "met", "nearest", "nearest-recv", "big-cycle", "big-always", "look2", "look-met", "look3",
            "met-rf", "nearest-rf", "look2-rf", "look-met-rf", "look3-rf",
        ];

    /// <summary>
    /// Three moves ahead is a full search on a level of three moves, so that player only counts where
    /// the level is longer than what it sees.
    /// </summary>
    public const int LookThreeFrom = 4;

    private static readonly (Chooser Choose, bool RefillsFirst, int FromMoves)[] Players =
    [
        (Greedy, false, 0), (Greedy, true, 0), (FirstPour, false, 0), (First, false, 0), (First, true, 0), (Last, false, 0), (Last, true, 0),
        (TargetFirst, false, 0), (TargetFirst, true, 0), (MostMet, false, 0), (Nearest, false, 0), (NearestReceiver, false, 0),
        (BigCycle, false, 0), (BigAlways, false, 0), (LookTwo, false, 0), (LookMet, false, 0), (LookThree, false, LookThreeFrom),

        // The size-minded players name their moves and the receiver-minded one breaks ties itself; the rest lean on list order.
        (MostMet, true, 0), (Nearest, true, 0), (LookTwo, true, 0), (LookMet, true, 0), (LookThree, true, LookThreeFrom),
    ];

    /// <summary>For each player in <see cref="Names"/> order: does it win?</summary>
    public static bool[] Winners(QuenchPuzzle puzzle, int moves)
    {
        var wins = new bool[Players.Length];
        for (var i = 0; i < Players.Length; i++)
        {
            wins[i] = moves >= Players[i].FromMoves && Wins(puzzle, moves, Players[i].Choose, Players[i].RefillsFirst);
        }

        return wins;
    }

    /// <summary>True as soon as any player wins; the generator's cheap first test.</summary>
    public static bool AnyWins(QuenchPuzzle puzzle, int moves)
    {
        foreach (var (choose, refillsFirst, fromMoves) in Players)
        {
            if (moves >= fromMoves && Wins(puzzle, moves, choose, refillsFirst))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The share of seeded random plays that win: each move a uniformly random legal one, except that a
    /// winning pour on the board is always taken (anyone would see it).
    /// </summary>
    public static double RandomShare(QuenchPuzzle puzzle, int moves, int plays = RandomPlays, int allowance = Allowance)
    {
        var wins = 0;
        var list = new List<Candidate>();
        for (var play = 0; play < plays; play++)
        {
            var rng = ForgeRandom.For(RandomSeed, play);
            var contents = puzzle.Start.ToArray();
            for (var step = 0; step < allowance * moves; step++)
            {
                Legal(puzzle, contents, refillsFirst: false, list);
                if (list.Count == 0)
                {
                    break;
                }

                if (list.Exists(c => c.Wins))
                {
                    wins++;
                    break;
                }

                contents = list[rng.Next(0, list.Count)].Next;
            }
        }

        return wins / (double)plays;
    }

    private static bool Wins(QuenchPuzzle puzzle, int moves, Chooser choose, bool refillsFirst)
    {
        var contents = puzzle.Start.ToArray();
        var seen = new HashSet<string> { Key(contents) };
        var list = new List<Candidate>();
        for (var step = 0; step < Allowance * moves; step++)
        {
            Legal(puzzle, contents, refillsFirst, list);
            list.RemoveAll(c => !c.Wins && seen.Contains(Key(c.Next)));
            var pick = list.Count == 0 ? -1 : choose(puzzle, contents, list);
            if (pick < 0)
            {
                return false;
            }

            if (list[pick].Wins)
            {
                return true;
            }

            contents = list[pick].Next;
            seen.Add(Key(contents));
        }

        return false;
    }

    /// <summary>A winning pour if there is one, else the move leaving the targets fewest litres off.</summary>
    private static int Greedy(QuenchPuzzle puzzle, int[] contents, List<Candidate> moves) =>
        Closest(puzzle, moves, _ => true);

    /// <summary>Always the first pour the board allows; never the machine.</summary>
    private static int FirstPour(QuenchPuzzle puzzle, int[] contents, List<Candidate> moves) =>
        moves.FindIndex(c => !c.Move.IsRefill);

    private static int First(QuenchPuzzle puzzle, int[] contents, List<Candidate> moves) => 0;

    private static int Last(QuenchPuzzle puzzle, int[] contents, List<Candidate> moves) => moves.Count - 1;

    /// <summary>Works on a bottle that still misses its target, closest first; anything else only when no such move is left.</summary>
    private static int TargetFirst(QuenchPuzzle puzzle, int[] contents, List<Candidate> moves)
    {
        var pick = Closest(puzzle, moves, c => Unmet(puzzle, contents, c.Move.To) || (!c.Move.IsRefill && Unmet(puzzle, contents, c.Move.From)));
        return pick >= 0 ? pick : 0;
    }

    /// <summary>A winning pour if there is one, else the move meeting the most targets (first such in the list).</summary>
    private static int MostMet(QuenchPuzzle puzzle, int[] contents, List<Candidate> moves)
    {
        var best = -1;
        var bestMet = -1;
        for (var i = 0; i < moves.Count; i++)
        {
            if (moves[i].Wins)
            {
                return i;
            }

            var met = Met(puzzle, moves[i].Next);
            if (met > bestMet)
            {
                (best, bestMet) = (i, met);
            }
        }

        return best;
    }

    /// <summary>
    /// Works on the unmet target closest to its amount: of the moves touching that bottle, the one that
    /// brings it nearest (then the targets closest overall); the next bottle when none touches it.
    /// </summary>
    private static int Nearest(QuenchPuzzle puzzle, int[] contents, List<Candidate> moves)
    {
        var win = moves.FindIndex(c => c.Wins);
        if (win >= 0)
        {
            return win;
        }

        var unmet = new List<int>();
        for (var b = 0; b < puzzle.Count; b++)
        {
            if (Unmet(puzzle, contents, b))
            {
                unmet.Add(b);
            }
        }

        unmet.Sort((a, b) => (Math.Abs(contents[a] - puzzle.Targets[a]!.Value), a).CompareTo((Math.Abs(contents[b] - puzzle.Targets[b]!.Value), b)));
        foreach (var bottle in unmet)
        {
            var t = puzzle.Targets[bottle]!.Value;
            var best = -1;
            var bestKey = (int.MaxValue, int.MaxValue);
            for (var i = 0; i < moves.Count; i++)
            {
                var m = moves[i].Move;
                if (m.To != bottle && (m.IsRefill || m.From != bottle))
                {
                    continue;
                }

                var key = (Math.Abs(moves[i].Next[bottle] - t), Off(puzzle, moves[i].Next));
                if (key.CompareTo(bestKey) < 0)
                {
                    (best, bestKey) = (i, key);
                }
            }

            if (best >= 0)
            {
                return best;
            }
        }

        return 0;
    }

    /// <summary>The move whose receiver ends closest to its own target, pours before refills on a tie.</summary>
    private static int NearestReceiver(QuenchPuzzle puzzle, int[] contents, List<Candidate> moves)
    {
        var best = -1;
        var bestKey = (int.MaxValue, int.MaxValue);
        for (var i = 0; i < moves.Count; i++)
        {
            if (moves[i].Wins)
            {
                return i;
            }

            var to = moves[i].Move.To;
            var key = (puzzle.Targets[to] is { } t ? Math.Abs(moves[i].Next[to] - t) : 99, moves[i].Move.IsRefill ? 1 : 0);
            if (key.CompareTo(bestKey) < 0)
            {
                (best, bestKey) = (i, key);
            }
        }

        return best;
    }

    /// <summary>
    /// Fills the biggest bottle at the machine when it is empty, else pours the biggest bottle holding water
    /// into the next one down by size that has room; the machine again for anything when no pour is left.
    /// </summary>
    private static int BigCycle(QuenchPuzzle puzzle, int[] contents, List<Candidate> moves)
    {
        var win = moves.FindIndex(c => c.Wins);
        if (win >= 0)
        {
            return win;
        }

        var order = BySize(puzzle);
        var big = order[0];
        if (puzzle.HasMachine && contents[big] == 0 && Find(moves, QuenchMove.Refill(big)) is var r && r >= 0)
        {
            return r;
        }

        for (var a = 0; a < order.Length; a++)
        {
            if (contents[order[a]] == 0)
            {
                continue;
            }

            for (var k = 1; k < order.Length; k++)
            {
                if (Find(moves, QuenchMove.Pour(order[a], order[(a + k) % order.Length])) is var p && p >= 0)
                {
                    return p;
                }
            }
        }

        foreach (var b in order)
        {
            if (Find(moves, QuenchMove.Refill(b)) is var f && f >= 0)
            {
                return f;
            }
        }

        return 0;
    }

    /// <summary>Keeps the biggest bottle full from the machine and pours it into the others, biggest first.</summary>
    private static int BigAlways(QuenchPuzzle puzzle, int[] contents, List<Candidate> moves)
    {
        var win = moves.FindIndex(c => c.Wins);
        if (win >= 0)
        {
            return win;
        }

        var order = BySize(puzzle);
        var big = order[0];
        if (puzzle.HasMachine && contents[big] < puzzle.Capacities[big] && Find(moves, QuenchMove.Refill(big)) is var r && r >= 0)
        {
            return r;
        }

        for (var b = 1; b < order.Length; b++)
        {
            if (Find(moves, QuenchMove.Pour(big, order[b])) is var p && p >= 0)
            {
                return p;
            }
        }

        for (var a = 1; a < order.Length; a++)
        {
            foreach (var b in order)
            {
                if (Find(moves, QuenchMove.Pour(order[a], b)) is var p && p >= 0)
                {
                    return p;
                }
            }
        }

        return 0;
    }

    /// <summary>
    /// Looks one move further: the move after which the best board within one more move leaves the targets
    /// fewest litres off, a win found there counting best.
    /// </summary>
    private static int LookTwo(QuenchPuzzle puzzle, int[] contents, List<Candidate> moves)
    {
        var best = -1;
        var bestScore = int.MaxValue;
        for (var i = 0; i < moves.Count; i++)
        {
            if (moves[i].Wins)
            {
                return i;
            }

            var score = Ahead(puzzle, moves[i].Next, -1, static (p, b) => Off(p, b), better: static (a, b) => a < b);
            if (score < bestScore)
            {
                (best, bestScore) = (i, score);
            }
        }

        return best;
    }

    /// <summary>Two moves further on the distance: a win seen sooner counts better than one seen later.</summary>
    private static int LookThree(QuenchPuzzle puzzle, int[] contents, List<Candidate> moves)
    {
        var best = -1;
        var bestScore = int.MaxValue;
        for (var i = 0; i < moves.Count; i++)
        {
            if (moves[i].Wins)
            {
                return i;
            }

            var score = OffAhead(puzzle, moves[i].Next, 2);
            if (score < bestScore)
            {
                (best, bestScore) = (i, score);
            }
        }

        return best;
    }

    /// <summary>The fewest litres off within <paramref name="depth"/> moves of <paramref name="board"/>; a winning pour scores minus the depth left.</summary>
    private static int OffAhead(QuenchPuzzle puzzle, int[] board, int depth)
    {
        var best = Off(puzzle, board);
        if (depth == 0)
        {
            return best;
        }

        var next = new int[board.Length];
        for (var from = QuenchMove.Machine; from < puzzle.Count; from++)
        {
            for (var to = 0; to < puzzle.Count; to++)
            {
                if (!TryStep(puzzle, board, from, to, next, out var wins))
                {
                    continue;
                }

                if (wins)
                {
                    return -depth;
                }

                best = Math.Min(best, OffAhead(puzzle, next, depth - 1));
            }
        }

        return best;
    }

    /// <summary>The same look one move further, on the number of targets met; a tie goes to the move meeting more now.</summary>
    private static int LookMet(QuenchPuzzle puzzle, int[] contents, List<Candidate> moves)
    {
        var best = -1;
        var bestKey = (int.MinValue, int.MinValue);
        for (var i = 0; i < moves.Count; i++)
        {
            if (moves[i].Wins)
            {
                return i;
            }

            var key = (Ahead(puzzle, moves[i].Next, int.MaxValue, static (p, b) => Met(p, b), better: static (a, b) => a > b), Met(puzzle, moves[i].Next));
            if (key.CompareTo(bestKey) > 0)
            {
                (best, bestKey) = (i, key);
            }
        }

        return best;
    }

    /// <summary>
    /// The best score of <paramref name="board"/> and every board one move on; <paramref name="winScore"/> as
    /// soon as one of those moves is a winning pour.
    /// </summary>
    private static int Ahead(QuenchPuzzle puzzle, int[] board, int winScore, Func<QuenchPuzzle, int[], int> score, Func<int, int, bool> better)
    {
        var best = score(puzzle, board);
        var next = new int[board.Length];
        for (var from = QuenchMove.Machine; from < puzzle.Count; from++)
        {
            for (var to = 0; to < puzzle.Count; to++)
            {
                if (!TryStep(puzzle, board, from, to, next, out var wins))
                {
                    continue;
                }

                if (wins)
                {
                    return winScore;
                }

                var s = score(puzzle, next);
                if (better(s, best))
                {
                    best = s;
                }
            }
        }

        return best;
    }

    /// <summary>
    /// <paramref name="next"/> becomes <paramref name="board"/> after the move <paramref name="from"/> →
    /// <paramref name="to"/>; false when that move cannot be made. Only a pour can win.
    /// </summary>
    private static bool TryStep(QuenchPuzzle puzzle, int[] board, int from, int to, int[] next, out bool wins)
    {
        wins = false;
        board.CopyTo(next, 0);
        if (from == QuenchMove.Machine)
        {
            if (!QuenchRules.CanRefill(puzzle, next, to))
            {
                return false;
            }

            next[to] = puzzle.Capacities[to];
            return true;
        }

        if (!QuenchRules.CanPour(puzzle.Capacities, next, from, to))
        {
            return false;
        }

        var amount = QuenchRules.PourAmount(puzzle.Capacities, next, from, to);
        next[from] -= amount;
        next[to] += amount;
        wins = puzzle.IsComplete(next);
        return true;
    }

    private static int Met(QuenchPuzzle puzzle, IReadOnlyList<int> contents)
    {
        var met = 0;
        for (var b = 0; b < puzzle.Count; b++)
        {
            if (puzzle.Targets[b] is { } t && contents[b] == t)
            {
                met++;
            }
        }

        return met;
    }

    /// <summary>Bottle indices, biggest first.</summary>
    private static int[] BySize(QuenchPuzzle puzzle)
    {
        var order = Enumerable.Range(0, puzzle.Count).ToArray();
        Array.Sort(order, (a, b) => puzzle.Capacities[b] != puzzle.Capacities[a] ? puzzle.Capacities[b].CompareTo(puzzle.Capacities[a]) : a.CompareTo(b));
        return order;
    }

    private static int Find(List<Candidate> moves, QuenchMove move) => moves.FindIndex(c => c.Move == move);

    private static bool Unmet(QuenchPuzzle puzzle, int[] contents, int bottle) =>
        puzzle.Targets[bottle] is { } t && contents[bottle] != t;

    private static int Closest(QuenchPuzzle puzzle, List<Candidate> moves, Predicate<Candidate> allowed)
    {
        var best = -1;
        var bestOff = int.MaxValue;
        for (var i = 0; i < moves.Count; i++)
        {
            if (moves[i].Wins)
            {
                return i;
            }

            if (!allowed(moves[i]))
            {
                continue;
            }

            var off = Off(puzzle, moves[i].Next);
            if (off < bestOff)
            {
                (best, bestOff) = (i, off);
            }
        }

        return best;
    }

    /// <summary>Litres between the targeted bottles and their targets.</summary>
    public static int Off(QuenchPuzzle puzzle, IReadOnlyList<int> contents)
    {
        var off = 0;
        for (var b = 0; b < puzzle.Count; b++)
        {
            if (puzzle.Targets[b] is { } t)
            {
                off += Math.Abs(contents[b] - t);
            }
        }

        return off;
    }

    /// <summary>Every legal move on the board, pours in reading order (source, then receiver), refills before or after them.</summary>
    private static void Legal(QuenchPuzzle puzzle, int[] contents, bool refillsFirst, List<Candidate> into)
    {
        into.Clear();
        foreach (var (move, next) in QuenchAnalysis.Moves(puzzle, contents, refillsFirst))
        {
            // Only a pour can complete a level.
            into.Add(new Candidate(move, next, !move.IsRefill && puzzle.IsComplete(next)));
        }
    }

    private static string Key(int[] contents) => string.Join(',', contents);

    private readonly record struct Candidate(QuenchMove Move, int[] Next, bool Wins);
}
