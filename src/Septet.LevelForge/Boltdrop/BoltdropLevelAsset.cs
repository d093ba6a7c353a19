using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Septet.LevelForge.Common;
using static Septet.LevelForge.Boltdrop.BoltdropGeometry;

namespace Septet.LevelForge.Boltdrop;

/// <summary>Turns a plan into the level document the game loads: a root with <c>BoltdropLevel</c> and the corridor under it.</summary>
public static class BoltdropLevelAsset
{
    private const string Prefabs = "prefabs/boltdrop/";

    /// <summary>From the shelf woman's middle to the wall behind her: more than her reach, hands raised.</summary>
    private const float ShelfClearance = 0.65f;

    public static string Write(BoltdropPlan plan, int index) => ForgeJson.Write(Build(plan, index).ToJson());

    public static PrefabNode Build(BoltdropPlan plan, int index)
    {
        var n = plan.Cells;
        var level = new PrefabNode($"Boltdrop{index.ToString(CultureInfo.InvariantCulture)}").AddComponent("BoltdropLevel");
        var w = Width(n);

        // A tower sits lower so its top boxes clear the bar above; drag limits are in these same units.
        var dy = plan.IsTower ? -TowerDrop : 0f;
        level.AddChild(Bar("Floor", "platform", new Vector2(0f, FloorY - 0.2f), w + 0.6f, 0.4f));
        var wallTop = plan.IsTower ? OuterLedgeY + (2f * BoxHeight)
            : plan.Upper.Any(t => t != Thing.Empty) || plan.Ledges.Any(k => k != KeyKind.None) ? OuterLedgeY + BoxHeight
            : FloorY + GateHeight + 0.9f;
        var wallH = wallTop - FloorY;
        level.AddChild(Bar("WallLeft", "wall", new Vector2((-w / 2f) - 0.15f, FloorY + (wallH / 2f)), wallH, 0.3f));
        level.AddChild(Bar("WallRight", "wall", new Vector2((w / 2f) + 0.15f, FloorY + (wallH / 2f)), wallH, 0.3f));

        for (var b = 0; b < n - 1; b++)
        {
            // Box walls where a box stands on either side, so what waits above sees nothing and stays put.
            if (plan.HasBoxWall(b))
            {
                // Over a gate that goes down, the wall comes down onto it: the way up is closed.
                var bottom = plan.Gates[b] == KeyKind.Down ? FloorY + GateHeight + 0.05f : MathF.Min(BoxBottom(plan, b), BoxBottom(plan, b + 1)) - 0.1f;
                var h = wallTop - bottom;
                level.AddChild(Bar($"BoxWall{b}", "wall", new Vector2(BoundaryX(n, b), bottom + (h / 2f)), h, 0.2f));
            }

            var at = new Vector2(BoundaryX(n, b), FloorY + (GateHeight / 2f));
            switch (plan.Gates[b])
            {
                case KeyKind.Tap or KeyKind.Down:
                    var gate = new PrefabNode(BoltdropPlan.GateName(b), Prefabs + "key") { Position = at };
                    gate.Set("KeyCtrl", new JsonObject { ["Direction"] = plan.Gates[b] == KeyKind.Down ? "DOWN" : "UP" });
                    gate.Set("BarShape", new JsonObject { ["Length"] = GateHeight });
                    level.AddChild(gate);
                    break;
                case KeyKind.Drag:
                    // Dragged down into the floor until its top is below the floor's top.
                    var target = at.Y + dy - GateDragTravel;
                    var drag = new PrefabNode(BoltdropPlan.GateName(b), Prefabs + "key_drag") { Position = at, Rotation = 90f };
                    drag.Set("KeyDragCtrl", new JsonObject
                    {
                        ["MyDirect"] = "Verticle",
                        ["Target"] = Round(target),
                        ["LimitMin"] = Round(target - 0.2f),
                        ["LimitMax"] = Round(at.Y + dy),
                    });
                    drag.Set("BarShape", new JsonObject { ["Length"] = GateHeight });
                    level.AddChild(drag);
                    break;
            }
        }

        for (var i = 0; i < n; i++)
        {
            var x = CellX(n, i);
            if (plan.Floor[i] != Thing.Empty)
            {
                level.AddChild(Place(plan.Floor[i], $"{plan.Floor[i]}{i}", new Vector2(x, StandY(plan.Floor[i], FloorY)), i == n - 1));
            }

            if (plan.IsShelf(i))
            {
                AddShelf(level, plan, i, LedgeY(n, i));
            }
            else if (plan.IsHighShelf(i))
            {
                AddShelf(level, plan, i, TopLedgeY(n, i));
            }

            if (plan.Upper[i] == Thing.Step)
            {
                continue;
            }

            if (plan.Ledges[i] != KeyKind.None)
            {
                AddBox(level, plan, i, plan.Ledges[i], BoltdropPlan.LedgeName(i), LedgeY(n, i), plan.Upper[i], "Up", dy);
            }

            if (plan.TopLedges[i] != KeyKind.None)
            {
                AddBox(level, plan, i, plan.TopLedges[i], BoltdropPlan.TopName(i), TopLedgeY(n, i), plan.Top[i], "Top", dy);
            }
        }

        var intro = BoltdropRamp.Introductions.FirstOrDefault(x => x.Level == index).Idea;
        if (index == 0)
        {
            level.AddChild(Hint(plan, plan.Keys()[0]));
        }
        else if (intro == "drag")
        {
            level.AddChild(Hint(plan, DragLedge(plan)));
        }
        else if (intro == "draggate")
        {
            level.AddChild(Hint(plan, BoltdropPlan.GateName(Array.IndexOf(plan.Gates, KeyKind.Drag))));
        }

        if (dy != 0f)
        {
            foreach (var child in level.Children)
            {
                child.Position = child.Position is { } p ? Round(p + new Vector2(0f, dy)) : null;
            }
        }

        return level;
    }

