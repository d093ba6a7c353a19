/*
 * Reads the committed levels once, each as a plan, a winning order and perhaps a losing one, and
 * holds the whole set to its promises: stored orders do what they claim, levels do not repeat,
 * simple habits of play lose, and the ramp rises. Most tests put pull orders through the rules
 * model, which needs no game; one replays the naive orders in the game itself. The tests share the
 * static array without writing to it, so they can run in any order.
 */
using Septet.LevelForge.Boltdrop;
using Septet.LevelForge.Common;

namespace Septet.LevelForge.Tests.Boltdrop;

/// <summary>What the committed levels promise beyond being proven in the game, checked against the rules model.</summary>
public class BoltdropLevelQualityTests
{
    /// <summary>
    /// The index in this array is the level number. An exception while reading surfaces as a type
    /// initialisation error in the tests of this class, not as one failed assertion.
    /// </summary>
    private static readonly (BoltdropPlan Plan, string[] Solution, string[]? Losing)[] Levels = Read();

    private static (BoltdropPlan, string[], string[]?)[] Read()
    {
        var root = ForgePaths.FindRepositoryRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("tests run outside the repository");
        return Enumerable.Range(0, BoltdropRamp.LevelCount)
            .Select(i => BoltdropDocument.Read(File.ReadAllText(Path.Combine(root, ForgePaths.Authoring("boltdrop", i)))))
            .ToArray();
    }

    [Fact]
    public void Each_stored_order_pulls_every_key_once_the_solution_wins_and_from_level_five_the_other_loses()
    {
        for (var i = 0; i < Levels.Length; i++)
        {
            var (plan, solution, losing) = Levels[i];
            // Both sides are sorted before they are compared, so pull order is ignored but a
            // missing or doubled key is not: Gate0, Ledge1 matches a solution of Ledge1, Gate0 and
            // does not match Gate0, Gate0.
            var keys = plan.Keys().Order().ToArray();
            Assert.True(keys.SequenceEqual(solution.Order()), $"level {i}: the solution does not pull each key once");
            Assert.True(BoltdropModel.Play(plan, solution) == Verdict.Won, $"level {i}: the solution loses by the rules");
            // Before this level a losing order may be absent, and one that is present is not
            // checked.
            if (i >= BoltdropRamp.OrderMattersFrom)
            {
                Assert.True(losing != null && keys.SequenceEqual(losing.Order()), $"level {i}: no losing order of the same keys");
                Assert.True(BoltdropModel.Play(plan, losing!) == Verdict.Lost, $"level {i}: the stored losing order wins by the rules");
            }
        }
    }

    [Fact]
    public void No_level_repeats_another_even_mirrored_and_every_part_earns_its_place()
    {
        Assert.Equal(Levels.Length, Levels.Select(l => l.Plan.Signature()).Distinct().Count());
        for (var i = BoltdropNaive.MustLoseFrom; i < Levels.Length; i++)
        {
            // The search covers all levels before i, the opening ones included, so a layout may
            // recur only among levels below MustLoseFrom.
            var earlier = Array.FindIndex(Levels, 0, i, l => l.Plan.Layout() == Levels[i].Plan.Layout());
            Assert.True(earlier < 0, $"level {i} is level {earlier} with other kinds of key");
        }

        for (var i = 0; i < Levels.Length; i++)
        {
            var share = BoltdropModel.WinShare(Levels[i].Plan);
            Assert.True(BoltdropGenerator.EveryPartEarnsItsPlace(Levels[i].Plan, share, i), $"level {i}: a part changes nothing");
        }
    }

    [Fact]
    public void From_the_first_tenth_on_no_naive_player_wins()
    {
        // Wins are collected and asserted once at the end, so a failing run names each offending
        // level and player together.
        var wins = new List<string>();
        for (var i = BoltdropNaive.MustLoseFrom; i < Levels.Length; i++)
        {
            var plan = Levels[i].Plan;
            var orders = BoltdropNaive.Orders(plan);
            // Orders and Names share the index k, and Players(i) sets how many of them must lose
            // at level i.
            for (var k = 0; k < BoltdropNaive.Players(i); k++)
            {
                if (BoltdropModel.Play(plan, orders[k]) != Verdict.Lost)
                {
                    wins.Add($"level {i}: the player who pulls {BoltdropNaive.Names[k]} wins");
                }
            }
        }

        Assert.True(wins.Count == 0, string.Join("; ", wins));
    }

