using Septet.Shell;

namespace Septet.Tests.Slideout;

/// <summary>Every shipped level, played tap by tap from its stored solution, reaches the shell's completion.</summary>
public class SlideoutSolutionReplayTests
{
    public const int LevelCount = 100;

    [Fact]
    public void Every_level_completes_on_the_last_tap_of_its_stored_solution()
    {
        var rig = new SlideoutRig();
        var failures = new List<string>();
        for (var level = 0; level < LevelCount; level++)
        {
            var before = rig.Shell.Analytics.Count("level_complete");
            rig.Load(level);
            var doc = SlideoutRig.Authoring(level);
            var steps = doc["solution"]!["steps"]!.AsArray();
            string? problem = null;
            for (var i = 0; i < steps.Count && problem == null; i++)
            {
                if (rig.Shell.Analytics.Count("level_complete") != before)
                {
                    problem = $"completed early, before step {i}";
                    break;
                }

                rig.Tap(SlideoutRig.World(doc, steps[i]!["x"]!.GetValue<int>(), steps[i]!["y"]!.GetValue<int>()));
            }

            if (problem == null && rig.Shell.Analytics.Count("level_complete") != before + 1)
            {
                problem = $"{rig.Level.TotalTile.Count} tiles left after the stored solution";
            }

            if (problem != null)
            {
                failures.Add($"level {level}: {problem}");
            }
        }

        Assert.Empty(failures);
        Assert.Equal(LevelCount - 1, DataManager.GetGame(GameMode.Slideout)!.CurrentLevel);
    }
}
