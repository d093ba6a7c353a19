/*
 * Each level gets a fresh rig, and a failing one adds a line to the list instead of stopping the
 * loop, so one run reports all the broken levels together.
 */
using Septet.Engine.Core;
using Septet.Shell;

namespace Septet.Tests.Quench;

/// <summary>Every shipped level, played by tapping its stored solution, reaches the menu's completion step.</summary>
public class QuenchSolutionReplayTests
{
    public const int LevelCount = 100;

    [Fact]
    public void Every_level_completes_on_the_last_move_of_its_stored_solution()
    {
        var failures = new List<string>();
        for (var level = 0; level < LevelCount; level++)
        {
            var problem = Replay(level);
            if (problem != null)
            {
                failures.Add($"level {level}: {problem}");
            }
        }

        Assert.Empty(failures);
    }

    private static string? Replay(int level)
    {
        var rig = new QuenchRig().Load(level);
        var problem = rig.PlayStoredSolution(level, () => rig.Manager.IsFinished);
        if (problem != null)
        {
            return problem;
        }

        // The wait grows with the level: three bottles give 0.15 * 3 + 0.6 = 1.05 seconds. The log
        // line and the event are read only after it.
        rig.Seconds(0.15f * rig.Manager.TotalBottle.Count + 0.6f);
        if (!Log.Contains("Game Complete"))
        {
            return "no finale";
        }

        if (rig.Analytics.Count("level_complete") != 1)
        {
            return $"the menu's completion ran {rig.Analytics.Count("level_complete")} times";
        }

        // The expected value is 1 whichever level was replayed, since one completion adds one to a
        // rig's own progress.
        return DataManager.GetGame(GameMode.Quench)!.CurrentLevel == 1 ? null : "progress did not advance";
    }
}
