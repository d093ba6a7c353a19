/*
 * Generates the whole Voltwise level set from the default seed and proves properties of it,
 * without reading committed documents. Solutions are replayed through VoltRules and compared with
 * VoltSolver, and the naive player is run against the later levels. The tests share one generated
 * list and only read from it.
 */
using Septet.LevelForge.Voltwise;

namespace Septet.LevelForge.Tests.Voltwise;

public class VoltwiseGeneratorTests
{
    /// <summary>
    /// Generated once for the class, because the tests would otherwise repeat the whole generation.
    /// </summary>
    private static readonly List<VoltLevel> Levels = new VoltGenerator(new VoltwiseForge().DefaultSeed).Generate(VoltLevelPlan.LevelCount);

    [Fact]
    public void Every_level_is_proven_and_from_the_tenth_on_the_naive_player_fails()
    {
        Assert.Equal(50, Levels.Count);
        foreach (var level in Levels)
        {
            var rules = new VoltRules(level.Puzzle);
            var state = new VoltState(level.Puzzle);
            for (var i = 0; i < level.Solution.Count; i++)
            {
                // Checked before each drag, so a solution with needless drags at its end fails.
                Assert.False(rules.Complete(state), $"level {level.Index} is complete before drag {i}");
                state = rules.Apply(state, level.Solution[i]);
            }

            Assert.True(rules.Complete(state), $"level {level.Index}: its solution does not complete it");
            // The solver starts afresh from the rules, so a stored solution longer than the one it
            // finds is caught.
            Assert.Equal(level.Solution.Count, VoltSolver.Solve(rules)!.Count);
            Assert.False(rules.Ambiguous, $"level {level.Index} has a call too close to make");
            Assert.False(VoltGenerator.DoorReachesItsPanels(level.Puzzle), $"level {level.Index}: the door's plug reaches its own panels");
            if (level.Index >= VoltLevelPlan.NaiveFailsFrom)
            {
                Assert.False(VoltSolver.NaiveWins(rules), $"level {level.Index}: the naive player wins");
            }
        }
    }

    [Fact]
    public void From_the_tenth_level_the_naive_player_fails_whichever_plug_it_takes_first()
    {
        foreach (var level in Levels.Skip(VoltLevelPlan.NaiveFailsFrom))
        {
            var (failed, orders) = VoltSolver.NaiveOrderFails(new VoltRules(level.Puzzle));
            var at = $"level {level.Index}: the naive player fails {failed} of {orders} orders";
            // A breather needs two thirds of the orders to fail, compared in whole numbers: of 6
            // orders, at least 4.
            if (level.Recipe.Breather)
            {
                // Easier, but most orders still lose.
                Assert.True(failed * 3 >= orders * 2, at);
            }
            else if (level.Puzzle.Cleaner != null)
            {
                // With a cleaner, at most one order may win, however many orders there are.
                Assert.True(failed >= orders - 1, at);
            }
            else
            {
                // Nine tenths must fail: of 24 orders that is 21.6, so at least 22.
                Assert.True(failed >= 0.9 * orders, at);
            }
        }
    }

    [Fact]
    public void Every_device_kind_first_appears_in_an_easy_level_and_each_helper_is_needed()
    {
        var firstSeen = new Dictionary<string, VoltLevel>();
        foreach (var level in Levels)
        {
            var kinds = level.Puzzle.Devices.Select(d => d.Kind.ToString()).Concat(level.Puzzle.Fixtures.Select(f => f.Kind.ToString()));
            foreach (var kind in kinds)
            {
                // TryAdd keeps the first level for a kind and ignores later ones, which relies on
                // the levels being walked in order.
                firstSeen.TryAdd(kind, level);
            }

            Assert.True(VoltGenerator.EveryPartNeeded(level.Puzzle, level.Solution.Count, level.NaiveWins), $"level {level.Index} has a helper it does not need");
        }

        // Both enums share one dictionary keyed by name, so the sum matches only when all kinds
        // occur and no name is in both.
        Assert.Equal(Enum.GetNames<DeviceKind>().Length + Enum.GetNames<FixtureKind>().Length, firstSeen.Count);
        Assert.All(firstSeen, pair => Assert.True(pair.Value.Solution.Count <= 3 && pair.Value.Puzzle.Devices.Count <= 3, $"{pair.Key} first appears in level {pair.Value.Index}, not an easy one"));
    }

    [Fact]
    public void The_same_seed_gives_the_same_levels_and_another_seed_other_ones()
    {
        // Level 20 is made alone here but came from a full run in Levels, so equality also shows
        // that it does not depend on the levels generated before it.
        var again = new VoltGenerator(new VoltwiseForge().DefaultSeed).GenerateLevel(20);
        var other = new VoltGenerator(7).GenerateLevel(20);
        Assert.Equal(VoltLevelAsset.Write(Levels[20].Puzzle, 20), VoltLevelAsset.Write(again.Puzzle, 20));
        Assert.NotEqual(VoltLevelAsset.Write(Levels[20].Puzzle, 20), VoltLevelAsset.Write(other.Puzzle, 20));
    }
}
