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
    // turn, along the row either way, from the middle outwards or the ends inwards (either side first), or by ball
    // size either way.
    public static readonly (string Name, string Order, bool Reversed, bool Turns)[] PlainRules =
    [
        ("smallest first", "size", false, false),
        ("largest first", "size", true, false),
        ("left to right", "row", false, false),
        ("right to left", "row", true, false),
        ("turns left to right", "row", false, true),
        ("turns right to left", "row", true, true),
        ("turns smallest first", "size", false, true),
        ("turns largest first", "size", true, true),
        ("middle out, left first", "middle", false, false),
        ("middle out, right first", "middle", true, false),
        ("ends in, left first", "ends", false, false),
        ("ends in, right first", "ends", true, false),
        ("turns middle out, left first", "middle", false, true),
        ("turns middle out, right first", "middle", true, true),
        ("turns ends in, left first", "ends", false, true),
        ("turns ends in, right first", "ends", true, true),
    ];

    /// <summary>The order a rule visits the buttons in.</summary>
    public static int[] RuleOrder(string kind, bool reversed, float[] radii)
    {
        var n = radii.Length;
        var middle = (n - 1) / 2.0;
        var all = Enumerable.Range(0, n);
        if (kind is "middle" or "ends")
        {
            var sign = kind == "middle" ? 1 : -1;
            return [.. all.OrderBy(i => sign * Math.Abs(i - middle)).ThenBy(i => reversed ? -i : i)];
        }

        var order = kind == "size" ? [.. all.OrderBy(i => radii[i])] : all.ToArray();
        if (reversed)
        {
            Array.Reverse(order);
        }

        return order;
    }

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
            foreach (var (name, kind, reversed, turns) in PlainRules)
            {
                var order = RuleOrder(kind, reversed, radii);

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
