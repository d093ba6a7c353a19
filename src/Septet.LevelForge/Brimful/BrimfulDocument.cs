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
                ["naiveFails"] = level.NaiveFails,
            },
        };
        return ForgeJson.Write(doc);
    }

    /// <summary>The presses as button numbers, for example "0 0 1 1 1".</summary>
    public static string OrderText(BrimfulLevel level) =>
        string.Join(" ", level.Solution.Select(p => p.Button.ToString(CultureInfo.InvariantCulture)));
}