    [Fact]
    public void From_the_first_tenth_on_no_naive_player_wins_in_the_game_at_a_steady_pace()
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var wins = new List<string>();
        for (var i = BoltdropNaive.MustLoseFrom; i < Levels.Length; i++)
        {
            var plan = Levels[i].Plan;
            // Players who read the keys alike pull the same order; it is played once.
            var orders = BoltdropNaive.Orders(plan);
            // The set is new for each level and holds the orders as joined text. A win is
            // therefore reported under the first player who pulls that order, even if others share
            // it.
            var played = new HashSet<string>();
            for (var k = 0; k < BoltdropNaive.Players(i); k++)
            {
                if (!played.Add(string.Join(',', orders[k])))
                {
                    continue;
                }

                foreach (var pace in BoltdropGenerator.NaivePaces)
                {
                    // Seed 1 starts a few frames off the exact pace and in a world that held other bodies.
                    foreach (var seed in new[] { 0, 1 })
                    {
                        var steps = BoltdropGenerator.Paced(plan, orders[k], pace);
                        if (BoltdropReplay.Play(assets, $"levels/boltdrop/{i}", steps, seed, retryRefused: true).IsWin)
                        {
                            wins.Add($"level {i}: {BoltdropNaive.Names[k]} every {pace} s (seed {seed})");
                        }
                    }
                }
            }
        }

        Assert.True(wins.Count == 0, string.Join("; ", wins));
    }

    [Fact]
    public void The_ramp_rises_to_the_end_and_the_last_level_is_among_the_hardest()
    {
        // Mean keys of the non-breather levels, by thirds of the ramp after the first twenty.
        double MeanKeys(int from, int to) => Enumerable.Range(from, to - from)
            .Where(i => !BoltdropRamp.IsBreather(i) && BoltdropRamp.Introductions.All(x => x.Level != i))
            .Average(i => Levels[i].Plan.Keys().Count);
        // The upper bound is exclusive, so the spans cover levels 20 to 34, 35 to 49 and 50 to 64
        // without overlap. Breathers and introductions are left out because easy levels would pull
        // the means down. The first step must be a real rise, while the last may stay level.
        Assert.True(MeanKeys(20, 35) < MeanKeys(35, 50), "keys do not rise from the middle to the late levels");
        Assert.True(MeanKeys(35, 50) <= MeanKeys(50, 65), "keys do not rise in the last third");

        var last = Levels[^1].Plan;
        // Only a strictly larger key count is held against the last level; others may tie with it.
        var harder = Levels.Take(Levels.Length - 1).Count(l => l.Plan.Keys().Count > last.Keys().Count);
        Assert.True(harder == 0, $"{harder} levels have more keys than the last one");
        Assert.True(BoltdropModel.WinShare(last) < 0.01, "the last level lets more than one order in a hundred win");
    }

    [Fact]
    public void Each_idea_is_first_met_in_its_own_easy_level()
    {
        // The tap key is left out here because the first level covers it, through its exact
        // solution at the end of this test.
        foreach (var (level, idea) in BoltdropRamp.Introductions.Where(x => x.Idea != "tap"))
        {
            Assert.True(BoltdropGenerator.Shows(Levels[level].Plan, idea), $"level {level} does not show {idea}");
            Assert.True(Levels[level].Plan.Keys().Count <= 4, $"level {level}, the first with {idea}, is not an easy one");
            // Take stops just short of the level itself: for an idea introduced at level 12,
            // levels 0 to 11 must not show it.
            Assert.DoesNotContain(Levels.Take(level), l => BoltdropGenerator.Shows(l.Plan, idea));
        }

        // The first level is one tap key between the woman and the man.
        Assert.Equal(["Gate0"], Levels[0].Solution);
    }
}
