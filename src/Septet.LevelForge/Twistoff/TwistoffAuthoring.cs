/*
 * Turns a finished level into a JSON document and rebuilds the board from one. Write replays the
 * stored solution on a fresh model, because tap points and the tally of gone pieces come from the
 * model and not from the level. ReadBoard takes back the size, holes and pieces only, leaving the
 * solution and measures unread. The two share key names and the cell format, so a change to either
 * side needs the same change in the other.
 */
using System.Text.Json.Nodes;
using Septet.LevelForge.Common;

namespace Septet.LevelForge.Twistoff;

/// <summary>
/// The authoring document of a level: the lattice, holes and pieces it was built from, its stored solution
/// (each move with the world points to tap and how many pieces are gone after it) and its measures.
/// </summary>
public static class TwistoffAuthoring
{
    public static string Write(TwistoffLevel level)
    {
        var b = level.Board;
        var model = new TwistoffModel(b);
        var holes = new JsonArray();
        for (var h = 0; h < b.Holes.Count; h++)
        {
            // A hole's place in this array is the number that "from" and "to" refer to, so the
            // board's order has to be kept. The kind goes out by name, which ReadBoard parses
            // back.
            holes.Add(new JsonObject { ["x"] = b.Holes[h].X, ["y"] = b.Holes[h].Y, ["kind"] = b.Kinds[h].ToString() });
        }

        var pieces = new JsonArray();
        foreach (var p in b.Pieces)
        {
            // The colour is stored as the palette entry itself, not its index; ReadBoard searches
            // the palette to get the index again.
            pieces.Add(new JsonObject
            {
                ["cells"] = Cells(p.Cells),
                ["holes"] = Cells(p.Holes),
                ["layer"] = p.Layer,
                ["colour"] = TwistoffPalette.Colours[p.Colour],
            });
        }

        // Play yields the start position followed by one position per move, so a solution of 3
        // moves gives 4 entries. A null result stops the write, since the steps below could not be
        // filled in.
        var line = TwistoffSolver.Play(model, level.Solution) ?? throw new InvalidOperationException($"level {level.Index}: the stored solution does not play");
        var steps = new JsonArray();
        for (var i = 0; i < level.Solution.Count; i++)
        {
            var m = level.Solution[i];
            // Entry i of the line is the position before move i, hence i + 1 for the count after
            // it.
            steps.Add(new JsonObject
            {
                ["from"] = m.From,
                ["to"] = m.To,
                ["tapFrom"] = Point(model.HoleWorld[m.From]),
                ["tapTo"] = Point(model.HoleWorld[m.To]),
                ["gone"] = line[i + 1].GoneCount,
            });
        }

        var ms = level.Measures;
        // Shares are rounded to three decimals: 2 stuck of 3 decided plays reads 0.667. A −1 for
        // the ad measures means there is no figure, as on a board without an ad hole.
        var doc = new JsonObject
        {
            ["level"] = level.Index,
            ["width"] = b.Width,
            ["height"] = b.Height,
            ["holes"] = holes,
            ["pieces"] = pieces,
            ["solution"] = steps,
            ["measures"] = new JsonObject
            {
                ["moves"] = ms.Moves,
                ["positions"] = ms.Positions,
                ["deadEnds"] = ms.DeadEnds,
                ["deadEndsCounted"] = ms.DeadEndsCounted ? "all" : "at least, found by random play",
                ["stuckPlays"] = ms.Stuck.Plays,
                ["stuckShare"] = Math.Round(ms.Stuck.Share, 3),
                ["stuckUntold"] = ms.Stuck.Undecided,
                ["randomWinShare"] = Math.Round(ms.Stuck.WonShare, 3),
                ["gameBeginnerPlays"] = ms.GamePlays,
                ["gameBeginnerTrapped"] = ms.GameTrapped,
                ["gameCarelessPlays"] = ms.CarelessPlays,
                ["gameCarelessTrapped"] = ms.CarelessTrapped,
                ["naiveWins"] = ms.NaiveWins,
                ["naiveWinners"] = new JsonArray([.. TwistoffNaive.Winners(model).Select(w => JsonValue.Create(w.ToString()))]),
                ["overlap"] = ms.Overlap,
                ["swing"] = ms.Swing,
                ["freedByFall"] = ms.FreedByFall,
                ["layers"] = ms.Layers,
                ["movesWithAdHole"] = ms.AdMoves,
                ["adRescueShare"] = Math.Round(ms.AdRescue, 3),
                ["idleSpareHoles"] = ms.IdleFreeHoles,
            },
        };
        return ForgeJson.Write(doc);
    }

    /// <summary>The board a written document was built from.</summary>
    public static BoardDef ReadBoard(string json)
    {
        // Parse returns null for the JSON literal null; malformed text throws a JsonException
        // instead.
        var doc = JsonNode.Parse(json) ?? throw new InvalidDataException("empty document");
        var holes = doc["holes"]!.AsArray();
        var pieces = doc["pieces"]!.AsArray().Select(p => new PieceDef(
            ReadCells(p!["cells"]!),
            ReadCells(p["holes"]!),
            p["layer"]!.GetValue<int>(),
            Array.IndexOf(TwistoffPalette.Colours, p["colour"]!.GetValue<string>())));
        // Holes and kinds are two parallel lists filled from the same array in the same order, so
        // index h describes one hole in both.
        return new BoardDef(
            doc["width"]!.GetValue<int>(),
            doc["height"]!.GetValue<int>(),
            [.. holes.Select(h => new Lattice(h!["x"]!.GetValue<int>(), h["y"]!.GetValue<int>()))],
            [.. holes.Select(h => Enum.Parse<HoleKind>(h!["kind"]!.GetValue<string>()))],
            [.. pieces]);
    }

    private static List<Lattice> ReadCells(JsonNode cells) => [.. cells.AsArray().Select(c => new Lattice(c![0]!.GetValue<int>(), c[1]!.GetValue<int>()))];

    private static JsonArray Cells(IEnumerable<Lattice> cells)
    {
        var a = new JsonArray();
        foreach (var c in cells)
        {
            a.Add(new JsonArray(c.X, c.Y));
        }

        return a;
    }

    /// <summary>
    /// Rounding drops the tail a float shows once widened to double: 0.8f would otherwise be
    /// written as 0.800000011920929.
    /// </summary>
    private static JsonArray Point(System.Numerics.Vector2 p) => new(Math.Round(p.X, 4), Math.Round(p.Y, 4));
}
