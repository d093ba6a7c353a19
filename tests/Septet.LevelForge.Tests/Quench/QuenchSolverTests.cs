/*
 * Checks the shortest-solution search, the rules for playing moves, and the text form of a move.
 * Solver results are tested on boards worked out by hand, then replayed through QuenchRules.Play.
 * On small random boards they are also compared with a plain enumeration of move sequences, which
 * uses Play to decide what is legal and what wins. A change to the rules can therefore affect both
 * sides of that comparison, while the hand-worked boards pin the expected numbers.
 */
using Septet.LevelForge.Common;
using Septet.LevelForge.Quench;

namespace Septet.LevelForge.Tests.Quench;

public class QuenchSolverTests
{
    /// <summary>
    /// Each row holds a name, a board and its fewest moves. The split runs 8-0-0, 3-5-0, 3-2-3,
    /// 6-2-0, 6-0-2, 1-5-2, 1-4-3, 4-4-0, which is seven pours. The board where a refill does not
    /// win goes 3-0, 1-2, 3-0.
    /// </summary>
    public static TheoryData<string, QuenchPuzzle, int> Solvable => new()
    {
        // The classic split: 8, 5 and 3 litres, 8 to share as 4 and 4. Seven pours, no fewer.
        { "8-5-3 split", new QuenchPuzzle([8, 5, 3], [8, 0, 0], [4, 4, null], hasMachine: false), 7 },
        { "lesson", QuenchTutorial.Puzzle, 2 },

        // Refilling the 3 L makes it hold its target, but a refill never completes a level:
        // the winning move must be a pour, so the shortest way is refill, pour out, pour back.
        { "refill does not win", new QuenchPuzzle([3, 2], [0, 0], [3, null], hasMachine: true), 3 },

        // Nothing to reach: the first pour between two bottles completes it.
        { "no targets", new QuenchPuzzle([4, 3], [4, 0], [null, null], hasMachine: false), 1 },

        // 4 litres in the 5 L: fill the 2 L and pour it over, twice (filling the 5 L overshoots for good).
        { "two refills", new QuenchPuzzle([5, 2], [0, 0], [4, null], hasMachine: true), 4 },
    };

    /// <summary>
    /// In the board complete only at its start, pours lead from 2-1 to 1-2 or 3-0 and then only
    /// back and forth between those two.
    /// </summary>
    public static TheoryData<string, QuenchPuzzle> Unsolvable => new()
    {
        // 6 and 4 only ever hold even amounts.
        { "parity", new QuenchPuzzle([6, 4], [6, 0], [3, null], hasMachine: false) },
        { "parity with machine", new QuenchPuzzle([6, 4], [0, 0], [1, null], hasMachine: true) },

        // Looks solved at the start, but no pour ever lands back on 2 and 1.
        { "complete only at the start", new QuenchPuzzle([3, 2], [2, 1], [2, null], hasMachine: false) },

        // Water is never thrown away, so 5 litres cannot become 4 without a machine.
        { "no drain", new QuenchPuzzle([5, 3], [5, 0], [4, null], hasMachine: false) },
        { "no drain with machine", new QuenchPuzzle([5, 3], [0, 0], [4, null], hasMachine: true) },
    };

    [Theory]
    [MemberData(nameof(Solvable))]
    public void Finds_a_shortest_solution_that_plays_to_completion(string name, QuenchPuzzle puzzle, int expected)
    {
        var solution = QuenchSolver.Solve(puzzle);

        Assert.NotNull(solution);
        Assert.Equal(expected, solution.Count);
        Assert.False(solution[^1].IsRefill, name);
        var played = QuenchRules.Play(puzzle, solution);
        Assert.True(played.Completed, played.Problem);
        // The replay must win on the last move, not before, or the solution would be longer than
        // needed.
        Assert.Equal(expected, played.CompletedAfter);
    }

    [Theory]
    [MemberData(nameof(Unsolvable))]
    public void Reports_puzzles_that_cannot_be_completed(string name, QuenchPuzzle puzzle)
    {
        Assert.True(QuenchSolver.Solve(puzzle) == null, name);
    }

    [Fact]
    public void Agrees_with_exhaustive_search_on_small_random_puzzles()
    {
        // A fixed seed keeps the 300 boards the same from run to run, so a failure can be
        // repeated.
        var rng = new ForgeRandom(12345);
        var checkedCount = 0;
        for (var trial = 0; trial < 300; trial++)
        {
            var n = rng.Next(2, 4);
            var caps = new int[n];
            var start = new int[n];
            var targets = new int?[n];
            for (var i = 0; i < n; i++)
            {
                caps[i] = rng.Next(1, 6);
                // The upper bound is exclusive, so the added 1 lets a bottle start full; the
                // targets below do the same.
                start[i] = rng.Next(0, caps[i] + 1);
                targets[i] = rng.Chance(0.5) ? rng.Next(0, caps[i] + 1) : null;
            }

            var puzzle = new QuenchPuzzle(caps, start, targets, rng.Chance(0.5));
            var expected = ShortestByEnumeration(puzzle, maxDepth: 6);
            var found = QuenchSolver.Solve(puzzle);
            if (expected == null)
            {
                // No win within six moves does not prove the board unsolvable, so the solver may
                // find nothing or a longer way, but not one of six moves or fewer.
                Assert.True(found == null || found.Count > 6, puzzle.ToString());
                continue;
            }

            checkedCount++;
            Assert.NotNull(found);
            Assert.Equal(expected.Value, found.Count);
        }

        // Keeps the test from passing when hardly any board reached the comparison of lengths.
        Assert.True(checkedCount > 100, "too few solvable samples to mean anything");
    }

