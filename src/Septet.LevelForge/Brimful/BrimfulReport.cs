/*
 * Builds a LevelReport by reading, for each level, its authoring JSON and its committed asset,
 * then running the simulator on that asset. Each pass of the main loop fills one table row and one
 * difficulty point, and adds to per-rule tallies that become the summary lines after the loop.
 * Figures stored in the JSON are set beside fresh simulation results, so a gap between the two
 * shows that a level and its record have drifted apart. BlockOrders supplies the button
 * permutations for the block test.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Septet.LevelForge.Common;

namespace Septet.LevelForge.Brimful;

/// <summary>
/// The measures of every committed Brimful level, as a table and a chart: what the tool found when it made the
/// level, and the plain rules played again on the committed asset over every proof seed and cadence at the stored
/// press times. A rule's cell reads "wins when made / wins played again".
/// </summary>
public static class BrimfulReport
{

    /// <summary>
    /// Levels 0 to count - 1 must all have both files, since a missing one throws and no partial
    /// report is returned.
    /// </summary>
    public static LevelReport Build(string repositoryRoot, int count, IProgress<ForgeStep>? progress)
    {
        // The cells added per level below must follow this column order, with one cell per rule in
        // BrimfulRule.All order.
        var report = new LevelReport("brimful",
            ["lv", "idea", "shape", "buttons", "balls", "difficulty", .. BrimfulRule.All.Select(r => r.Name), "block orders", "even presses", "without"]);
        var difficulty = new List<double>();
        // These three tallies are indexed by a rule's position in BrimfulRule.All and count
        // levels, not wins.
        var stored = new int[BrimfulRule.All.Count];
        var replayed = new int[BrimfulRule.All.Count];
        var unmeasured = new int[BrimfulRule.All.Count];
        var blockLevels = 0;
        var blockLevelsReplayed = 0;
        string? idea = null;
        for (var level = 0; level < count; level++)
        {
            var doc = JsonNode.Parse(File.ReadAllText(Path.Combine(repositoryRoot, ForgePaths.Authoring("brimful", level))))!;
            var asset = File.ReadAllText(Path.Combine(repositoryRoot, ForgePaths.Asset("brimful", level)));
            var m = doc["measures"]!;
            // Single throws on a ball name that is not in BrimfulBall.All, so renaming a ball
            // breaks levels stored under the old name.
            var buttons = doc["buttons"]!.AsArray()
                .Select(b => new BrimfulButtonPlan(BrimfulBall.All.Single(ball => ball.Name == b!["ball"]!.GetValue<string>()), b!["count"]!.GetValue<int>()))
                .ToList();
            // Presses below take their times by position, so this needs at least as many entries
            // as there are balls.
            var times = doc["solution"]!["presses"]!.AsArray().Select(p => p!["at"]!.GetValue<float>()).ToArray();
            var cells = new List<object>
            {
                level, doc["idea"]!.GetValue<string>(), doc["shape"]!.GetValue<string>(), buttons.Count, buttons.Sum(b => b.Count), m["difficulty"]!.GetValue<double>(),
            };
            using (var sim = new BrimfulSimulator(Path.Combine(repositoryRoot, "assets")))
            {
                for (var r = 0; r < BrimfulRule.All.Count; r++)
                {
                    var rule = BrimfulRule.All[r];
                    var wins = m["plainWins"]![rule.Key]?.GetValue<int>();
                    // Only the buttons change, the times stay: counts 2 and 1 played left to right
                    // give buttons 0, 0, 1 at times[0], times[1], times[2].
                    var presses = rule.Sequence(buttons).Select((b, i) => new BrimfulPress(b, times[i])).ToList();
                    var replayWins = BrimfulGenerator.Cadences.Sum(c => BrimfulGenerator.ProofSeeds.Count(s => sim.Run(asset, presses, s, c).Outcome == BrimfulOutcome.Solved));
                    cells.Add($"{wins?.ToString(CultureInfo.InvariantCulture) ?? "-"}/{replayWins}");
                    if (level >= BrimfulGenerator.FirstPuzzle)
                    {
                        // A missing figure is null, and null > 0 is false, so it counts as
                        // unmeasured and not as a loss when made.
                        stored[r] += wins > 0 ? 1 : 0;
                        unmeasured[r] += wins == null ? 1 : 0;
                        replayed[r] += replayWins > 0 ? 1 : 0;
                    }
                }

                // Every order of emptying the buttons one after another, over the proof seeds at the stored times.
                var orders = BlockOrders(buttons.Count);
                // An order counts once however many seeds it wins on, because Any stops at the
                // first solved run; only cadence 1 is tried.
                var winning = orders.Count(order =>
                {
                    var presses = order.SelectMany(b => Enumerable.Repeat(b, buttons[b].Count)).Select((b, i) => new BrimfulPress(b, times[i])).ToList();
                    return BrimfulGenerator.ProofSeeds.Any(s => sim.Run(asset, presses, s, 1f).Outcome == BrimfulOutcome.Solved);
                });
                var storedBlocks = m["blockOrders"]?["winning"]?.GetValue<int>();
                cells.Add($"{storedBlocks?.ToString(CultureInfo.InvariantCulture) ?? "-"}/{winning} of {orders.Count}");
                if (level >= BrimfulGenerator.FirstPuzzle)
                {
                    blockLevels += storedBlocks > 0 ? 1 : 0;
                    blockLevelsReplayed += winning > 0 ? 1 : 0;
                }
            }

            cells.Add(m["evenWins"]?.GetValue<int>().ToString(CultureInfo.InvariantCulture) ?? "-");
            // A negative value is BrimfulPart.Unsolvable, shown as "x" because it is not a
            // fraction.
            cells.Add(string.Join(", ", m["without"]!.AsObject().Select(p => $"{p.Key} {(p.Value!.GetValue<double>() < 0 ? "x" : p.Value!.GetValue<double>().ToString("0.00", CultureInfo.InvariantCulture))}")));
            report.Add([.. cells]);
            difficulty.Add(m["difficulty"]!.GetValue<double>());
            // Marks the first level of each run of equal ideas, so an idea that returns later is
            // marked again.
            if (doc["idea"]!.GetValue<string>() != idea)
            {
                idea = doc["idea"]!.GetValue<string>();
                report.Marks.Add((level, idea));
            }

            progress?.Report(new ForgeStep(level + 1, count));
        }

        report.Series.Add(new ChartSeries("difficulty (failing share of sampled orders)", "#d62728", difficulty));
        for (var r = 0; r < BrimfulRule.All.Count; r++)
        {
            var made = unmeasured[r] > 0 ? $"{stored[r]} when made ({unmeasured[r]} not measured then)" : $"{stored[r]} when made";
            report.Summary.Add($"levels from {BrimfulGenerator.FirstPuzzle} on that {BrimfulRule.All[r].Name} wins at least once in {BrimfulGenerator.ProofSeeds.Length * BrimfulGenerator.Cadences.Length} attempts: {made}, {replayed[r]} played again");
        }

        report.Summary.Add($"levels from {BrimfulGenerator.FirstPuzzle} on that some order of emptying the buttons one after another wins (proof seeds, stored times): {blockLevels} when made, {blockLevelsReplayed} played again");
        return report;
    }

    /// <summary>
    /// Returns all n! permutations by extending each partial order with every button not yet in it:
    /// for n = 3 the list grows 1, 3, 6, 6. Each added button multiplies the simulations per level.
    /// </summary>
    private static List<int[]> BlockOrders(int n)
    {
        // The single empty order is the seed; starting from an empty list would leave nothing to
        // extend.
        var all = new List<int[]> { Array.Empty<int>() };
        for (var k = 0; k < n; k++)
        {
            all = [.. all.SelectMany(o => Enumerable.Range(0, n).Where(b => !o.Contains(b)).Select(b => (int[])[.. o, b]))];
        }

        return all;
    }
}
