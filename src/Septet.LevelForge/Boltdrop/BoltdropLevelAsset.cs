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

    public static string Write(BoltdropPlan plan, int index) => ForgeJson.Write(Build(plan, index).ToJson());

    public static PrefabNode Build(BoltdropPlan plan, int index)
    {
        var n = plan.Cells;
        var level = new PrefabNode($"Boltdrop{index.ToString(CultureInfo.InvariantCulture)}").AddComponent("BoltdropLevel");
        var w = Width(n);

        level.AddChild(Bar("Floor", "platform", new Vector2(0f, FloorY - 0.2f), w + 0.6f, 0.4f));
        var wallTop = plan.Upper.Any(t => t != Thing.Empty) ? OuterLedgeY + BoxHeight : FloorY + GateHeight + 0.9f;
        var wallH = wallTop - FloorY;
        level.AddChild(Bar("WallLeft", "wall", new Vector2((-w / 2f) - 0.15f, FloorY + (wallH / 2f)), wallH, 0.3f));
        level.AddChild(Bar("WallRight", "wall", new Vector2((w / 2f) + 0.15f, FloorY + (wallH / 2f)), wallH, 0.3f));

        for (var b = 0; b < n - 1; b++)
        {
            // Box walls where a box stands on either side, so what waits above sees nothing and stays put.
            var shelfEdge = (plan.IsShelf(b) && plan.ShelfStep(b) == b + 1) || (plan.IsShelf(b + 1) && plan.ShelfStep(b + 1) == b);
            if ((plan.Upper[b] != Thing.Empty || plan.Upper[b + 1] != Thing.Empty) && !shelfEdge)
            {
                var bottom = MathF.Min(LedgeY(n, b), LedgeY(n, b + 1)) - 0.1f;
                var h = wallTop - bottom;
                level.AddChild(Bar($"BoxWall{b}", "wall", new Vector2(BoundaryX(n, b), bottom + (h / 2f)), h, 0.2f));
            }

            if (plan.Gates[b] == KeyKind.Tap)
            {
                var gate = new PrefabNode(BoltdropPlan.GateName(b), Prefabs + "key")
                {
                    Position = new Vector2(BoundaryX(n, b), FloorY + (GateHeight / 2f)),
                };
                gate.Set("KeyCtrl", new JsonObject { ["Direction"] = "UP" });
                gate.Set("BarShape", new JsonObject { ["Length"] = GateHeight });
                level.AddChild(gate);
            }
        }

        for (var i = 0; i < n; i++)
        {
            var x = CellX(n, i);
            if (plan.Floor[i] != Thing.Empty)
            {
                level.AddChild(Place(plan.Floor[i], $"{plan.Floor[i]}{i}", new Vector2(x, StandY(plan.Floor[i], FloorY)), i == n - 1));
            }

            if (plan.Upper[i] == Thing.Empty)
            {
                continue;
            }

            var ly = LedgeY(n, i);
            var side = LedgeSide(n, i);
            var len = LedgeLength(n);
            if (plan.IsShelf(i))
            {
                AddShelf(level, plan, i, ly);
                continue;
            }

            PrefabNode ledge;
            if (plan.Ledges[i] == KeyKind.Drag)
            {
                var target = x + (side * DragTravel);
                ledge = new PrefabNode(BoltdropPlan.LedgeName(i), Prefabs + "key_drag") { Position = new Vector2(x, ly) };
                ledge.Set("KeyDragCtrl", new JsonObject
                {
                    ["MyDirect"] = "Horizontal",
                    ["Target"] = Round(target),
                    ["LimitMin"] = Round(side < 0 ? target - 0.2f : x),
                    ["LimitMax"] = Round(side < 0 ? x : target + 0.2f),
                });
                ledge.Set("BarShape", new JsonObject { ["Length"] = len });
            }
            else
            {
                ledge = new PrefabNode(BoltdropPlan.LedgeName(i), Prefabs + "key") { Position = new Vector2(x, ly) };
                ledge.Set("KeyCtrl", new JsonObject { ["Direction"] = side < 0 ? "LEFT" : "RIGHT" });
                ledge.Set("BarShape", new JsonObject { ["Length"] = len });
            }

            level.AddChild(ledge);
            var top = ly + (LedgeThickness / 2f);
            level.AddChild(Place(plan.Upper[i], $"Up{plan.Upper[i]}{i}", new Vector2(x, StandY(plan.Upper[i], top) + 0.02f), i == n - 1));
        }

        if (index is 0 or 3)
        {
            level.AddChild(Hint(plan, index == 0 ? plan.Keys()[0] : BoltdropPlan.LedgeName(Array.IndexOf(plan.Ledges, KeyKind.Drag))));
        }

        return level;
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
            at = new Vector2(BoundaryX(n, b) + 0.1f, FloorY + GateHeight - 0.05f);
            sway = new Vector2(0f, 0.3f);
        }
        else
        {
            var c = int.Parse(key.AsSpan(5), CultureInfo.InvariantCulture);
            var side = LedgeSide(n, c);
            at = new Vector2(CellX(n, c) + 0.05f, LedgeY(n, c) - 0.1f);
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

    /// <summary>A fixed shelf open toward the man's side, the woman at its far end, and the waypoint she walks off it to.</summary>
    private static void AddShelf(PrefabNode level, BoltdropPlan plan, int c, float y)
    {
        var n = plan.Cells;
        var toward = Math.Sign(plan.ShelfStep(c) - c);
        var x = CellX(n, c);
        var edge = x + (toward * CellWidth(n) / 2f);
        var far = x - (toward * ((CellWidth(n) / 2f) - 0.1f));
        level.AddChild(Bar($"Shelf{c}", "platform", new Vector2((edge + far) / 2f, y), MathF.Abs(edge - far), LedgeThickness));
        var top = y + (LedgeThickness / 2f);
        var way = new PrefabNode("Waypoint0", Prefabs + "waypoint") { Position = Round(new Vector2(edge + (toward * 0.5f), top + 0.75f)) };
        level.AddChild(way);
        var woman = Place(Thing.Woman, $"ShelfWoman{c}", new Vector2(x - (toward * ((CellWidth(n) / 2f) - 0.45f)), StandY(Thing.Woman, top) + 0.02f), false);
        woman.Set("WomanCtrl", new JsonObject { ["_pointWays"] = new JsonArray(PrefabNode.Ref("Waypoint0")) });
        level.AddChild(woman);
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
