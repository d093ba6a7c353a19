using Septet.Shell;

namespace Septet.Tests.Boltdrop;

/// <summary>Every shipped level, played from its stored pulls through the shell, completes; from the sixth on, a stored other order of the same keys loses.</summary>
public class BoltdropSolutionReplayTests
{
    public const int LevelCount = 65;
    public const int OrderMattersFrom = 5;

    [Fact]
    public void Every_level_completes_on_its_stored_pulls_and_a_wrong_order_loses()
    {
        var rig = new BoltdropRig();
        var failures = new List<string>();
        for (var level = 0; level < LevelCount; level++)
        {
            var doc = BoltdropRig.AuthoringDocument("boltdrop", level);
            var before = rig.Shell.Analytics.Count("level_complete");
            rig.Shell.Load(level);
            var won = rig.PlayOrder(BoltdropRig.Pulls(doc, "solution"));
            if (won != true || rig.Shell.Analytics.Count("level_complete") != before + 1)
            {
                failures.Add($"level {level}: stored pulls gave {(won == null ? "no outcome" : won.Value ? "a win without completion" : "a loss")}");
            }

            if (level < OrderMattersFrom)
            {
                continue;
            }

            if (doc["losing"] == null)
            {
                failures.Add($"level {level}: no losing order stored");
                continue;
            }

            rig.Shell.Load(level);
            var completions = rig.Shell.Analytics.Count("level_complete");
            if (rig.PlayOrder(BoltdropRig.Pulls(doc, "losing")) != false || rig.Shell.Analytics.Count("level_complete") != completions)
            {
                failures.Add($"level {level}: the stored wrong order did not lose");
            }

            // The loss reloads the level through the transition; the next load waits for it.
            rig.Host.Advance(1.2f);
        }

        Assert.Empty(failures);
        Assert.Equal(LevelCount - 1, DataManager.GetGame(GameMode.Boltdrop)!.CurrentLevel);
    }

    [Fact]
    public void A_slow_player_who_waits_longer_between_pulls_still_wins_every_level()
    {
        // The stored waits are the shortest that work; a player taking a second longer over each pull must not lose.
        var rig = new BoltdropRig();
        var failures = new List<string>();
        for (var level = 0; level < LevelCount; level++)
        {
            var doc = BoltdropRig.AuthoringDocument("boltdrop", level);
            var slow = BoltdropRig.Pulls(doc, "solution").Select(p => p with { Wait = p.Wait + 1f }).ToList();
            rig.Shell.Load(level);
            if (rig.PlayOrder(slow) != true)
            {
                failures.Add($"level {level}");
            }
        }

        Assert.Empty(failures);
    }
}
