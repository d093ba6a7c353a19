/*
 * Checks that a level survives being written as a document and read back, that a broken document
 * is refused with a useful message, and how a hint is worded. The round trip goes from Write to
 * Read on a solved puzzle. The hint test hands Describe a move list directly, without the solver.
 */
using Septet.LevelForge.Quench;

namespace Septet.LevelForge.Tests.Quench;

public class QuenchAuthoringTests
{
    [Fact]
    public void A_level_reads_back_as_written()
    {
        var puzzle = new QuenchPuzzle([8, 5, 3], [8, 0, 0], [4, 4, null], hasMachine: true);
        var solution = QuenchSolver.Solve(puzzle)!;
        var level = new QuenchLevel(12, puzzle, solution, QuenchHint.Describe(puzzle, solution));

        var read = QuenchAuthoring.Read(QuenchAuthoring.Write(level), "12.json");

        Assert.Equal(level.Index, read.Index);
        // The canonical key is the same for any bottle order, so capacities are compared in order
        // as well: the solution names bottles by position.
        Assert.Equal(puzzle.CanonicalKey(), read.Puzzle.CanonicalKey());
        Assert.Equal(puzzle.Capacities, read.Puzzle.Capacities);
        Assert.Equal(solution, read.Solution);
        Assert.Equal(level.Hint, read.Hint);
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("{}", "\"bottles\" is missing")]
    [InlineData("""{ "level": 1, "machine": false, "bottles": [ { "capacity": 3, "start": 4 } ], "moves": 0, "solution": [], "hint": "" }""", "outside 0..3")]
    [InlineData("""{ "level": 1, "machine": false, "bottles": [ { "capacity": 3, "start": 1 } ], "moves": 1, "solution": ["0-0"], "hint": "" }""", "not a move")]
    [InlineData("""{ "level": 1, "machine": false, "bottles": [ { "capacity": 3, "start": 1 } ], "moves": 2, "solution": [], "hint": "" }""", "\"moves\"")]
    public void A_broken_document_names_the_file_and_the_fault(string text, string fault)
    {
        var error = Assert.Throws<FormatException>(() => QuenchAuthoring.Read(text, "quench/7.json"));

        Assert.StartsWith("quench/7.json: ", error.Message);
        Assert.Contains(fault, error.Message);
    }

    [Fact]
    public void The_hint_follows_the_water_and_counts_the_moves()
    {
        var puzzle = new QuenchPuzzle([5, 3, 8], [0, 0, 0], [null, 1, null], hasMachine: true);
        var moves = new[] { QuenchMove.Refill(0), QuenchMove.Pour(0, 1), QuenchMove.Pour(1, 2), QuenchMove.Pour(0, 1) };

        // Only the first two moves are spelled out; the 4 counts the whole list. The list need not
        // win: it leaves 2 litres in the 3 L bottle, whose target is 1.
        var hint = QuenchHint.Describe(puzzle, moves);

        Assert.Equal("Fill the 5 L bottle at the machine, then pour it into the 3 L bottle. It takes 4 moves in all.", hint);
    }
}
