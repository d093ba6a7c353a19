/*
 * Tests that the reader accepts a consistent level document and refuses faulty ones with a message
 * naming the file and the place. Faults pairs a fault name with a piece of the expected message;
 * Broken takes a valid document from Boards, applies the named fault and returns the JSON text.
 * Each fault is kept apart from other errors, so that the reader reports the one under test.
 */
using System.Text.Json.Nodes;
using Septet.LevelForge.Slideout;

namespace Septet.LevelForge.Tests.Slideout;

public class SlideoutReaderTests
{
    /// <summary>
    /// A single tile at the centre, (1, 1), pointing right with a free way out, so one tap clears
    /// the board. The cells and counts in the expected messages follow from this drawing.
    /// </summary>
    private static readonly string[] Rows = ["...", ".>.", "..."];

    /// <summary>
    /// The first string must match a case in Broken exactly; the second need only appear somewhere
    /// in the message.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "tiles[1] = tiles[0]", "two tiles on cell (1, 1)" },
        { "direction 4", "$.tiles[0].direction: 4 is not a direction" },
        { "tile outside", "$.tiles[0].position: (3, 1) is outside the 3 x 3 board" },
        { "unknown root field", "unknown field \"speed\"" },
        { "unknown tile field", "$.tiles[0]: unknown field \"color\"" },
        { "missing moves", "$: missing field \"moves\"" },
        { "fractional x", "$.tiles[0].position.x: expected a 32-bit integer, got the number 1.5" },
        { "tile on wall", "cell (1, 1) already holds a wall" },
        { "hand without tile", "$.rotators[0].hands[0]: no tile on cell (1, 0)" },
        { "hub on edge", "$.rotators[0].position: hub (0, 1) must have all eight neighbouring cells" },
        { "size too big", "$.size: 11 x 3 cells" },
        { "bombs", "$.bombs: this game has no bombs" },
        { "colour name", "$.colors[0]: expected one of blue, green, red, yellow" },
        { "moves mismatch", "$.moves: 5, but the solution has 1 steps" },
        { "solution leaves tiles", "$.solution: 1 tiles are left after the last step" },
        { "solution taps nothing", "$.solution.steps[0]: the tap on (0, 0) does nothing (Miss)" },
        { "offset off lattice", "$.offset: (0.25, 0) must be multiples of 0.5" },
        { "broken json", "not valid JSON (line 1" },
    };

    [Fact]
    public void A_consistent_document_reads_back()
    {
        // The single step taps the only tile, so this is the valid document that the faults start
        // from.
        var board = Boards.Board(Rows, steps: [(1, 1)]);

        Assert.Equal(new Cell(1, 1), Assert.Single(board.Tiles).Cell);
        Assert.Equal(Directions.Right, board.Tiles[0].Direction);
        Assert.Equal([new Cell(1, 1)], board.Solution);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Faulty_documents_are_refused_with_file_and_reason(string fault, string reason)
    {
        var json = Broken(fault);

        var e = Assert.Throws<SlideoutDocumentException>(() => SlideoutReader.ReadBoard(json, "levels/7.json"));

        Assert.Equal("levels/7.json", e.File);
        Assert.Contains(reason, e.Message);
        // Besides being available as File, the file name must lead the message, so that the
        // printed text alone tells which level is at fault.
        Assert.StartsWith("levels/7.json: ", e.Message);
    }

    private static string Broken(string fault)
    {
        var doc = Boards.Document(Rows, steps: [(1, 1)]);
        // This is the node inside the document and not a copy, so the edits to it below change
        // what is serialised at the end.
        var tile = doc["tiles"]![0]!.AsObject();
        switch (fault)
        {
            case "tiles[1] = tiles[0]":
                // A JSON node can have only one parent, so adding the same tile again would throw;
                // the clone gives a second tile on the same cell.
                doc["tiles"]!.AsArray().Add(tile.DeepClone());
                break;
            case "direction 4":
                tile["direction"] = 4;
                break;
            case "tile outside":
                tile["position"]!["x"] = 3;
                break;
            case "unknown root field":
                doc["speed"] = 3;
                break;
            case "unknown tile field":
                tile["color"] = "red";
                break;
            case "missing moves":
                doc.Remove("moves");
                break;
            case "fractional x":
                tile["position"]!["x"] = 1.5;
                break;
            case "tile on wall":
                doc["walls"]!.AsArray().Add(new JsonObject { ["position"] = new JsonObject { ["x"] = 1, ["y"] = 1 } });
                break;
            case "hand without tile":
                // Hand 0 points down from hub (1, 1) to the empty cell (1, 0). The tile stood on
                // the hub itself, so it moves up to (1, 2), and the solution step moves with it to
                // keep tapping a tile.
                doc["rotators"]!.AsArray().Add(Rotator(1, 1, 0));
                tile["position"]!["y"] = 2;
                doc["solution"]!["steps"]![0]!["y"] = 2;
                break;
            case "hub on edge":
                // Hand 3 points right from (0, 1) to the tile on (1, 1), so the hand is satisfied
                // and only the hub's place on the left edge is wrong.
                doc["rotators"]!.AsArray().Add(Rotator(0, 1, 3));
                break;
            case "size too big":
                doc["size"]!["width"] = 11;
                break;
            case "bombs":
                doc["bombs"]!.AsArray().Add(new JsonObject());
                break;
            case "colour name":
                doc["colors"]!.AsArray().Add("purple");
                break;
            case "moves mismatch":
                doc["moves"] = 5;
                break;
            case "solution leaves tiles":
                doc["solution"]!["steps"]!.AsArray().Clear();
                // Set along with the emptied steps, because otherwise the count of moves would
                // disagree with the solution as well.
                doc["moves"] = 0;
                break;
            case "solution taps nothing":
                // Moves the tap to (0, 0), an empty cell, while the number of steps still agrees
                // with moves.
                doc["solution"]!["steps"]![0]!["x"] = 0;
                doc["solution"]!["steps"]![0]!["y"] = 0;
                break;
            case "offset off lattice":
                doc["offset"]!["x"] = 0.25;
                break;
            case "broken json":
                // Returned as raw text, because a JsonObject cannot be serialised into a document
                // that breaks off in the middle.
                return "{ \"size\": ";
            default:
                // A name in Faults without a case here stops with an error that names it, instead
                // of handing back the valid document.
                throw new ArgumentException(fault);
        }

        return doc.ToJsonString();
    }

    /// <summary>
    /// Builds a rotator with one hand, given as a direction number: 0 is down and 3 is right.
    /// </summary>
    private static JsonObject Rotator(int x, int y, int hand) => new()
    {
        ["position"] = new JsonObject { ["x"] = x, ["y"] = y },
        ["hands"] = new JsonArray(hand),
        ["direction"] = 0,
    };
}
