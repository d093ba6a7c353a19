/*
 * Turns small text drawings into the JSON level documents and boards that the tests run on.
 * Document builds the JSON, and Board and Layout both serialise it and hand the text to
 * SlideoutReader, so a drawing is parsed as text just as a level read from disk is. Board has the
 * stored solution checked as well, while Layout switches that check off for drawings that come
 * without steps.
 */
using System.Text.Json.Nodes;
using Septet.LevelForge.Slideout;

namespace Septet.LevelForge.Tests.Slideout;

/// <summary>Small level documents written the way an author would, for the reader and solver tests.</summary>
internal static class Boards
{
    /// <summary>A document of <paramref name="rows"/> drawn top row first: arrows ^ v &lt; &gt;, '#' wall, 'o' saw, '@' hub, '.' empty.</summary>
    public static JsonObject Document(string[] rows, (int X, int Y, int[] Hands)[]? rotators = null, (int X, int Y)[]? steps = null)
    {
        var height = rows.Length;
        // The first row sets the width: a shorter row further down would fail on the index, and a
        // longer one would lose its extra characters.
        var width = rows[0].Length;
        var tiles = new JsonArray();
        var walls = new JsonArray();
        var saws = new JsonArray();
        for (var r = 0; r < height; r++)
        {
            for (var x = 0; x < width; x++)
            {
                // Rows are drawn top first while y counts upwards, so with three rows the first
                // gets y = 2 and the last y = 0.
                var y = height - 1 - r;
                var cell = new JsonObject { ["x"] = x, ["y"] = y };
                // The position in this string is the direction number: v is 0, < is 1, ^ is 2 and
                // > is 3, with -1 for other characters. Reordering the string would turn the
                // tiles.
                var direction = "v<^>".IndexOf(rows[r][x]);
                if (direction >= 0)
                {
                    // Tiles join the array in reading order, top row first and left to right,
                    // which fixes the tile indexes.
                    tiles.Add(new JsonObject { ["position"] = cell, ["direction"] = direction });
                }
                else if (rows[r][x] == '#')
                {
                    walls.Add(new JsonObject { ["position"] = cell });
                }
                else if (rows[r][x] == 'o')
                {
                    saws.Add(new JsonObject { ["position"] = cell });
                }
            }
        }

        // An '@' in the drawing adds nothing to the document; a rotator exists only if it is
        // passed in here with its hub and hands.
        var rotatorArray = new JsonArray();
        foreach (var (x, y, hands) in rotators ?? [])
        {
            var handArray = new JsonArray();
            foreach (var hand in hands)
            {
                handArray.Add(hand);
            }

            rotatorArray.Add(new JsonObject { ["position"] = new JsonObject { ["x"] = x, ["y"] = y }, ["hands"] = handArray, ["direction"] = 2 });
        }

        var stepArray = new JsonArray();
        foreach (var (x, y) in steps ?? [])
        {
            stepArray.Add(new JsonObject { ["x"] = x, ["y"] = y });
        }

        return new JsonObject
        {
            ["size"] = new JsonObject { ["width"] = width, ["height"] = height },
            ["solution"] = new JsonObject { ["steps"] = stepArray },
            ["tiles"] = tiles,
            ["saws"] = saws,
            ["walls"] = walls,
            ["bombs"] = new JsonArray(),
            ["locks"] = new JsonArray(),
            ["rotators"] = rotatorArray,
            ["colors"] = new JsonArray(),
            ["offset"] = new JsonObject { ["x"] = 0, ["y"] = 0 },
            ["moves"] = stepArray.Count,
        };
    }

    /// <summary>
    /// The steps must clear the board, since the reader refuses a solution that leaves tiles.
    /// </summary>
    public static SlideoutBoard Board(string[] rows, (int X, int Y, int[] Hands)[]? rotators = null, (int X, int Y)[]? steps = null) =>
        SlideoutReader.ReadBoard(Document(rows, rotators, steps).ToJsonString(), "test.json");

    /// <summary>The layout alone, its solution not yet known.</summary>
    public static SlideoutBoard Layout(string[] rows, (int X, int Y, int[] Hands)[]? rotators = null) =>
        SlideoutBoard.FromRoot(SlideoutReader.Parse(Document(rows, rotators).ToJsonString(), "test.json"), "test.json", checkSolution: false);
}