    [Theory]
    [InlineData(3, 5, 4, 1, 2)]
    [InlineData(5, 5, 0, 5, 0)]
    [InlineData(2, 8, 3, 2, 0)]
    public void A_pour_moves_the_smaller_of_contents_and_free_space(int sourceHas, int receiverCap, int receiverHas, int moved, int sourceLeft)
    {
        // The amount moved is checked through the source: its target is what should remain, so the
        // pour completes the level only if the right amount left. With 3 litres poured into a 5 L
        // holding 4, 1 moves and 2 stay.
        var puzzle = new QuenchPuzzle([9, receiverCap], [sourceHas, receiverHas], [sourceLeft, null], hasMachine: false);

        var played = QuenchRules.Play(puzzle, [QuenchMove.Pour(0, 1)]);

        Assert.True(played.Completed, $"expected {moved} litres to move, leaving {sourceLeft}");
    }

    [Theory]
    [InlineData("0>0", false, "same bottle")]
    [InlineData("1>0", false, "empty source")]
    [InlineData("0>2", false, "full receiver")]
    [InlineData("M>1", false, "no machine")]
    [InlineData("M>2", true, "refill of a full bottle")]
    [InlineData("0>5", false, "no such bottle")]
    public void Rejects_moves_the_controller_would_not_make(string move, bool machine, string why)
    {
        // Bottle 1 is empty and bottle 2 is full, which gives the rows their empty source and full
        // receiver.
        var puzzle = new QuenchPuzzle([4, 3, 2], [2, 0, 2], [1, null, null], machine);

        var played = QuenchRules.Play(puzzle, [QuenchMove.Parse(move)]);

        Assert.False(played.Completed, why);
        // IllegalMove is the zero-based position of the refused move, so 0 is the only move played
        // here, not a sign of success.
        Assert.Equal(0, played.IllegalMove);
    }

    [Fact]
    public void A_level_ends_at_the_first_completing_pour()
    {
        var puzzle = new QuenchPuzzle([8, 5, 3], [8, 0, 0], [3, null, null], hasMachine: false);

        // 8>5 leaves 3 in the 8 L: the finale starts there, whatever follows.
        var played = QuenchRules.Play(puzzle, [QuenchMove.Pour(0, 1), QuenchMove.Pour(1, 2)]);

        Assert.True(played.Completed);
        // CompletedAfter counts moves from one. The second pour would still leave 3 litres in the
        // 8 L, so only this count shows that play stopped at the first.
        Assert.Equal(1, played.CompletedAfter);
    }

    [Theory]
    [InlineData("3>1", 3, 1)]
    [InlineData("M>4", QuenchMove.Machine, 4)]
    public void Moves_round_trip_through_their_stored_form(string text, int from, int to)
    {
        var move = QuenchMove.Parse(text);

        Assert.Equal(new QuenchMove(from, to), move);
        Assert.Equal(text, move.ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("3-1")]
    [InlineData("X>1")]
    [InlineData("1>")]
    [InlineData("-1>2")]
    public void Malformed_moves_are_rejected(string text)
    {
        Assert.Throws<FormatException>(() => QuenchMove.Parse(text));
    }

    /// <summary>Tries every move sequence up to a depth, independently of the breadth-first search.</summary>
    private static int? ShortestByEnumeration(QuenchPuzzle puzzle, int maxDepth)
    {
        // The list also holds pours of a bottle into itself and refills on boards without a
        // machine; Play refuses them. Three bottles give 3 refills and 9 pours.
        var moves = new List<QuenchMove>();
        for (var i = 0; i < puzzle.Count; i++)
        {
            moves.Add(QuenchMove.Refill(i));
            for (var j = 0; j < puzzle.Count; j++)
            {
                moves.Add(QuenchMove.Pour(i, j));
            }
        }

        // Depths are tried in rising order, so the first one with a win is the fewest moves.
        for (var depth = 1; depth <= maxDepth; depth++)
        {
            var sequence = new QuenchMove[depth];
            if (AnyWins(puzzle, moves, sequence, 0))
            {
                return depth;
            }
        }

        return null;
    }

    private static bool AnyWins(QuenchPuzzle puzzle, List<QuenchMove> moves, QuenchMove[] sequence, int at)
    {
        if (at == sequence.Length)
        {
            var played = QuenchRules.Play(puzzle, sequence);
            // A win has to fall on the last move, so that the depth is the true length of the
            // solution.
            return played.Completed && played.CompletedAfter == sequence.Length;
        }

        foreach (var move in moves)
        {
            sequence[at] = move;

            // Prune prefixes that are already illegal or already won.
            var prefix = QuenchRules.Play(puzzle, sequence[..(at + 1)]);
            // A prefix that has already won is dropped, since a smaller depth covers it. At the
            // last position a win is kept and confirmed by the next call. Slots after this one may
            // hold moves from an earlier branch, which is why only the slice is played.
            if (prefix.IllegalMove >= 0 || (prefix.Completed && at + 1 < sequence.Length))
            {
                continue;
            }

            if (AnyWins(puzzle, moves, sequence, at + 1))
            {
                return true;
            }
        }

        return false;
    }
}
