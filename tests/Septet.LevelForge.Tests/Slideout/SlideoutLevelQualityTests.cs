using Septet.LevelForge.Slideout;

namespace Septet.LevelForge.Tests.Slideout;

/// <summary>What the committed set promises beyond being solvable: each rule here is one the generator enforces.</summary>
public class SlideoutLevelQualityTests : IClassFixture<CommittedSlideoutLevels>
{
    private readonly CommittedSlideoutLevels.Measured[] _levels;

    public SlideoutLevelQualityTests(CommittedSlideoutLevels committed)
    {
        _levels = committed.Levels;
    }

    [Fact]
    public void Every_stored_solution_is_a_proven_shortest_one()
    {
        foreach (var level in _levels)
        {
            Assert.True(level.Difficulty != null && level.Proven, $"level {level.Index}: no proven shortest solution");
            Assert.True(level.Difficulty!.Shortest.Count == level.Board.Solution.Count, $"level {level.Index}: stored {level.Board.Solution.Count} taps, shortest {level.Difficulty.Shortest.Count}");
        }
    }

    [Fact]
    public void No_level_has_a_wall_a_saw_or_a_rotator_that_changes_nothing()
    {
        foreach (var level in _levels)
        {
            Assert.True(level.WallsNeeded.TrueForAll(n => n), $"level {level.Index}: a wall is scenery");
            Assert.True(level.SawsNeeded.TrueForAll(n => n), $"level {level.Index}: a saw is scenery");
            Assert.True(level.RotatorsNeeded.TrueForAll(n => n), $"level {level.Index}: a rotator is not needed");
        }
    }

    [Fact]
    public void Board_size_grows_in_small_steps()
    {
        for (var i = 1; i < _levels.Length; i++)
        {
            var (a, b) = (_levels[i - 1].Board, _levels[i].Board);
            var ratio = b.Width * b.Height / (double)(a.Width * a.Height);
            Assert.True(ratio is >= 1 and <= (4 / 3.0) + 1e-9, $"level {i}: the board grows {ratio:0.00} times");
        }
    }

    [Fact]
    public void Mechanics_come_in_on_easy_levels_of_their_own_and_traps_are_set_from_the_rotators_on()
    {
        Assert.True(_levels.Take(SlideoutLevelPlan.FirstSaw).All(l => l.Board.Saws.Count == 0 && l.Board.Rotators.Count == 0 && l.Board.Walls.Count == 0));
        var firstRotator = _levels.First(l => l.Board.Rotators.Count > 0);
        Assert.Empty(firstRotator.Board.Walls);
        Assert.Empty(firstRotator.Board.Saws);
        Assert.Single(firstRotator.Board.Rotators);

        Assert.DoesNotContain(_levels.Take(SlideoutLevelPlan.FirstRotator), l => SlideoutAnalysis.HasTrap(l.Board, l.Board.Solution));
        Assert.Contains(_levels.Skip(SlideoutLevelPlan.FirstRotator), l => SlideoutAnalysis.HasTrap(l.Board, l.Board.Solution));
    }
}
