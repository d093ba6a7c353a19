/*
 * Converts a level document to JSON text and makes independent copies of it in memory. Write
 * builds a node tree with ToJson and hands it to ForgeJson for the text, while the public Copy
 * goes from object to object without JSON text. Both list the document's fields by hand, so a new
 * field must be added to each or it is silently lost.
 */
using System.Text.Json.Nodes;
using Septet.LevelForge.Common;

namespace Septet.LevelForge.Slideout;

/// <summary>Writes a level document with its keys in the format's order.</summary>
public static class SlideoutDocument
{
    public static string Write(Root root) => ForgeJson.Write(ToJson(root));

    /// <summary>
    /// Builds a new tree on each call and leaves the root unchanged. The arrays are filled first so
    /// that the final initializer can set the key order in one place.
    /// </summary>
    public static JsonObject ToJson(Root root)
    {
        var steps = new JsonArray();
        foreach (var s in root.Solution.Steps)
        {
            steps.Add(Cell(s.X, s.Y));
        }

        var tiles = new JsonArray();
        foreach (var t in root.Tiles)
        {
            tiles.Add(new JsonObject { ["position"] = Cell(t.Position.X, t.Position.Y), ["direction"] = t.Direction });
        }

        var saws = new JsonArray();
        foreach (var s in root.Saws)
        {
            saws.Add(new JsonObject { ["position"] = Cell(s.Position.X, s.Position.Y) });
        }

        var rotators = new JsonArray();
        foreach (var r in root.Rotators)
        {
            var hands = new JsonArray();
            foreach (var hand in r.Hands)
            {
                hands.Add(hand);
            }

            rotators.Add(new JsonObject { ["position"] = Cell(r.Position.X, r.Position.Y), ["hands"] = hands, ["direction"] = r.Direction });
        }

        // JsonObject keeps its keys in the order they are added, so the order of these entries is
        // the order in the written document.
        return new JsonObject
        {
            ["size"] = new JsonObject { ["width"] = root.Size.Width, ["height"] = root.Size.Height },
            ["solution"] = new JsonObject { ["steps"] = steps },
            ["tiles"] = tiles,
            ["saws"] = saws,
            ["walls"] = Copy(root.Walls),
            ["bombs"] = Copy(root.Bombs),
            ["locks"] = Copy(root.Locks),
            ["rotators"] = rotators,
            ["colors"] = Copy(root.Colors),
            ["offset"] = new JsonObject { ["x"] = root.Offset.X, ["y"] = root.Offset.Y },
            ["moves"] = root.Moves,
        };
    }

    /// <summary>A deep copy, the same as writing the document and reading it back, without the text between.</summary>
    public static Root Copy(Root root) => new()
    {
        Size = new Size { Width = root.Size.Width, Height = root.Size.Height },
        Solution = new Solution { Steps = root.Solution.Steps.ConvertAll(s => new Step { X = s.X, Y = s.Y }) },
        Tiles = root.Tiles.ConvertAll(t => new Tile { Position = At(t.Position), Direction = t.Direction }),
        Saws = root.Saws.ConvertAll(s => new Saw { Position = At(s.Position) }),
        Walls = root.Walls.ConvertAll(w => w?.DeepClone()),
        Bombs = root.Bombs.ConvertAll(b => b?.DeepClone()),
        Locks = root.Locks.ConvertAll(l => l?.DeepClone()),
        Rotators = root.Rotators.ConvertAll(r => new Rotator { Position = At(r.Position), Hands = [.. r.Hands], Direction = r.Direction }),
        Colors = root.Colors.ConvertAll(c => c?.DeepClone()),
        Offset = new Offset { X = root.Offset.X, Y = root.Offset.Y },
        Moves = root.Moves,
    };

    /// <summary>
    /// Gives each copied tile, saw and rotator its own Position, so moving one in the copy does not
    /// move it in the source.
    /// </summary>
    private static Position At(Position p) => new() { X = p.X, Y = p.Y };

    private static JsonObject Cell(int x, int y) => new() { ["x"] = x, ["y"] = y };

    /// <summary>
    /// Clones each node because a JsonNode can have only one parent: adding one that already sits
    /// in another tree throws. Null entries stay null, so the indexes are kept.
    /// </summary>
    private static JsonArray Copy(List<JsonNode?> items)
    {
        var array = new JsonArray();
        foreach (var item in items)
        {
            array.Add(item?.DeepClone());
        }

        return array;
    }
}
