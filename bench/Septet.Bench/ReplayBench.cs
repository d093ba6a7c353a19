/*
 * Times how long each finished mode takes to replay its stored solutions, by calling the test
 * classes' replay methods directly, without a test runner. Run builds a table of mode name, level
 * count and replay action, then works through it in order, skipping rows that don't match the
 * requested name. A replay signals failure by throwing; Run catches that, goes on to the next
 * mode, and folds the number of failures into its result.
 */
using System.Diagnostics;
using Septet.Tests.Boltdrop;
using Septet.Tests.Brimful;
using Septet.Tests.Inkpath;
using Septet.Tests.Quench;
using Septet.Tests.Slideout;
using Septet.Tests.Twistoff;
using Septet.Tests.Voltwise;

namespace Septet.Bench;

/// <summary>
/// Wall time to play every shipped level of every finished mode by its stored solution, headlessly, through
/// the same drivers the tests use (each run checks its completions as the test does).
/// </summary>
public static class ReplayBench
{
    /// <summary>Replays every mode, or only the one named.</summary>
    public static int Run(string? only = null)
    {
        // The level counts are read while this table is built, before a stopwatch runs, so that
        // cost stays out of the timings. The replays are lambdas, so a skipped mode never
        // constructs its test class.
        var runs = new (string Mode, int Levels, Action Replay)[]
        {
            ("quench", QuenchSolutionReplayTests.LevelCount, () => new QuenchSolutionReplayTests().Every_level_completes_on_the_last_move_of_its_stored_solution()),
            ("inkpath", InkpathRig.LevelCount(), () => new InkpathLevelsTests().Every_level_is_solved_by_dragging_along_its_stored_paths()),
            ("slideout", SlideoutSolutionReplayTests.LevelCount, () => new SlideoutSolutionReplayTests().Every_level_completes_on_the_last_tap_of_its_stored_solution()),
            ("voltwise", VoltwiseSolutionReplayTests.LevelCount, () => new VoltwiseSolutionReplayTests().Every_level_completes_once_after_the_last_drag_of_its_stored_solution()),
            ("boltdrop", BoltdropSolutionReplayTests.LevelCount, () => new BoltdropSolutionReplayTests().Every_level_completes_on_its_stored_pulls_and_a_wrong_order_loses()),
            ("brimful", BrimfulSolutionReplayTests.LevelCount, () => new BrimfulSolutionReplayTests().Every_level_completes_once_after_its_stored_presses_for_every_seed_and_cadence()),
            ("twistoff", TwistoffSolutionReplayTests.LevelCount, () => new TwistoffSolutionReplayTests().Every_level_completes_on_the_last_move_of_its_stored_solution()),
        };

        Console.WriteLine("replay: every shipped level played headlessly by its stored solution");
        var total = TimeSpan.Zero;
        var levels = 0;
        var failed = 0;
        foreach (var (mode, count, replay) in runs)
        {
            if (only != null && mode != only)
            {
                continue;
            }

            var watch = Stopwatch.StartNew();
            string outcome;
            try
            {
                replay();
                outcome = "all completed";
            }
            catch (Exception e)
            {
                // One broken mode must not hide the others' figures, so the failure is only
                // counted here. Line endings are flattened to keep one output row per mode.
                failed++;
                outcome = "FAILED: " + e.Message.ReplaceLineEndings(" ");
            }

            watch.Stop();
            total += watch.Elapsed;
            // A failed mode still adds its time and its full level count, so its ms/level covers
            // levels it may not have reached.
            levels += count;
            Console.WriteLine($"  {mode,-9} {count,4} levels {watch.Elapsed.TotalSeconds,7:F1} s  {watch.Elapsed.TotalMilliseconds / count,7:F1} ms/level  {outcome}");
        }

        Console.WriteLine($"  total     {levels,4} levels {total.TotalSeconds,7:F1} s (goal: about a minute for all)");
        return failed == 0 ? 0 : 1;
    }
}
