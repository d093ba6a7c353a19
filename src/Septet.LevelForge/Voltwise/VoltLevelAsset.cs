/*
 * Turns a puzzle layout into the JSON level document. Write calls Build, which assembles a tree of
 * PrefabNode objects, and serialises the result. Build places the scenery first and then calls
 * Device once per draggable device. Nodes refer to one another by name or path, so the strings
 * used as references must match the names given to the nodes. Nothing is kept between calls; the
 * output depends only on the puzzle and the index.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Septet.LevelForge.Common;

namespace Septet.LevelForge.Voltwise;

/// <summary>
/// Writes a layout as the level document both screens load: a root with <c>ChargeLevel</c>; sockets, door panels
/// (carrying their sockets and bricks), fixed devices, the truck, the cleaner, its goal and coins; then the
/// draggable devices, last so their plugs lie above everything they are dropped on.
/// </summary>
public static class VoltLevelAsset
{
    /// <summary>
    /// Ends in a slash because prefab names are appended to it directly.
    /// </summary>
    public const string Folder = "prefabs/voltwise/";

    public static string Write(VoltPuzzle puzzle, int index) => ForgeJson.Write(Build(puzzle, index).ToJson());

    /// <summary>
    /// The number is the socket's place in puzzle.Sockets, whether it hangs on the wall or on a
    /// door panel, so a reference stays the same wherever the socket is nested.
    /// </summary>
    public static string SocketName(int socket) => "S" + Text(socket);

    public static string DeviceName(int device) => "D" + Text(device);

    public static string FixtureName(int fixture) => "F" + Text(fixture);

    /// <summary>
    /// The switch binds tighter than the plus, so the folder goes in front of whichever arm is
    /// chosen: Truck gives prefabs/voltwise/truck_plug. The plain names truck and cleaner belong to
    /// the vehicles that Build places. The last arm takes every kind not listed, so a new kind
    /// needs its own arm above it.
    /// </summary>
    public static string DevicePrefab(DeviceKind kind) => Folder + kind switch
    {
        DeviceKind.Phone => "phone",
        DeviceKind.Computer => "computer",
        DeviceKind.Laptop => "laptop",
        DeviceKind.Torch => "torch",
        DeviceKind.Door => "door",
        DeviceKind.Dryer => "dryer",
        DeviceKind.Truck => "truck_plug",
        DeviceKind.Treasure => "treasure",
        DeviceKind.PowerBank => "powerbank",
        _ => "cleaner_plug",
    };

    /// <summary>
    /// Paper is the fallback here, so a new fixture kind without an arm would be drawn as paper.
    /// </summary>
    public static string FixturePrefab(FixtureKind kind) => Folder + kind switch
    {
        FixtureKind.SunPhone => "sunphone",
        FixtureKind.SunPC => "sunpc",
        FixtureKind.SwitchPhone => "switchphone",
        FixtureKind.SwitchLaptop => "switchlaptop",
        FixtureKind.SwitchTorch => "switchtorch",
        FixtureKind.DummyPhone => "dummyphone",
        _ => "paper",
    };

    public static PrefabNode Build(VoltPuzzle puzzle, int index)
    {
        var level = new PrefabNode("Voltwise" + Text(index)).AddComponent("ChargeLevel");
        level.AddChild(new PrefabNode("Room", Folder + "room"));

        for (var k = 0; k < puzzle.Sockets.Count; k++)
        {
            // A negative Panel means the socket belongs to no door panel; the others are added
            // below as children of their panel.
            if (puzzle.Sockets[k].Panel < 0)
            {
                level.AddChild(new PrefabNode(SocketName(k), Folder + "socket") { Position = puzzle.Sockets[k].Position });
            }
        }

        // Panel 0 becomes DoorL and any other DoorR, the two names a door device refers to, so
        // names stay unique only with at most two panels.
        for (var p = 0; p < puzzle.Panels.Length; p++)
        {
            var panel = new PrefabNode(p == 0 ? "DoorL" : "DoorR", Folder + "door_panel") { Position = puzzle.Panels[p] };
            for (var k = 0; k < puzzle.Sockets.Count; k++)
            {
                if (puzzle.Sockets[k].Panel == p)
                {
                    // The position is made relative to the panel, since the socket is its child: a
                    // socket at (3, 1) on a panel at (2, 1) is written at (1, 0).
                    panel.AddChild(new PrefabNode(SocketName(k), Folder + "socket") { Position = puzzle.Sockets[k].Position - puzzle.Panels[p] });
                }
            }

            if (puzzle.BrickPanels.Contains(p))
            {
                panel.AddChild(new PrefabNode("Brick", Folder + "brick") { Position = Vector2.Zero });
            }

            level.AddChild(panel);
        }

        for (var f = 0; f < puzzle.Fixtures.Count; f++)
        {
            level.AddChild(new PrefabNode(FixtureName(f), FixturePrefab(puzzle.Fixtures[f].Kind)) { Position = puzzle.Fixtures[f].Position });
        }

        if (puzzle.Truck is { } truck)
        {
            var node = new PrefabNode("Truck", Folder + "truck") { Position = truck };
            if (puzzle.TruckChain)
            {
                // The offset comes from VoltRules, so the drawn chain hangs where the rules place
                // it.
                node.AddChild(new PrefabNode("Chain", Folder + "chain") { Position = VoltRules.ChainOffset });
            }

            level.AddChild(node);
        }

        if (puzzle.Goal is { } goal)
        {
            level.AddChild(new PrefabNode("Goal", Folder + "goal") { Position = goal });
        }

        for (var c = 0; c < puzzle.Coins.Count; c++)
        {
            level.AddChild(new PrefabNode("Coin" + Text(c), Folder + "coin") { Position = puzzle.Coins[c] });
        }

        if (puzzle.Cleaner is { } cleaner)
        {
            level.AddChild(new PrefabNode("Cleaner", Folder + "cleaner") { Position = cleaner });
        }

        for (var i = 0; i < puzzle.Devices.Count; i++)
        {
            level.AddChild(Device(puzzle, i));
        }

        // Only the first level gets the tutorial, which shows device 0 being dragged to socket 0,
        // so that puzzle needs at least one device. The hand uses Start as it is, because its
        // parent is given no position.
        if (index == 0)
        {
            var tutorial = new PrefabNode("Tutorial").AddComponent("TutorialVoltwise", new JsonObject
            {
                ["HandDrag"] = PrefabNode.Ref("Tutorial/Hand"),
                ["Plug"] = PrefabNode.Ref(DeviceName(0) + "/Plug"),
                ["Target"] = PrefabNode.Ref(SocketName(0)),
            });
            tutorial.AddChild(new PrefabNode("Hand", Folder + "hand") { Position = puzzle.Devices[0].Start });
            level.AddChild(tutorial);
        }

        return level;
    }

    public const float CordLength = 1.3f;

    /// <summary>
    /// The node stands at the device's anchor and its parts are placed relative to that: an anchor
    /// at (1, 2) with a start at (1.5, 1) puts the plug at (0.5, -1). Limit lies Reach units along
    /// x.
    /// </summary>
    private static PrefabNode Device(VoltPuzzle puzzle, int i)
    {
        var device = puzzle.Devices[i];
        var node = new PrefabNode(DeviceName(i), DevicePrefab(device.Kind)) { Position = device.Anchor };
        node.Set("Limit/Transform", new JsonObject { ["LocalPosition"] = Vector(new Vector2(device.Reach, 0f)) });
        node.Set("Plug/Transform", new JsonObject { ["LocalPosition"] = Vector(device.Start - device.Anchor) });

        // A short cord sags a little beside its device and stretches straight when the plug is pulled far; a longer
        // one would start folded into a sharp loop below the floor, which the rope's weak gravity never smooths.
        node.Set("Cord/RopeBridge", new JsonObject { ["ropeSegLen"] = Round(CordLength / 19f) });
        // Only kinds that act on other nodes need references; the rest keep what was set above.
        // Truck, Cleaner and the door panels are written by Build only if the puzzle has them, so
        // a device of such a kind relies on its counterpart being there.
        switch (device.Kind)
        {
            case DeviceKind.Door:
                node.Set("Plug/PlugDoor", new JsonObject { ["_doorLeft"] = PrefabNode.Ref("DoorL"), ["_doorRight"] = PrefabNode.Ref("DoorR") });
                break;
            case DeviceKind.Dryer:
                // The loop index is the same one Build uses to name fixtures, so papers at places
                // 0 and 2 are listed as F0 and F2.
                var papers = new JsonArray();
                for (var f = 0; f < puzzle.Fixtures.Count; f++)
                {
                    if (puzzle.Fixtures[f].Kind == FixtureKind.Paper)
                    {
                        papers.Add(PrefabNode.Ref(FixtureName(f)));
                    }
                }

                node.Set("Plug/PlugHairDry", new JsonObject { ["_listPaper"] = papers });
                break;
            case DeviceKind.Truck:
                node.Set("Plug/PlugTruck", new JsonObject { ["_truck"] = PrefabNode.Ref("Truck") });
                break;
            case DeviceKind.Cleaner:
                node.Set("Plug/PlugCleaner", new JsonObject { ["_cleaner"] = PrefabNode.Ref("Cleaner") });
                break;
        }

        return node;
    }

    private static JsonArray Vector(Vector2 v) => [Round(v.X), Round(v.Y)];

    /// <summary>
    /// Keeps three decimals, so the cord's segment length 1.3 / 19 = 0.0684 is written as 0.068.
    /// </summary>
    private static float Round(float v) => MathF.Round(v * 1000f) / 1000f;

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
