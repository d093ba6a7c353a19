/*
 * Replays the stored solutions in level order on a single rig, with the level_complete analytics
 * event as the sign of completion. PlayStoredSolution returns null or a description of what went
 * wrong, and problems are gathered so one run lists all failing levels.
 */
using Septet.Modes.Slideout;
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
            // The event count grows over the whole run, so each level is judged against its own
            // starting count.
            var before = rig.Shell.Analytics.Count("level_complete");
            rig.Load(level);
            var problem = rig.PlayStoredSolution(level, () => rig.Shell.Analytics.Count("level_complete") != before);
            // A clean replay must also log exactly one completion, not several.
            if (problem == null && rig.Shell.Analytics.Count("level_complete") != before + 1)
            {
                problem = $"completed {rig.Shell.Analytics.Count("level_complete") - before} times";
            }
            else if (problem != null && rig.Shell.Menu.LevelObject?.GetComponent<TapOutLevel>() is { } left)
            {
                problem += $" ({left.TotalTile.Count} tiles left)";
            }

            if (problem != null)
            {
                failures.Add($"level {level}: {problem}");
            }
        }

        Assert.Empty(failures);
        // Levels count from zero, so the last is 99.
        Assert.Equal(LevelCount - 1, DataManager.GetGame(GameMode.Slideout)!.CurrentLevel);
    }
}
