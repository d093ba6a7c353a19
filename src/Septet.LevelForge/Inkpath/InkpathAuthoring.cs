/*
 * Turns an Inkpath board into a JSON document and back, so a level and its solution can be stored
 * and replayed. Writing walks the board's walls and pairs, and derives each pair's points from its
 * cells through the board's own Polyline. Reading checks the shape of walls and pairs first,
 * builds the board from them, and only then compares the stored points with what that board
 * yields. The two directions share key names and the two-number array form, so a change to one
 * needs the same change in the other.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Septet.LevelForge.Common;

namespace Septet.LevelForge.Inkpath;

/// <summary>
/// The authoring document of a level: the grid, the walls (end corners of each straight run along a grid line), and per pair its id, colour, the cells of
/// its intended path and that path as world points (its ends and turns) — the stored solution a test drags along.
/// </summary>
public static class InkpathAuthoring
{
    public static string Write(InkpathBoard board)
    {
        var walls = new JsonArray();
        foreach (var wall in board.Walls)
        {
            // Corner makes a new array per call, which matters because a JsonNode can have only
            // one parent.
            walls.Add(new JsonObject { ["from"] = Corner(wall.From), ["to"] = Corner(wall.To) });
        }

        var pairs = new JsonArray();
        foreach (var pair in board.Pairs)
        {
            var cells = new JsonArray();
            foreach (var c in pair.Path)
            {
                cells.Add(Cell(c));
            }

            var path = new JsonArray();
            // These points repeat what the cells already imply; Read recomputes them the same way
            // and rejects a document where they differ.
            foreach (var p in board.Polyline(pair))
            {
                path.Add(new JsonArray(p.X, p.Y));
            }

            pairs.Add(new JsonObject { ["id"] = pair.Id, ["color"] = pair.Color, ["cells"] = cells, ["path"] = path });
        }

        var json = new JsonObject
        {
            ["level"] = board.Index,
            ["cols"] = board.Cols,
            ["rows"] = board.Rows,
            ["walls"] = walls,
            ["pairs"] = pairs,
        };
        return ForgeJson.Write(json);
    }

    /// <summary>Reads a document back; a malformed one is an error naming the file and what is wrong.</summary>
    public static InkpathBoard Read(string text, string source)
    {
        try
        {
            // The text "null" parses to a null node and is reported here; blank text fails inside
            // Parse as a JsonException instead.
            var json = JsonNode.Parse(text)?.AsObject() ?? throw new FormatException("the document is empty");
            var walls = new List<InkpathWall>();
            foreach (var wall in Required(json, "walls").AsArray())
            {
                var w = wall?.AsObject() ?? throw new FormatException("a wall is null");
                var from = ReadCorner(Required(w, "from"));
                var to = ReadCorner(Required(w, "to"));
                // Exactly one coordinate must change. (2,1) to (2,4) gives false == true and
                // passes; (2,1) to (3,4) gives true == true and (2,1) to (2,1) gives false ==
                // false, so slanted and zero-length walls are both refused.
                if ((from.X != to.X) == (from.Y != to.Y))
                {
                    throw new FormatException($"a wall from {from} to {to} does not run along one grid line");
                }

                walls.Add(new InkpathWall(from, to));
            }

            var pairs = new List<InkpathPair>();
            foreach (var pair in Required(json, "pairs").AsArray())
            {
                var p = pair?.AsObject() ?? throw new FormatException("a pair is null");
                var cells = new List<GridCell>();
                foreach (var c in Required(p, "cells").AsArray())
                {
                    cells.Add(ReadCell(c ?? throw new FormatException("a cell is null")));
                }

                if (cells.Count < 2)
                {
                    throw new FormatException("a pair's path needs at least two cells");
                }

                pairs.Add(new InkpathPair(Required(p, "id").GetValue<int>(), Required(p, "color").GetValue<string>(), cells));
            }

            var board = new InkpathBoard(
                Required(json, "level").GetValue<int>(), Required(json, "cols").GetValue<int>(), Required(json, "rows").GetValue<int>(), walls, pairs);

            // The stored points must be the cells' path, or a replay would test something else than the board.
            var stored = Required(json, "pairs").AsArray();
            // Index i matches in both lists because the loop above added one pair per array
            // element, in order, or threw.
            for (var i = 0; i < pairs.Count; i++)
            {
                var points = new List<Vector2>();
                foreach (var point in Required(stored[i]!.AsObject(), "path").AsArray())
                {
                    var xy = point!.AsArray();
                    points.Add(new Vector2(xy[0]!.GetValue<float>(), xy[1]!.GetValue<float>()));
                }

                // Count, order and exact float values must agree, with no tolerance, so editing
                // "cells" by hand means updating "path" too.
                if (!points.SequenceEqual(board.Polyline(pairs[i])))
                {
                    throw new FormatException($"pair {pairs[i].Id}: \"path\" does not follow its \"cells\"");
                }
            }

            return board;
        }
        catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException or ArgumentException or NullReferenceException)
        {
            // Wrong node kinds, short arrays and null elements surface as the exception types
            // filtered above, so callers see one type, with the cause kept inside.
            throw new FormatException($"{source}: {e.Message}", e);
        }
    }

    private static JsonArray Cell(GridCell c) => new(c.Col, c.Row);

    private static JsonArray Corner(GridCorner c) => new(c.X, c.Y);

    private static GridCorner ReadCorner(JsonNode node)
    {
        // Corners share the cell's two-integer form, so a malformed corner is reported with the
        // cell message.
        var c = ReadCell(node);
        return new GridCorner(c.Col, c.Row);
    }

    private static GridCell ReadCell(JsonNode node)
    {
        var a = node.AsArray();
        if (a.Count != 2)
        {
            throw new FormatException("a cell is [col, row]");
        }

        return new GridCell(a[0]!.GetValue<int>(), a[1]!.GetValue<int>());
    }

    /// <summary>
    /// An absent key and an explicit JSON null both index to null, so both count as missing.
    /// </summary>
    private static JsonNode Required(JsonObject json, string name) =>
        json[name] ?? throw new FormatException($"\"{name}\" is missing");
}
