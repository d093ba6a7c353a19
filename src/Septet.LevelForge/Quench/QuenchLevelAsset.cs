using System.Numerics;
using System.Text.Json.Nodes;
using Septet.LevelForge.Common;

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

    /// <summary>Bottles stand on one row below the centre; the machine hangs above them.</summary>
    public const float BottleRowY = -260f;
    public static readonly Vector2 MachinePosition = new(0f, 430f);

    public static string BottleName(int index) => $"Bottle{index}";

    public static string Write(QuenchLevel level) => ForgeJson.Write(Build(level).ToJson());

    public static PrefabNode Build(QuenchLevel level)
    {
        var puzzle = level.Puzzle;
        var root = new PrefabNode("Level")
            .AddComponent("RectTransform", new JsonObject { ["stretch"] = true })
            .AddComponent("LevelManager", new JsonObject { ["HintText"] = level.Hint });

        for (var i = 0; i < puzzle.Count; i++)
        {
            var target = puzzle.Targets[i];
            var bottle = new PrefabNode(BottleName(i), BottlePrefab) { Position = BottlePosition(i, puzzle.Count) }
                .Set("BottleBase", new JsonObject
                {
                    ["_capacity"] = puzzle.Capacities[i],
                    ["_currentCapacity"] = puzzle.Start[i],
                    ["_needCapacity"] = target.HasValue,
                    ["_trueCapacity"] = target ?? 0,
                });
            root.AddChild(bottle);
        }

        if (puzzle.HasMachine)
        {
            root.AddChild(new PrefabNode("Machine", MachinePrefab) { Position = MachinePosition });
        }

        if (level.IsTutorial)
        {
            root.AddChild(new PrefabNode("Hand", HandPrefab) { Position = BottlePosition(0, puzzle.Count) });
            root.AddComponent("TutorialQuench", new JsonObject
            {
                ["_btn3L"] = PrefabNode.Ref($"{BottleName(0)}/Button"),
                ["_btn2L"] = PrefabNode.Ref($"{BottleName(1)}/Button"),
                ["_btn1L"] = PrefabNode.Ref($"{BottleName(2)}/Button"),
                ["_objHand"] = PrefabNode.Ref("Hand"),
            });
        }

        return root;
    }

    /// <summary>Centred row; the gap shrinks as bottles are added so five still fit the 1080-unit width.</summary>
    public static Vector2 BottlePosition(int index, int count)
    {
        var gap = count <= 3 ? 300f : count == 4 ? 245f : 200f;
        return new Vector2((index - ((count - 1) / 2f)) * gap, BottleRowY);
    }
}
