/*
 * Reads the stored difficulty of the committed Voltwise levels and checks how it develops over the
 * set. Nothing is generated or solved here, so the results change only with the documents or the
 * plan's constants. One test compares levels with the latest breather, the other compares averages
 * of ten levels.
 */
using System.Text.Json.Nodes;
using Septet.LevelForge.Common;
using Septet.LevelForge.Voltwise;

namespace Septet.LevelForge.Tests.Voltwise;

/// <summary>The committed levels' difficulty rises across the set, with marked breathers in between.</summary>
public class VoltwiseRampTests
{
    /// <summary>
    /// Drags is the document's "moves" measure, and Breather is true when its idea text starts with
    /// that word.
    /// </summary>
    private sealed record Rated(int Index, double Difficulty, int Drags, bool Breather);

    private static readonly Rated[] Levels = Read();

    private static Rated[] Read()
    {
        var root = ForgePaths.FindRepositoryRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("tests run outside the repository");
        var levels = new Rated[VoltLevelPlan.LevelCount];
        for (var i = 0; i < levels.Length; i++)
        {
            var doc = JsonNode.Parse(File.ReadAllText(Path.Combine(root, ForgePaths.Authoring("voltwise", i))))!;
            var measures = doc["measures"]!;
            levels[i] = new Rated(i, measures["difficulty"]!.GetValue<double>(), measures["moves"]!.GetValue<int>(), doc["idea"]!.GetValue<string>().StartsWith("Breather", StringComparison.Ordinal));
        }

        return levels;
    }

    [Fact]
    public void From_the_tenth_level_no_level_but_a_breather_is_easier_than_the_breather_before_it_and_none_takes_one_drag()
    {
        // Holds the latest breather, and stays null until the first one, so levels before it have
        // no lower bound.
        Rated? breather = null;
        foreach (var level in Levels.Skip(VoltLevelPlan.NaiveFailsFrom))
        {
            Assert.True(level.Drags >= 2, $"level {level.Index} takes a single drag");
            if (level.Breather)
            {
                // Levels is indexed by level number, so this finds the level before even when Skip
                // left it out.
                Assert.True(level.Difficulty < Levels[level.Index - 1].Difficulty, $"breather {level.Index} is no easier than the level before it");
                breather = level;
                continue;
            }

            Assert.True(breather == null || level.Difficulty >= breather.Difficulty, $"level {level.Index} ({level.Difficulty}) is easier than breather {breather?.Index} ({breather?.Difficulty})");
        }

        // Without a breather the comparisons above would pass unchecked.
        Assert.Contains(Levels.Skip(VoltLevelPlan.NaiveFailsFrom), l => l.Breather);
    }

    [Fact]
    public void Each_decade_is_harder_on_average_than_the_one_before_and_the_last_fifth_is_the_hardest()
    {
        // Fifty levels give five means, with means[0] covering levels 0 to 9.
        var means = Levels.Chunk(10).Select(d => d.Average(l => l.Difficulty)).ToArray();
        for (var d = 1; d < means.Length; d++)
        {
            Assert.True(means[d] > means[d - 1], $"decade {d} averages {means[d]:0.00}, not above {means[d - 1]:0.00}");
        }

        // Every level of the last fifth but its breathers is at least as hard as the decade before it on average.
        var last = Levels[(Levels.Length * 4 / 5)..];
        // With fifty levels, last holds 40 to 49 and means[^2] is the average of 30 to 39.
        Assert.All(last.Where(l => !l.Breather), l => Assert.True(l.Difficulty >= means[^2], $"late level {l.Index} ({l.Difficulty}) is easier than the decade before averages"));
    }
}
