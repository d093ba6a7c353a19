using Septet.LevelForge.Quench;

namespace Septet.LevelForge.Tests.Quench;

/// <summary>What the committed set promises beyond being solvable: each rule here is one the generator enforces.</summary>
public class QuenchLevelQualityTests : IClassFixture<GeneratedLevels>
{
    private readonly IReadOnlyList<(QuenchLevel Level, QuenchAnalysis.Measures M)> _levels;

    public QuenchLevelQualityTests(GeneratedLevels generated)
    {
        _levels = [.. generated.Levels.Select(l => (l, QuenchAnalysis.Measure(l.Puzzle, l.Solution)))];
    }

    [Fact]
    public void No_level_leans_on_the_refill_rule_or_drowns_the_player_in_dead_ends()
    {
        foreach (var (level, m) in _levels)
        {
            Assert.False(m.RefillQuirk, $"level {level.Index}: a refill meets every target before the shortest solution ends");
            Assert.True(m.DeadShare <= QuenchLevelPlan.MaxDeadShare, $"level {level.Index}: {m.DeadShare:P0} of its boards are dead ends");
        }
    }

    [Fact]
    public void Every_spare_bottle_is_a_lure_and_every_target_asks_something()
    {
        foreach (var (level, m) in _levels.Skip(1))
        {
            Assert.True(m.IdleSpares == 0, $"level {level.Index}: a bottle no solution needs makes the level no harder");
            Assert.True(m.IdleTargets == 0, $"level {level.Index}: dropping a target leaves the level as long");
        }
    }

    [Fact]
    public void A_spare_bottle_that_only_gives_room_and_a_target_met_on_the_way_are_caught()
    {
        // The 8 L bottle is never needed and random play wins more often with it than without it;
        // the 3 L bottle starts full at its target and the shortest way never disturbs it.
        var roomy = new QuenchPuzzle([4, 8, 3], [0, 0, 3], [1, null, 3], hasMachine: true);
        Assert.Equal(1, QuenchAnalysis.IdleSpares(roomy, 3));
        Assert.Equal(1, QuenchAnalysis.IdleTargets(roomy, 3));

        // One pour meets both targets, so neither asks anything of its own.
        Assert.Equal(2, QuenchAnalysis.IdleTargets(new QuenchPuzzle([4, 3], [4, 0], [1, 3], hasMachine: false), 1));
    }

    [Fact]
    public void A_bottle_at_its_target_is_scratch_space_only_when_going_round_it_takes_longer()
    {
        // The 6 L starts at 6 and this solution borrows it, but an eight-move way never touches it.
        var roundabout = new QuenchPuzzle([8, 2, 6, 4, 11], [0, 0, 6, 0, 0], [7, null, 6, 3, null], hasMachine: true);
        Assert.False(QuenchAnalysis.Scratch(roundabout, Moves("2>3 M>0 0>4 3>4 4>2 4>0 M>1 1>3")));

        // Leaving the 9 L at its 4 litres takes nine moves.
        var needed = new QuenchPuzzle([9, 11, 8, 4, 7], [4, 0, 0, 0, 0], [4, 1, null, null, 1], hasMachine: true);
        Assert.True(QuenchAnalysis.Scratch(needed, Moves("0>3 M>0 0>2 2>1 1>4 4>2 0>4 3>0")));
    }

    private static QuenchMove[] Moves(string text) => [.. text.Split(' ').Select(QuenchMove.Parse)];

    [Fact]
    public void From_the_first_tenth_on_no_naive_player_wins_and_random_play_mostly_loses()
    {
        foreach (var (level, m) in _levels.Skip(QuenchLevelPlan.NaiveFreeFrom))
        {
            for (var i = 0; i < QuenchNaive.Names.Count; i++)
            {
                Assert.False(m.NaiveWins[i], $"level {level.Index}: the {QuenchNaive.Names[i]} player wins");
            }

            Assert.True(m.RandomShare < QuenchNaive.MaxRandomShare, $"level {level.Index}: random play wins {m.RandomShare:P0} of its plays");
        }
    }

    [Fact]
    public void New_ideas_come_in_on_purpose_and_the_machine_on_an_easy_level_of_its_own()
    {
        var firstMachine = _levels.First(l => l.Level.Puzzle.HasMachine).Level;
        Assert.Equal(QuenchLevelPlan.FirstMachine, firstMachine.Index);
        Assert.True(firstMachine.Solution.Count <= 2 && firstMachine.Puzzle.TargetCount == 1);

        // Machine levels come irregularly, not on a fixed beat.
        var gaps = _levels.Where(l => l.Level.Puzzle.HasMachine).Select(l => l.Level.Index).Zip(_levels.Where(l => l.Level.Puzzle.HasMachine).Select(l => l.Level.Index).Skip(1), (a, b) => b - a).Distinct().Count();
        Assert.True(gaps >= 3, "machine levels come at a steady beat");

        Assert.Contains(_levels, l => l.M.Scratch);
        Assert.Contains(_levels, l => l.M.Decoy);
        Assert.Contains(_levels, l => l.Level.Puzzle.TargetCount >= 2 && l.Level.Index < 20);
        foreach (var (level, _) in _levels.Where(l => QuenchLevelPlan.For(Math.Max(1, l.Level.Index)).Idea != QuenchIdea.None && l.Level.Index > 0))
        {
            var idea = QuenchLevelPlan.For(level.Index).Idea;
            var m = _levels[level.Index].M;
            Assert.True(idea == QuenchIdea.Scratch ? m.Scratch : m.Decoy, $"level {level.Index} does not show its {idea}");
        }
    }
}
