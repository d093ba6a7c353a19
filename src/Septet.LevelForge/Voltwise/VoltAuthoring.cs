/*
 * Turns a finished level into a JSON record that can be replayed by hand or by script. Build plays
 * the stored solution through VoltRules from the starting state, because the press point of each
 * drag depends on where earlier drags left the plugs, and the release point on whether the door is
 * open. Wait supplies the pause after each drag. Summary puts the main measures on one line of
 * text.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Septet.LevelForge.Common;

namespace Septet.LevelForge.Voltwise;

/// <summary>
/// The level's authoring record: its idea, its measures and its stored solution, each drag with the world points
/// to press and release at and how long to let things settle before the next one.
/// </summary>
public static class VoltAuthoring
{
    public static string Write(VoltLevel level) => ForgeJson.Write(Build(level));

    public static JsonObject Build(VoltLevel level)
    {
        var puzzle = level.Puzzle;
        var rules = new VoltRules(puzzle);
        var state = new VoltState(puzzle);
        var steps = new JsonArray();
        foreach (var move in level.Solution)
        {
            // Must be read before the move is applied, while the plug still lies where the drag
            // has to pick it up.
            var from = state.PlugPos[move.Device];
            // A negative socket means the plug is pulled out and goes back to its start. Otherwise
            // the socket is looked up with the door as it stands before this move, since panel
            // sockets travel with the door, and the release point is adjusted to the device kind.
            var to = move.Socket >= 0 ? VoltRules.ReleasePoint(puzzle.Devices[move.Device].Kind, puzzle.SocketAt(move.Socket, state.DoorOpen)) : puzzle.Devices[move.Device].Start;
            steps.Add(new JsonObject
            {
                ["device"] = VoltLevelAsset.DeviceName(move.Device),
                ["kind"] = puzzle.Devices[move.Device].Kind.ToString(),
                ["socket"] = move.Socket >= 0 ? VoltLevelAsset.SocketName(move.Socket) : null,
                ["from"] = Point(from),
                ["to"] = Point(to),
                ["wait"] = Wait(puzzle, move),
            });
            // Carries the drag's effects into the next step; without it, later steps would start
            // from outdated plug positions and door state.
            state = rules.Apply(state, move);
        }

        var devices = new JsonArray();
        foreach (var d in puzzle.Devices)
        {
            devices.Add(new JsonObject { ["kind"] = d.Kind.ToString(), ["anchor"] = Point(d.Anchor), ["reach"] = d.Reach });
        }

        var fixtures = new JsonArray();
        foreach (var f in puzzle.Fixtures)
        {
            fixtures.Add(new JsonObject { ["kind"] = f.Kind.ToString(), ["position"] = Point(f.Position) });
        }

        return new JsonObject
        {
            ["level"] = level.Index,
            ["idea"] = level.Recipe.Idea,
            ["measures"] = new JsonObject
            {
                ["moves"] = level.Solution.Count,
                ["naive"] = level.NaiveWins ? "wins" : "fails",
                ["trap"] = level.Trap,
                ["misled"] = level.Misled,
                ["orderFailShare"] = Math.Round(level.OrderFailShare, 3),
                ["plugs"] = puzzle.Devices.Count,
                ["sockets"] = puzzle.Sockets.Count,
                ["failShare"] = Math.Round(level.FailShare, 3),
                ["difficulty"] = level.Difficulty,
                ["attempts"] = level.Attempts,
            },
            ["devices"] = devices,
            ["fixtures"] = fixtures,
            ["solution"] = steps,
        };
    }

    /// <summary>Seconds to let a drag's consequences play out before the next drag.</summary>
    public static float Wait(VoltPuzzle puzzle, VoltMove move)
    {
        // A pulled door closes as slowly as it opens, and the next drag may rely on it being shut.
        if (move.Socket < 0)
        {
            return puzzle.Devices[move.Device].Kind == DeviceKind.Door ? 1.7f : 0.3f;
        }

        // Truck and cleaner waits grow with the distance left to travel and round up to a tenth,
        // so rounding does not shorten them. A truck at Y −3.7 gives 14.2 / 3 = 4.73, so 4.8
        // seconds; a cleaner at −3.6 with its goal at 4.1 gives 7.7 / 2 + 0.5 = 4.35, so 4.4.
        return puzzle.Devices[move.Device].Kind switch
        {
            DeviceKind.Computer => 1.2f,
            DeviceKind.PowerBank => 1.5f,
            DeviceKind.Torch => 0.8f,
            DeviceKind.Door => 1.7f,
            DeviceKind.Dryer => 3.8f,
            DeviceKind.Truck => MathF.Ceiling((10.5f - (puzzle.Truck?.Y ?? 0f)) / 3f * 10f) / 10f,
            DeviceKind.Cleaner => MathF.Ceiling((((puzzle.Goal?.Y ?? 0f) - (puzzle.Cleaner?.Y ?? 0f)) / 2f + 0.5f) * 10f) / 10f,
            _ => 0.3f,
        };
    }

    /// <summary>
    /// Rounds to thousandths to keep float noise out of the record: 1.23456 becomes 1.235.
    /// </summary>
    private static JsonArray Point(Vector2 v) => [MathF.Round(v.X * 1000f) / 1000f, MathF.Round(v.Y * 1000f) / 1000f];

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine, and the padded
    /// widths line the levels up in columns.
    /// </summary>
    public static string Summary(VoltLevel level) => string.Create(
        CultureInfo.InvariantCulture,
        $"level {level.Index,2}: {level.Solution.Count} drags, hasty fail {level.FailShare,4:P0}, difficulty {level.Difficulty,4:0.0}, naive {(level.NaiveWins ? "wins " : "fails")} ({level.Trap}: {level.Misled}), {level.Puzzle.Devices.Count} plugs, {level.Puzzle.Sockets.Count} sockets, {level.Puzzle.Fixtures.Count} fixed, {level.Attempts} layouts tried — {level.Recipe.Idea}");
}