    /// <summary>The lowest box bottom of a cell: its ledge, or its top ledge when it has only a top box.</summary>
    private static float BoxBottom(BoltdropPlan plan, int c)
    {
        var n = plan.Cells;
        var lower = (plan.Upper[c] is not Thing.Empty and not Thing.Step) || plan.Ledges[c] != KeyKind.None;
        return lower ? LedgeY(n, c) : plan.Top[c] != Thing.Empty || plan.TopLedges[c] != KeyKind.None ? TopLedgeY(n, c) : float.MaxValue;
    }

    private static string DragLedge(BoltdropPlan plan)
    {
        var c = Array.IndexOf(plan.Ledges, KeyKind.Drag);
        return c >= 0 ? BoltdropPlan.LedgeName(c) : BoltdropPlan.TopName(Array.IndexOf(plan.TopLedges, KeyKind.Drag));
    }

    /// <summary>A box bottom: a tap ledge sliding out toward the nearer end, or a drag ledge pulled that way, and what it holds.</summary>
    private static void AddBox(PrefabNode level, BoltdropPlan plan, int i, KeyKind kind, string name, float ly, Thing load, string prefix, float dy)
    {
        var n = plan.Cells;
        var x = CellX(n, i);
        var side = LedgeSide(n, i);
        var len = LedgeLength(n);
        PrefabNode ledge;
        if (kind == KeyKind.Drag)
        {
            var target = x + (side * DragTravel);
            ledge = new PrefabNode(name, Prefabs + "key_drag") { Position = new Vector2(x, ly) };
            ledge.Set("KeyDragCtrl", new JsonObject
            {
                ["MyDirect"] = "Horizontal",
                ["Target"] = Round(target),
                ["LimitMin"] = Round(side < 0 ? target - 0.2f : x),
                ["LimitMax"] = Round(side < 0 ? x : target + 0.2f),
            });
            ledge.Set("BarShape", new JsonObject { ["Length"] = len });
        }
        else if (kind == KeyKind.Slant)
        {
            // Set at 45° it slides along itself, up and away over the outer wall, clear of everything else.
            var (mid, length) = SlantBar(n, i, ly);
            ledge = new PrefabNode(name, Prefabs + "key") { Position = Round(mid), Rotation = side < 0 ? 45f : 315f };
            ledge.Set("KeyCtrl", new JsonObject { ["Direction"] = side < 0 ? "XIEN_45" : "XIEN_315" });
            ledge.Set("BarShape", new JsonObject { ["Length"] = Round(length) });
        }
        else
        {
            ledge = new PrefabNode(name, Prefabs + "key") { Position = new Vector2(x, ly) };
            ledge.Set("KeyCtrl", new JsonObject { ["Direction"] = side < 0 ? "LEFT" : "RIGHT" });
            ledge.Set("BarShape", new JsonObject { ["Length"] = len });
        }

        level.AddChild(ledge);
        if (load != Thing.Empty)
        {
            var top = ly + (LedgeThickness / 2f);
            var at = kind == KeyKind.Slant ? Round(SlantLoad(n, i, ly)) : new Vector2(x, StandY(load, top) + 0.02f);
            level.AddChild(Place(load, $"{prefix}{load}{i}", at, i == n - 1));
        }
    }

    /// <summary>The first tap key and the first drag key are shown by a hand: on the ring, nudging the way it goes.</summary>
    private static PrefabNode Hint(BoltdropPlan plan, string key)
    {
        var n = plan.Cells;
        Vector2 at;
        Vector2 sway;
        if (key.StartsWith("Gate", StringComparison.Ordinal))
        {
            var b = int.Parse(key.AsSpan(4), CultureInfo.InvariantCulture);
            var drag = plan.Gates[b] == KeyKind.Drag;
            // The fingertip rests just below and right of the ring or the grip, leaving them in view.
            at = drag ? new Vector2(BoundaryX(n, b) + 0.3f, FloorY + (GateHeight / 2f) - 0.45f) : new Vector2(BoundaryX(n, b) + 0.3f, FloorY + GateHeight - 0.55f);
            sway = drag ? new Vector2(0f, -GateDragTravel) : new Vector2(0f, 0.3f);
        }
        else
        {
            var top = key.StartsWith("Top", StringComparison.Ordinal);
            var c = int.Parse(key.AsSpan(top ? 3 : 5), CultureInfo.InvariantCulture);
            var side = LedgeSide(n, c);
            at = new Vector2(CellX(n, c) + 0.3f, (top ? TopLedgeY(n, c) : LedgeY(n, c)) - 0.45f);
            sway = new Vector2(side * DragTravel, 0f);
        }

        var node = new PrefabNode("Hint") { Position = Round(at), Scale = 0.7f };
        node.AddComponent("SpriteRenderer", new JsonObject { ["Sprite"] = "sprites/shell/hand", ["SortingOrder"] = 60 });
        node.AddComponent("KeyHint", new JsonObject
        {
            ["_key"] = PrefabNode.Ref(key),
            ["Sway"] = new JsonArray(Round(sway.X), Round(sway.Y)),
        });
        return node;
    }

