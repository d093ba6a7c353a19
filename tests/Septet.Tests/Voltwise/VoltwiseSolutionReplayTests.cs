/*
 * Replays the solution stored in each level's authoring JSON on one shared rig, loading levels 0
 * to 49 in order. Each step checks where the plug is, drags it, then checks its socket and that
 * the level has not finished early. Problems are gathered per level and asserted together at the
 * end, so one bad level does not hide the others. The completion counter carries over between
 * levels, so each level is judged against the count taken before it loads.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Septet.Shell;
using Septet.Tests.Quench;

namespace Septet.Tests.Voltwise;

/// <summary>Every shipped level, played drag by drag from its stored solution, reaches the shell's completion once.</summary>
public class VoltwiseSolutionReplayTests
{
    public const int LevelCount = 50;

    public static JsonNode Authoring(int level) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(QuenchRig.RepositoryRoot, "src", "Septet.LevelForge", "authoring", "voltwise", $"{level}.json")))!;

    public static Vector2 Point(JsonNode? node) => new(node![0]!.GetValue<float>(), node[1]!.GetValue<float>());

    [Fact]
    public void Every_level_completes_once_after_the_last_drag_of_its_stored_solution() => ReplayAll(null);

    /// <summary>The same replay under other seeds of the game's random draws (the dryer's papers leave at random delays).</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2024)]
    public void Every_level_completes_once_under_other_seeds(int seed) => ReplayAll(seed);

    private static void ReplayAll(int? seed)
    {
        var rig = new VoltwiseRig(seed);
        var failures = new List<string>();
        for (var level = 0; level < LevelCount; level++)
        {
            var before = rig.Completions;
            rig.Load(level);
            var steps = Authoring(level)["solution"]!.AsArray();
            string? problem = null;
            for (var i = 0; i < steps.Count && problem == null; i++)
            {
                var step = steps[i]!;
                var plug = rig.Plug(step["device"]!.GetValue<string>());
                var from = Point(step["from"]);
                // Compares X and Y only; a larger gap means the replay has drifted from the
                // positions the solution was recorded with.
                if (Vector2.Distance(from, new Vector2(plug.Transform.Position.X, plug.Transform.Position.Y)) > 0.05f)
                {
                    problem = $"step {i}: the plug is at {plug.Transform.Position}, not at {from}";
                    break;
                }

                rig.Drag(plug, Point(step["to"]), step["wait"]!.GetValue<float>());
                // A step without a socket only moves the plug, so its seating is not checked.
                var socket = step["socket"]?.GetValue<string>();
                if (socket != null && VoltwiseRig.SocketOf(plug)?.Name != socket)
                {
                    problem = $"step {i}: {step["device"]} did not seat in {socket}";
                }
                else if (i < steps.Count - 1 && rig.Completions != before)
                {
                    problem = $"completed early, after step {i}";
                }
            }

            if (problem == null)
            {
                // Stops at the first completion, then runs on for 1.5 so that a second one would
                // show up as a count of 2.
                rig.Shell.Host.RunUntil(() => rig.Completions != before, 6f);
                rig.Shell.Host.Advance(1.5f);
                if (rig.Completions != before + 1)
                {
                    problem = $"{rig.Completions - before} completions after the stored solution";
                }
            }

            if (problem != null)
            {
                failures.Add($"level {level}: {problem}");
            }
        }

        Assert.Empty(failures);
        // Completing level 49 leaves progress on the last index instead of moving it to 50.
        Assert.Equal(LevelCount - 1, DataManager.GetGame(GameMode.Voltwise)!.CurrentLevel);
    }
}
