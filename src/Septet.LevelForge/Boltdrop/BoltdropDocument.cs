/*
 * Turns a forged level into JSON text and reads its plan and key orders back. Write and Read share
 * their property names and enum member names, so a rename on one side makes stored documents
 * unreadable. Read ignores the cell count, the measures and what the level introduces, and takes
 * only the key from each step.
 */
using System.Text.Json.Nodes;
using Septet.LevelForge.Common;

namespace Septet.LevelForge.Boltdrop;

/// <summary>The authoring document of a level: its corridor, its proven pulls with their waits, a losing order, and its measures.</summary>
public static class BoltdropDocument
{
    public static string Write(ForgedLevel level)
    {
        var p = level.Plan;
        var doc = new JsonObject
        {
            ["cells"] = p.Cells,
            ["floor"] = Names(p.Floor),
            ["upper"] = Names(p.Upper),
            ["gates"] = Names(p.Gates),
            ["ledges"] = Names(p.Ledges),
            ["introduces"] = level.Measures.Introduces,
            ["solution"] = new JsonObject { ["steps"] = Steps(level.Solution) },
        };
        // The two top arrays are written together or not at all, because Read takes the presence
        // of "top" as proof that "topLedges" is there too.
        if (p.IsTower || p.TopLedges.Any(k => k != KeyKind.None))
        {
            doc["top"] = Names(p.Top);
            doc["topLedges"] = Names(p.TopLedges);
        }

        if (level.Losing != null)
        {
            doc["losing"] = new JsonObject { ["steps"] = Steps(level.Losing) };
        }

        var m = level.Measures;
        doc["measures"] = new JsonObject
        {
            ["keys"] = m.Keys,
            ["hazards"] = m.Hazards,
            ["winningOrders"] = m.WinningOrders,
            ["orders"] = m.Orders,
            ["seconds"] = m.Seconds,
        };
        return ForgeJson.Write(doc);
    }

    /// <summary>The plan and the two stored orders of an authoring document.</summary>
    public static (BoltdropPlan Plan, string[] Solution, string[]? Losing) Read(string text)
    {
        // Parse gives null for the JSON literal null, which becomes a FormatException here;
        // malformed text already throws inside Parse.
        var doc = JsonNode.Parse(text) ?? throw new FormatException("empty document");
        // Order is kept, so an entry's position is its index in the plan. An unknown or
        // differently cased name makes Enum.Parse throw.
        T[] Enums<T>(string name)
            where T : struct, Enum =>
            doc[name]!.AsArray().Select(n => Enum.Parse<T>(n!.GetValue<string>())).ToArray();
        // The waits and the tap or drag action are dropped here.
        string[] Order(string name) => doc[name]!["steps"]!.AsArray().Select(s => s!["key"]!.GetValue<string>()).ToArray();
        var floor = Enums<Thing>("floor");
        var plan = doc["top"] != null
            ? new BoltdropPlan(floor, Enums<Thing>("upper"), Enums<KeyKind>("gates"), Enums<KeyKind>("ledges"), Enums<Thing>("top"), Enums<KeyKind>("topLedges"))
            : new BoltdropPlan(floor, Enums<Thing>("upper"), Enums<KeyKind>("gates"), Enums<KeyKind>("ledges"));
        return (plan, Order("solution"), doc["losing"] != null ? Order("losing") : null);
    }

    private static JsonArray Names<T>(T[] values)
        where T : struct, Enum
    {
        var a = new JsonArray();
        foreach (var v in values)
        {
            a.Add(v.ToString());
        }

        return a;
    }

    /// <summary>
    /// The action is stored as a word for the reader; the wait is the pause in seconds before that
    /// pull.
    /// </summary>
    private static JsonArray Steps(IReadOnlyList<BoltdropStep> steps)
    {
        var a = new JsonArray();
        foreach (var s in steps)
        {
            a.Add(new JsonObject { ["key"] = s.Key, ["action"] = s.Drag ? "drag" : "tap", ["wait"] = s.Wait });
        }

        return a;
    }
}