    /// <summary>
    /// A fixed shelf open toward the man's side, the woman at its far end, and the waypoint she walks off it
    /// to; from a high shelf she may land on a step over the next cell and walk off that to a second waypoint.
    /// </summary>
    private static void AddShelf(PrefabNode level, BoltdropPlan plan, int c, float y)
    {
        var n = plan.Cells;
        var toward = plan.ShelfSide(c);
        var x = CellX(n, c);
        var edge = x + (toward * CellWidth(n) / 2f);
        var far = x - (toward * ((CellWidth(n) / 2f) - 0.1f));
        level.AddChild(Bar($"Shelf{c}", "platform", new Vector2((edge + far) / 2f, y), MathF.Abs(edge - far), LedgeThickness));
        var top = y + (LedgeThickness / 2f);
        var ways = new JsonArray(PrefabNode.Ref("Waypoint0"));
        level.AddChild(new PrefabNode("Waypoint0", Prefabs + "waypoint") { Position = Round(new Vector2(edge + (toward * 0.5f), top + 0.75f)) });
        var step = plan.ShelfStep(c);
        if (plan.IsHighShelf(c) && plan.ShelfLanding(c) != step)
        {
            var sy = LedgeY(n, step);
            var sx = CellX(n, step);
            var stepEdge = sx + (toward * CellWidth(n) / 2f);
            level.AddChild(Bar($"Step{step}", "platform", new Vector2(sx, sy), CellWidth(n), LedgeThickness));
            level.AddChild(new PrefabNode("Waypoint1", Prefabs + "waypoint") { Position = Round(new Vector2(stepEdge + (toward * 0.5f), sy + (LedgeThickness / 2f) + 0.75f)) });
            ways.Add(PrefabNode.Ref("Waypoint1"));
        }

        var woman = Place(Thing.Woman, $"ShelfWoman{c}", new Vector2(ShelfWomanX(plan, c), StandY(Thing.Woman, top) + 0.02f), false);
        woman.Set("WomanCtrl", new JsonObject { ["_pointWays"] = ways });
        level.AddChild(woman);
    }

    /// <summary>
    /// Where a shelf woman stands: clear of the wall at the shelf's far end whichever way she turns (afraid, her
    /// hands reach out). The outer wall's face is the corridor's edge; a box wall reaches half its thickness into the cell.
    /// </summary>
    public static float ShelfWomanX(BoltdropPlan plan, int c)
    {
        var n = plan.Cells;
        var face = IsOuter(n, c) ? 0f : 0.1f;
        return CellX(n, c) - (plan.ShelfSide(c) * ((CellWidth(n) / 2f) - face - ShelfClearance));
    }

    private static PrefabNode Bar(string name, string prefab, Vector2 at, float length, float thickness)
    {
        var node = new PrefabNode(name, Prefabs + prefab) { Position = Round(at) };
        node.Set("BarShape", new JsonObject { ["Length"] = Round(length), ["Thickness"] = thickness });
        return node;
    }

    private static PrefabNode Place(Thing t, string name, Vector2 at, bool rightEnd)
    {
        var prefab = t switch
        {
            Thing.Woman => "woman",
            Thing.Man => "man",
            Thing.Pirate or Thing.PiratePatrol => "pirate",
            Thing.Dog => "dog",
            Thing.Cannon => "cannon",
            Thing.Arrow => "arrow_trap",
            Thing.Bomb => "bomb",
            _ => "bomb_circle",
        };
        var node = new PrefabNode(name, Prefabs + prefab) { Position = Round(at) };
        if (t == Thing.PiratePatrol)
        {
            node.Set("PirateCtrl", new JsonObject { ["BeginState"] = "MOVEIDLE", ["DistanceIdle"] = 0.3f });
        }

        // Hazards at the right end face in: mirrored, never turned upside down.
        if (rightEnd && t is Thing.Cannon or Thing.Arrow)
        {
            node.Euler = new Vector3(0f, 180f, 0f);
        }

        return node;
    }

    private static float Round(float v) => MathF.Round(v * 1000f) / 1000f;

    private static Vector2 Round(Vector2 v) => new(Round(v.X), Round(v.Y));
}
