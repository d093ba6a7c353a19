using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Septet.LevelForge.Common;
using Septet.Modes.Quench;

namespace Septet.LevelForge.Quench;

/// <summary>
/// Builds the level document the game loads: a root with the level controller, one bottle instance
/// per bottle (named "Bottle{i}" in layout order, so stored solutions can tap them by name), the
/// machine when the level has one, and for level 0 the lesson with its hand.
/// </summary>
public static class QuenchLevelAsset
{
    public const string BottlePrefab = "prefabs/quench/bottle";
    public const string MachinePrefab = "prefabs/quench/machine";
    public const string HandPrefab = "prefabs/quench/hand";
    public const string MachineName = "Machine";
    public const string HandName = "Hand";

    /// <summary>Bottles stand on one base line below the centre; the machine hangs above them.</summary>
    public const float BaseLineY = -420f;

    /// <summary>The bottle's rectangle is a little wider than its glass so taps near the edge count.</summary>
    public const float BottleWidth = 170f;

    public static readonly Vector2 MachinePosition = new(0f, 520f);

    /// <summary>The tap areas reach this far below the base line, past the capacity label.</summary>
    public const float ContentBelowBase = -140f;

    /// <summary>A bottle's tap area reaches this far above its glass, room for the lifted bottle.</summary>
    public const float ContentAboveBottle = 110f;

    /// <summary>Half the machine's height above its centre.</summary>
    public const float MachineHalfHeight = 150f;

    public static string BottleName(int index) => $"Bottle{index}";

    public static string Write(QuenchLevel level) => ForgeJson.Write(Build(level).ToJson());

    /// <summary>Taller bottles hold more: every litre adds the same height, so sizes compare at a glance.</summary>
    public static float BottleHeight(int capacity) => 210f + (22f * capacity);

    public static PrefabNode Build(QuenchLevel level)
    {
        var puzzle = level.Puzzle;
        var root = new PrefabNode("Level") { Rect = new JsonObject { ["SizeDelta"] = new JsonArray(1080, 1920) } }
            .AddComponent(nameof(LevelManager), new JsonObject { [nameof(LevelManager.HintText)] = level.Hint });

        for (var i = 0; i < puzzle.Count; i++)
        {
            var capacity = puzzle.Capacities[i];
            var target = puzzle.Targets[i];
            var bottle = new PrefabNode(BottleName(i), BottlePrefab) { Position = BottlePosition(i, puzzle.Count) }
                .Set("RectTransform", new JsonObject { ["SizeDelta"] = new JsonArray(BottleWidth, BottleHeight(capacity)) })
                .Set(nameof(BottleBase), new JsonObject
                {
                    ["_capacity"] = capacity,
                    ["_currentCapacity"] = puzzle.Start[i],
                    ["_needCapacity"] = target.HasValue,
                    ["_trueCapacity"] = target ?? 0,
                })
                .Set("TxtCapacity/Text", new JsonObject { ["Value"] = string.Create(CultureInfo.InvariantCulture, $"{capacity} L") });
            if (target is { } t)
            {
                // The mark sits at the target's share of the water's height.
                var at = Math.Round(t / (double)capacity, 4);
                bottle.Set("Glass/Interior/LineRed/RectTransform", new JsonObject
                {
                    ["AnchorMin"] = new JsonArray(0.5, at),
                    ["AnchorMax"] = new JsonArray(0.5, at),
                });
            }

            root.AddChild(bottle);
        }

        root.AddComponent("BottleRowFit", new JsonObject
        {
            ["_contentTop"] = ContentTop(puzzle),
            ["_contentBottom"] = BaseLineY + ContentBelowBase,
        });

        // The developer pour preview (A/D) tilts the first bottle towards the second's stream.
        root.AddComponent("GetSize", new JsonObject
        {
            ["ImgWater"] = PrefabNode.Ref($"{BottleName(0)}/Glass/Interior/Water"),
            ["ImgFake"] = PrefabNode.Ref($"{BottleName(0)}/Glass/Interior/WaterFake"),
            ["Bottle"] = PrefabNode.Ref($"{BottleName(0)}/Glass"),
            ["WaterFallPos"] = PrefabNode.Ref($"{BottleName(1)}/WaterFall"),
            ["TimeImg"] = 0.4,
            ["TimeFake"] = 0.4,
        });

        if (puzzle.HasMachine)
        {
            root.AddChild(new PrefabNode(MachineName, MachinePrefab) { Position = MachinePosition });
        }

        if (level.IsTutorial)
        {
            root.AddChild(new PrefabNode(HandName, HandPrefab) { Position = HandPosition(0, puzzle) });
            root.AddComponent(nameof(TutorialQuench), new JsonObject
            {
                ["_btn3L"] = PrefabNode.Ref($"{BottleName(0)}/Button"),
                ["_btn2L"] = PrefabNode.Ref($"{BottleName(1)}/Button"),
                ["_btn1L"] = PrefabNode.Ref($"{BottleName(2)}/Button"),
                ["_objHand"] = PrefabNode.Ref(HandName),
            });
        }

        return root;
    }

    /// <summary>The top of what the level shows, in level units: the machine, or the tallest bottle's lifted place.</summary>
    public static float ContentTop(QuenchPuzzle puzzle)
    {
        if (puzzle.HasMachine)
        {
            return MachinePosition.Y + MachineHalfHeight;
        }

        var tallest = 0f;
        for (var i = 0; i < puzzle.Count; i++)
        {
            tallest = MathF.Max(tallest, BottleHeight(puzzle.Capacities[i]));
        }

        return BaseLineY + tallest + ContentAboveBottle;
    }

    /// <summary>Centred row; the gap shrinks as bottles are added so five still fit the 1080-unit width.</summary>
    public static Vector2 BottlePosition(int index, int count)
    {
        var gap = count <= 3 ? 300f : count == 4 ? 240f : 200f;
        return new Vector2((index - ((count - 1) / 2f)) * gap, BaseLineY);
    }

    /// <summary>Where the lesson's hand starts: on the first bottle's tap area, where the lesson later moves it for the others.</summary>
    private static Vector2 HandPosition(int index, QuenchPuzzle puzzle)
    {
        // The tap area spans the bottle plus 140 below and 110 above, its pivot at 60 % of that (see the bottle prefab).
        var p = BottlePosition(index, puzzle.Count);
        var height = BottleHeight(puzzle.Capacities[index]);
        return new Vector2(p.X, p.Y - 140f + (0.6f * (height + 250f)));
    }
}
