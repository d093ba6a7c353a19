/*
 * Converts a level to and from its JSON authoring text, with Write and Read as mirror images that
 * must agree on every property name. Write builds the node tree from the level's puzzle and
 * solution, storing moves as strings. Read collects the bottles into parallel lists, rebuilds the
 * puzzle and parses the moves back, and reports the failures it expects as one exception type.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Septet.LevelForge.Common;

namespace Septet.LevelForge.Quench;

/// <summary>
/// The compact authoring document of a level: the bottles (capacity, starting contents, optional
/// target), the machine flag, the hint and a stored shortest solution ("i>j" pours, "M>j" refills,
/// bottles numbered in layout order).
/// </summary>
public static class QuenchAuthoring
{
    public static string Write(QuenchLevel level)
    {
        var bottles = new JsonArray();
        for (var i = 0; i < level.Puzzle.Count; i++)
        {
            var bottle = new JsonObject
            {
                ["capacity"] = level.Puzzle.Capacities[i],
                ["start"] = level.Puzzle.Start[i],
            };
            // The property is left out for a bottle without a target, which Read turns back into
            // null.
            if (level.Puzzle.Targets[i] is { } target)
            {
                bottle["target"] = target;
            }

            bottles.Add(bottle);
        }

        var solution = new JsonArray();
        foreach (var move in level.Solution)
        {
            solution.Add(move.ToString());
        }

        var json = new JsonObject
        {
            ["level"] = level.Index,
            ["machine"] = level.Puzzle.HasMachine,
            ["bottles"] = bottles,
            ["moves"] = level.Solution.Count,
            ["solution"] = solution,
            ["hint"] = level.Hint,
        };
        return ForgeJson.Write(json);
    }

    /// <summary>Reads a document back; a malformed one is an error naming the file and what is wrong.</summary>
    public static QuenchLevel Read(string text, string source)
    {
        // Wrong node kinds surface as InvalidOperationException from AsArray, AsObject or
        // GetValue, so that type is caught below along with parse errors.
        try
        {
            // Parse returns null for the JSON literal null, hence the explicit check.
            var json = JsonNode.Parse(text)?.AsObject() ?? throw new FormatException("the document is empty");
            var capacities = new List<int>();
            var start = new List<int>();
            var targets = new List<int?>();
            foreach (var bottle in Required(json, "bottles").AsArray())
            {
                var b = bottle?.AsObject() ?? throw new FormatException("a bottle is null");
                capacities.Add(Required(b, "capacity").GetValue<int>());
                start.Add(Required(b, "start").GetValue<int>());
                // Unlike capacity and start, a target may be absent; all three lists still grow
                // together so that one index means one bottle.
                targets.Add(b["target"]?.GetValue<int>());
            }

            var puzzle = new QuenchPuzzle(capacities, start, targets, Required(json, "machine").GetValue<bool>());
            var solution = new List<QuenchMove>();
            foreach (var move in Required(json, "solution").AsArray())
            {
                solution.Add(QuenchMove.Parse(move?.GetValue<string>() ?? throw new FormatException("a move is null")));
            }

            // The stored count guards against a half-made edit: four listed moves beside "moves":
            // 3 are rejected.
            if (Required(json, "moves").GetValue<int>() != solution.Count)
            {
                throw new FormatException("\"moves\" does not match the length of \"solution\"");
            }

            return new QuenchLevel(Required(json, "level").GetValue<int>(), puzzle, solution, Required(json, "hint").GetValue<string>());
        }
        catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException or ArgumentException)
        {
            // Prefixes the source and keeps the first exception as the inner one.
            throw new FormatException($"{source}: {e.Message}", e);
        }
    }

    /// <summary>
    /// The indexer gives null both for an absent property and for an explicit JSON null, so both
    /// are reported as missing.
    /// </summary>
    private static JsonNode Required(JsonObject json, string name) =>
        json[name] ?? throw new FormatException($"\"{name}\" is missing");
}
