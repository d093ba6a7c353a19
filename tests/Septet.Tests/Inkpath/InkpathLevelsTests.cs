/*
 * Loads each level into a fresh InkpathRig, draws its stored paths and gathers mismatches in a
 * list, so one run reports all failing levels instead of stopping at the first.
 */
namespace Septet.Tests.Inkpath;

/// <summary>Every shipped level is solved by its stored paths, drawn with the pointer as a player would.</summary>
public class InkpathLevelsTests
{
    [Fact]
    public void Every_level_is_solved_by_dragging_along_its_stored_paths()
    {
        var count = InkpathRig.LevelCount();
        Assert.Equal(85, count);
        var failures = new List<string>();
        for (var level = 0; level < count; level++)
        {
            var rig = InkpathRig.Load(level);
            var paths = InkpathRig.StoredPaths(level);
            // Each pair has two endpoints, so 3 paths need 6 elements.
            Assert.Equal(rig.Level.Elements.Count, paths.Count * 2);
            foreach (var (id, path) in paths)
            {
                rig.Draw(path, 0.1f);
                if (!rig.Endpoint(id, true).IsComplete || !rig.Endpoint(id, false).IsComplete)
                {
                    failures.Add($"level {level}: pair {id} was not joined");
                }
            }

            // Completion follows the last join after a delay; exactly one event also rules out
            // duplicates.
            rig.Host.Advance(3f);
            if (rig.Completions != 1)
            {
                failures.Add($"level {level}: the menu saw {rig.Completions} completions");
            }
        }

        Assert.Empty(failures);
    }
}
