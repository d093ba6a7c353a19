using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Septet.LevelForge.Common;

namespace Septet.LevelForge.Brimful;

/// <summary>
/// Turns a level into the asset the game loads: a root with <c>FillFitLevel</c>, the drop point and its chute,
/// the brim mark at the check point, the container's walls, the floor, the buttons in a row along the top, and
/// the success and failure pictures (hidden). Level 0 adds the pointing hand on its first button.
/// </summary>
public static class BrimfulLevelAsset
{
    public const string WallPrefab = "prefabs/brimful/wall";
    public const string FloorPrefab = "prefabs/brimful/floor";
    public const string ButtonPrefab = "prefabs/brimful/button";
    public const string DonePrefab = "prefabs/brimful/done";
    public const string FailPrefab = "prefabs/brimful/fail";
    public const string HandPrefab = "prefabs/brimful/hand";

    public const float ButtonY = 4.1f;
    public const float SpawnY = 2.75f;
    public const float FloorY = -5.45f;
    public const float WallRadius = 0.1f;
    public const float ButtonSpacing = 1.75f;

    /// <summary>How long a dash of the brim line is, and how far apart dashes are meant to start.</summary>
    public const float DashLength = 0.24f;
    public const float DashPitch = 0.4f;

    public static string Write(BrimfulLevel level) => ForgeJson.Write(Build(level).ToJson());

    /// <summary>Where button <paramref name="i"/> of <paramref name="count"/> sits: a centred row.</summary>
    public static Vector2 ButtonPosition(int i, int count) => new((i - ((count - 1) / 2f)) * ButtonSpacing, ButtonY);

    public static PrefabNode Build(BrimfulLevel level)
    {
        var c = level.Container;
        var root = new PrefabNode("Brimful" + level.Index.ToString(CultureInfo.InvariantCulture)).AddComponent("FillFitLevel", new JsonObject
        {
            ["_spawnPoint"] = PrefabNode.Ref("Spawn"),
            ["_checkPoint"] = PrefabNode.Ref("Check"),
            ["_objDone"] = PrefabNode.Ref("Done"),
            ["_objFail"] = PrefabNode.Ref("Fail"),
        });

        root.AddChild(new PrefabNode("Spawn") { Position = new Vector2(c.SpawnX, SpawnY) }
            .AddChild(new PrefabNode("Chute") { Position = new Vector2(0f, 0.3f) }
                .AddComponent("SpriteRenderer", new JsonObject { ["Sprite"] = "sprites/brimful/chute", ["DrawSize"] = new JsonArray(0.9f, 0.6f), ["SortingOrder"] = 25 })));

        root.AddChild(new PrefabNode("Check") { Position = new Vector2((c.BrimLeft + c.BrimRight) / 2f, c.Brim) }.AddChild(Brim(c.BrimRight - c.BrimLeft)));

        for (var i = 0; i < c.Walls.Count; i++)
        {
            var w = c.Walls[i];
            root.AddChild(new PrefabNode("Wall" + i.ToString(CultureInfo.InvariantCulture), WallPrefab).Set("ContainerWall", new JsonObject
            {
                ["A"] = Point(w.A),
                ["B"] = Point(w.B),
                ["Radius"] = WallRadius,
            }));
        }

        root.AddChild(new PrefabNode("Floor", FloorPrefab) { Position = new Vector2(0f, FloorY) });

        for (var i = 0; i < level.Buttons.Count; i++)
        {
            var b = level.Buttons[i];
            var button = new PrefabNode("Button" + i.ToString(CultureInfo.InvariantCulture), ButtonPrefab) { Position = ButtonPosition(i, level.Buttons.Count) }
                .Set("BallButton", new JsonObject { ["_totalBall"] = b.Count })
                .Set("Face/Ball/SpriteRenderer", new JsonObject { ["Sprite"] = b.Ball.Sprite })
                .Set("Badge/Count/TextRenderer", new JsonObject { ["Value"] = "x" + b.Count.ToString(CultureInfo.InvariantCulture) });
            if (level.Index == 0 && i == 0)
            {
                button.AddComponent("TutorialBrimful", new JsonObject { ["HandTap"] = PrefabNode.Ref("Hand") });
            }

            root.AddChild(button);
        }

        root.AddChild(new PrefabNode("Done", DonePrefab) { Position = new Vector2(0f, 1.9f) });
        root.AddChild(new PrefabNode("Fail", FailPrefab) { Position = new Vector2(0f, 1.9f) });
        if (level.Index == 0)
        {
            var at = ButtonPosition(0, level.Buttons.Count);
            root.AddChild(new PrefabNode("Hand", HandPrefab) { Position = new Vector2(at.X + 0.3f, at.Y - 0.35f) });
        }

        return root;
    }

    /// <summary>
    /// The dashed brim line: dashes of one length, as many as fit, spread evenly over the width (one picture
    /// stretched to the width squeezed its dashes into dots over a narrow container).
    /// </summary>
    private static PrefabNode Brim(float width)
    {
        var brim = new PrefabNode("Brim");
        var count = Math.Max(1, (int)MathF.Round(width / DashPitch));
        var pitch = width / count;
        for (var i = 0; i < count; i++)
        {
            brim.AddChild(new PrefabNode("Dash" + i.ToString(CultureInfo.InvariantCulture)) { Position = new Vector2(Round((-width / 2f) + (pitch * (i + 0.5f))), 0f) }
                .AddComponent("SpriteRenderer", new JsonObject { ["Sprite"] = "sprites/brimful/brim_dash", ["DrawSize"] = new JsonArray(DashLength, 0.056f), ["SortingOrder"] = 8 }));
        }

        return brim;
    }

    private static JsonArray Point(Vector2 p) => new(Round(p.X), Round(p.Y));

    private static float Round(float v) => MathF.Round(v * 1000f) / 1000f;
}
