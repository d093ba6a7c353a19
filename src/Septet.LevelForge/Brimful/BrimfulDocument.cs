using System.Globalization;
using System.Text.Json.Nodes;
using Septet.LevelForge.Common;

namespace Septet.LevelForge.Brimful;

/// <summary>
/// The authoring record of a level: its idea, container, buttons, the stored solution (each press's button and
/// time in seconds after the level starts) and the measures the generator found. The game reads only the asset.
/// </summary>
public static class BrimfulDocument
{
    public static string Write(BrimfulLevel level)
    {
        var buttons = new JsonArray();
        foreach (var b in level.Buttons)
        {
            buttons.Add(new JsonObject { ["ball"] = b.Ball.Name, ["radius"] = b.Ball.Radius, ["count"] = b.Count });
        }

        var presses = new JsonArray();
        foreach (var p in level.Solution)
        {
            presses.Add(new JsonObject { ["button"] = p.Button, ["at"] = p.At });
        }

        var doc = new JsonObject
        {
            ["level"] = level.Index,
            ["idea"] = level.Idea,
            ["shape"] = level.Container.Shape,
            ["brim"] = level.Container.Brim,
            ["buttons"] = buttons,
            ["solution"] = new JsonObject { ["presses"] = presses, ["order"] = OrderText(level) },
            ["measures"] = new JsonObject
            {
                ["difficulty"] = Math.Round(level.Difficulty, 3),
                ["sampledOrders"] = level.SampledOrders,
                ["failingOrders"] = level.FailingOrders,
                ["plainWins"] = PlainWins(level),
                ["blockOrders"] = new JsonObject { ["orders"] = Factorial(level.Buttons.Count), ["winning"] = level.BlockOrders },
                ["without"] = Parts(level),
            },
        };
        if (level.EvenWins >= 0)
        {
            // The answer waits for the seal: how often the same presses win when evenly spaced (of the proof seeds).
            doc["measures"]!["evenWins"] = level.EvenWins;
        }

        return ForgeJson.Write(doc);
    }

    private static int Factorial(int n) => n <= 1 ? 1 : n * Factorial(n - 1);

    private static JsonObject PlainWins(BrimfulLevel level)
    {
        var wins = new JsonObject { ["attempts"] = BrimfulGenerator.ProofSeeds.Length * BrimfulGenerator.Cadences.Length };
        for (var r = 0; r < BrimfulRule.All.Count; r++)
        {
            wins[BrimfulRule.All[r].Key] = level.Plain.Wins[r];
        }

        return wins;
    }

    // Each part of the container and the difficulty left without it (-1: the stored answer then loses).
    private static JsonObject Parts(BrimfulLevel level)
    {
        var parts = new JsonObject();
        foreach (var part in level.Parts)
        {
            parts[part.Name] = Math.Round(part.DifficultyWithout, 3);
        }

        return parts;
    }

    /// <summary>The presses as button numbers, for example "0 0 1 1 1".</summary>
    public static string OrderText(BrimfulLevel level) =>
        string.Join(" ", level.Solution.Select(p => p.Button.ToString(CultureInfo.InvariantCulture)));
}
