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
        ["greedy", "greedy-rf", "first-pour", "first", "first-rf", "last", "last-rf", "target", "target-rf"];

    private static readonly (Chooser Choose, bool RefillsFirst)[] Players =
    [
        (Greedy, false), (Greedy, true), (FirstPour, false), (First, false), (First, true), (Last, false), (Last, true), (TargetFirst, false), (TargetFirst, true),
    ];

    /// <summary>For each player in <see cref="Names"/> order: does it win?</summary>
    public static bool[] Winners(QuenchPuzzle puzzle, int moves)
    {
        var wins = new bool[Players.Length];
        for (var i = 0; i < Players.Length; i++)
        {
            wins[i] = Wins(puzzle, moves, Players[i].Choose, Players[i].RefillsFirst);
        }

        return wins;
    }

    /// <summary>True as soon as any player wins; the generator's cheap first test.</summary>
    public static bool AnyWins(QuenchPuzzle puzzle, int moves)
    {
        foreach (var (choose, refillsFirst) in Players)
        {
            if (Wins(puzzle, moves, choose, refillsFirst))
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
