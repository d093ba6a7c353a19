/*
 * Builds the JSON asset of one level by rebuilding the puzzle model from its board and writing out
 * the position the model starts in. Build assembles a tree of prefab nodes under one root and
 * turns it into JSON at the end; Write only serialises that result. Nodes point at each other by
 * name, so the names given to holes (H0, H1 and so on), pieces (P0, P1 and so on), Hand and Done
 * must match the references to them. The solution and measures of the level are not written.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Septet.LevelForge.Common;

namespace Septet.LevelForge.Twistoff;

/// <summary>
/// Turns a level into the asset the game loads: the level controller on the root, the board, the holes (under
/// the lesson's component in the first level), the pieces drawn from their collider outlines, the finish zone
/// below the screen and the success picture.
/// </summary>
public static class TwistoffLevelAsset
{
    public const string HolePrefab = "prefabs/twistoff/hole";
    public const string AdHolePrefab = "prefabs/twistoff/hole_ads";
    public const string PiecePrefab = "prefabs/twistoff/piece";
    public const string FinishPrefab = "prefabs/twistoff/finish";
    public const string DonePrefab = "prefabs/twistoff/done";
    public const string HandPrefab = "prefabs/twistoff/hand";

    public static string Write(TwistoffLevel level) => ForgeJson.Write(Build(level));

    public static JsonObject Build(TwistoffLevel level)
    {
        var board = level.Board;
        var model = new TwistoffModel(board);
        var root = new PrefabNode($"Twistoff{level.Index.ToString(CultureInfo.InvariantCulture)}")
            .AddComponent("ScrewLevel", new JsonObject { ["_objDone"] = PrefabNode.Ref("Done") });

        // Hole centres span only Width - 1 spacings, so the plate reaches past them: with width 5
        // and spacing 1 it is 5.5 wide, the outer holes sit at 2 either side, and 0.75 is left
        // beyond them.
        var size = new Vector2((board.Width * board.Spacing) + 0.5f, (board.Height * board.Spacing) + 0.5f);
        root.AddChild(new PrefabNode("Board") { Position = new Vector2(0f, TwistoffModel.BoardCentreY) }
            .AddComponent("BoardRenderer", new JsonObject { ["Size"] = Pair(size), ["SortingOrder"] = 0 }));

        var holes = new PrefabNode("Holes");
        var tutorial = level.Index == 0;
        if (tutorial)
        {
            holes.AddComponent("TutorialScrew", new JsonObject
            {
                ["_handTap"] = PrefabNode.Ref("Hand"),
                ["_btn1"] = PrefabNode.Ref($"Holes/H{TwistoffTutorial.Btn1}"),
                ["_btn2"] = PrefabNode.Ref($"Holes/H{TwistoffTutorial.Btn2}"),
                ["_btn3"] = PrefabNode.Ref($"Holes/H{TwistoffTutorial.Btn3}"),
                ["_btn4"] = PrefabNode.Ref($"Holes/H{TwistoffTutorial.Btn4}"),
                ["_btn5"] = PrefabNode.Ref($"Holes/H{TwistoffTutorial.Btn5}"),
            });
        }

        for (var h = 0; h < board.Holes.Count; h++)
        {
            var kind = board.Kinds[h];
            // The model's world points are used as they are, which holds only while the Holes node
            // has no position of its own.
            var hole = new PrefabNode($"H{h}", kind == HoleKind.Ads ? AdHolePrefab : HolePrefab) { Position = model.HoleWorld[h] };
            if (kind == HoleKind.Screw)
            {
                hole.Set("ScrewCheck", new JsonObject { ["_typeScrew"] = "Screw" });
            }

            holes.AddChild(hole);
        }

        root.AddChild(holes);
        var start = model.Start();
        for (var i = 0; i < model.Pieces.Length; i++)
        {
            var piece = model.Pieces[i];
            // Not always pose 0: a piece held by one screw starts in the pose where it hangs at
            // rest.
            var pose = piece.Poses[start.Pieces[i].Pose];
            // Each piece lists all the others, so with three pieces P1 ignores P0 and P2.
            var ignore = new JsonArray();
            for (var j = 0; j < model.Pieces.Length; j++)
            {
                if (j != i)
                {
                    ignore.Add(PrefabNode.Ref($"P{j}"));
                }
            }

            var points = new JsonArray();
            foreach (var p in piece.Outline)
            {
                points.Add(Pair(p));
            }

            var local = new JsonArray();
            foreach (var p in piece.LocalHoles)
            {
                local.Add(Pair(p));
            }

            var node = new PrefabNode($"P{i}", PiecePrefab) { Position = pose.Position };
            // The model keeps angles in radians and the node takes degrees, so pi / 2 becomes 90;
            // an unturned piece gets no rotation entry.
            if (pose.Angle != 0f)
            {
                node.Rotation = pose.Angle * 180f / MathF.PI;
            }

            // Layers are two sorting steps apart and start above the board's 0: layer 0 draws at
            // 10, layer 3 at 16. The piece's colour must be a valid index into the palette.
            root.AddChild(node
                .Set("HoledPolygonCollider2D", new JsonObject { ["Points"] = points, ["Holes"] = local })
                .Set("PieceRenderer", new JsonObject { ["Color"] = TwistoffPalette.Colours[piece.Def.Colour], ["SortingOrder"] = 10 + (2 * piece.Def.Layer), ["Lift"] = piece.Def.Layer })
                .Set("JisawScrew", new JsonObject { ["_colIgnore"] = ignore }));
        }

        root.AddChild(new PrefabNode("Finish", FinishPrefab));
        root.AddChild(new PrefabNode("Done", DonePrefab) { Position = new Vector2(0f, TwistoffModel.BoardCentreY) });
        if (tutorial)
        {
            root.AddChild(new PrefabNode("Hand", HandPrefab) { Position = model.HoleWorld[TwistoffTutorial.Btn1] });
        }

        return root.ToJson();
    }

    private static JsonArray Pair(Vector2 v) => new(Round(v.X), Round(v.Y));

    /// <summary>
    /// Widening a float exposes its error, so 0.3f would print as 0.30000001192...; four decimals
    /// give 0.3. Whole results are written as integers, 2.00001 as 2.
    /// </summary>
    private static JsonValue Round(float v)
    {
        var r = Math.Round(v, 4);
        return r == Math.Round(r) ? JsonValue.Create((int)r) : JsonValue.Create(r);
    }
}
