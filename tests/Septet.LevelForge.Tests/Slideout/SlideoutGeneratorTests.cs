/*
 * Checks the generator against the committed levels, and the committed levels against the plan
 * they follow. The fixture supplies the levels read from disk; only the determinism test runs the
 * generator, and only for a small sample. The other tests look at the loaded documents and boards
 * for uniqueness, solvability, growth and the use of rotators.
 */
using Septet.LevelForge.Slideout;

namespace Septet.LevelForge.Tests.Slideout;

public class SlideoutGeneratorTests : IClassFixture<GeneratedSlideoutLevels>
{
    private readonly IReadOnlyList<SlideoutLevel> _levels;

    public SlideoutGeneratorTests(GeneratedSlideoutLevels generated)
    {
        _levels = generated.Levels;
    }

    [Fact]
    public void The_same_seed_gives_the_same_levels_and_another_seed_other_ones()
    {
        // Uses the forge's own default seed, so this also fails when the generator changes and the
        // committed files were not made again.
        var again = new SlideoutGenerator(new SlideoutForge().DefaultSeed).Generate(GeneratedSlideoutLevels.Sample);
        var other = new SlideoutGenerator(12345).Generate(GeneratedSlideoutLevels.Sample);

        for (var i = 0; i < again.Count; i++)
        {
            // Both sides go through the same writer, so the comparison is of document content and
            // not of how the file on disk is laid out.
            Assert.Equal(SlideoutDocument.Write(_levels[i].Document), SlideoutDocument.Write(again[i].Document));
        }

        // One differing level is enough, because two seeds may happen to agree on a tiny early
        // board.
        Assert.Contains(Enumerable.Range(0, GeneratedSlideoutLevels.Sample), i => SlideoutDocument.Write(other[i].Document) != SlideoutDocument.Write(again[i].Document));
    }

    [Fact]
    public void No_two_levels_are_the_same()
    {
        var distinct = _levels.Select(l => SlideoutDocument.Write(l.Document)).Distinct().Count();

        Assert.Equal(_levels.Count, distinct);
    }

    [Fact]
    public void Every_level_reads_back_and_its_solution_and_the_solver_both_clear_it()
    {
        foreach (var level in _levels)
        {
            // Reading back replays the stored solution and throws if it doesn't clear the board;
            // the solver then has to find a solution of its own.
            var board = SlideoutReader.ReadBoard(SlideoutDocument.Write(level.Document), $"level {level.Index}");
            var solved = new SlideoutSolver().Solve(board);

            Assert.True(solved.Verdict == SolveVerdict.Solvable, $"level {level.Index}: {solved.Verdict}");
        }
    }

    [Fact]
    public void Boards_grow_and_gain_saws_rotators_and_walls_while_staying_on_screen()
    {
        Assert.InRange(_levels[0].Board.Tiles.Count, 3, 5);
        Assert.True(_levels[99].Board.Tiles.Count > 70);
        // The plan's First values are level indexes, so Take covers exactly the levels before the
        // feature appears.
        Assert.True(_levels.Take(SlideoutLevelPlan.FirstRotator).All(l => l.Board.Rotators.Count == 0));
        Assert.True(_levels.Take(SlideoutLevelPlan.FirstSaw).All(l => l.Board.Walls.Count == 0 && l.Board.Saws.Count == 0));
        Assert.NotEmpty(_levels[SlideoutLevelPlan.FirstRotator].Board.Rotators);
        Assert.Contains(_levels.Skip(SlideoutLevelPlan.FirstSaw), l => l.Board.Saws.Count > 0);
        Assert.Contains(_levels.Skip(SlideoutLevelPlan.FirstWall), l => l.Board.Walls.Count > 0);
        Assert.Contains(_levels, l => l.Board.Scale < 1);

        for (var i = 1; i < _levels.Count; i++)
        {
            // Compares areas, not sides, and lets neighbouring levels be equal.
            Assert.True(_levels[i].Board.Width * _levels[i].Board.Height >= _levels[i - 1].Board.Width * _levels[i - 1].Board.Height);
        }

        foreach (var level in _levels)
        {
            var b = level.Board;
            // The small tolerance keeps a board that exactly fills the screen from failing on
            // floating-point rounding.
            Assert.True(b.Width * b.Scale <= SlideoutGeometry.FitWidth + 1e-9 && b.Height * b.Scale <= SlideoutGeometry.FitHeight + 1e-9);
            Assert.True(b.Scale >= 0.7);
        }
    }

    [Fact]
    public void Rotator_levels_need_their_turns()
    {
        foreach (var level in _levels.Where(l => l.Board.Rotators.Count > 0))
        {
            var hubs = level.Board.Rotators.Select(r => r.Hub).ToHashSet();
            // Taps on hub cells are counted together over the whole solution, so a level with two
            // rotators needs at least two.
            Assert.True(level.Board.Solution.Count(hubs.Contains) >= level.Board.Rotators.Count, $"level {level.Index}");
        }
    }
}
