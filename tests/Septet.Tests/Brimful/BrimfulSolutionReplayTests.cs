using System.Text.Json.Nodes;
using Septet.Engine.Core;
using Septet.Modes.Brimful;

namespace Septet.Tests.Brimful;

/// <summary>
/// Every shipped level, played press by press from its stored solution through the shell and the real physics,
/// reaches the shell's completion exactly once, for each seed of the drop offsets and at both press cadences.
/// </summary>
public class BrimfulSolutionReplayTests
{
    public const int LevelCount = 100;

    /// <summary>From this level on the order of the presses is the puzzle.</summary>
    public const int FirstPuzzle = 10;

    public static readonly int[] Seeds = [1, 2, 3, 4, 5, 6, 7, 8];

    public static readonly float[] Cadences = [1f, 1.4f];

    [Fact]
    public void Every_level_completes_once_after_its_stored_presses_for_every_seed_and_cadence()
    {
        var rig = new BrimfulRig();
        var failures = new List<string>();
        for (var level = 0; level < LevelCount; level++)
        {
            var presses = BrimfulRig.Authoring(level)["solution"]!["presses"]!.AsArray();
            foreach (var cadence in Cadences)
            {
                foreach (var seed in Seeds)
                {
                    var problem = Attempt(rig, level, presses, seed, cadence);
                    if (problem != null)
                    {
                        failures.Add($"level {level} seed {seed} cadence {cadence}: {problem}");
                    }
                }
            }
        }

        Assert.True(failures.Count == 0, $"{failures.Count} attempts failed:\n" + string.Join("\n", failures));
    }

    // Rules a player might follow without looking at the container: a button at a time or one ball from each in
    // turn, along the row either way or by ball size either way.
    public static readonly (string Name, bool BySize, bool Reversed, bool Turns)[] PlainRules =
    [
        ("smallest first", true, false, false),
        ("largest first", true, true, false),
        ("left to right", false, false, false),
        ("right to left", false, true, false),
        ("turns left to right", false, false, true),
        ("turns right to left", false, true, true),
        ("turns smallest first", true, false, true),
        ("turns largest first", true, true, true),
    ];

    [Fact]
    public void From_level_ten_on_every_plain_rule_loses()
    {
        var rig = new BrimfulRig();
        var wins = new List<string>();
        for (var level = FirstPuzzle; level < LevelCount; level++)
        {
            var doc = BrimfulRig.Authoring(level);
            var radii = doc["buttons"]!.AsArray().Select(b => b!["radius"]!.GetValue<float>()).ToArray();
            var counts = doc["buttons"]!.AsArray().Select(b => b!["count"]!.GetValue<int>()).ToArray();
            var stored = doc["solution"]!["presses"]!.AsArray();
            foreach (var (name, bySize, reversed, turns) in PlainRules)
            {
                var order = bySize ? [.. Enumerable.Range(0, radii.Length).OrderBy(i => radii[i])] : Enumerable.Range(0, radii.Length).ToArray();
                if (reversed)
                {
                    Array.Reverse(order);
                }

                // The same press times as the answer, so only the order differs.
                var presses = new JsonArray();
                var left = (int[])counts.Clone();
                while (presses.Count < stored.Count)
                {
                    foreach (var b in order)
                    {
                        for (var n = turns ? Math.Min(1, left[b]) : left[b]; n > 0; n--, left[b]--)
                        {
                            presses.Add(new JsonObject { ["button"] = b, ["at"] = stored[presses.Count]!["at"]!.GetValue<float>() });
                        }
                    }
                }

                if (Attempt(rig, level, presses, 1, 1f) == null)
                {
                    wins.Add($"level {level}: {name} wins");
                }
            }
        }

        Assert.True(wins.Count == 0, string.Join("\n", wins));
    }

    private static string? Attempt(BrimfulRig rig, int level, JsonArray presses, int seed, float cadence)
    {
        rig.Shell.Load(level);
        Rand.Seed(seed);
        var before = rig.Completions;
        if (!rig.Play(presses, cadence))
        {
            return "a ball reached the floor while pressing";
        }

        if (rig.Completions != before)
        {
            return "completed before the settle wait";
        }

        var settled = rig.Shell.Host.RunUntil(() => rig.Completions != before || rig.Level.IsFail, FillFitLevel.SettleTime + FillFitLevel.CompleteDelay + 0.5f);
        if (!settled)
        {
            return "no verdict after the settle wait";
        }

        if (rig.Level.IsFail)
        {
            return rig.Level.BallWell() ? "a ball reached the floor" : "balls settled above the brim";
        }

        rig.Shell.Host.Advance(0.5f);
        return rig.Completions == before + 1 ? null : $"{rig.Completions - before} completions";
    }
}
