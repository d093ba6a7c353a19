/*
 * Turns a board into a tree of PrefabNodes and then into JSON text. Write calls Build, which hangs
 * the panel, outline, walls, dots and markers under one root, with a private helper for each
 * repeated kind of node. Nodes point at one another by name through PrefabNode.Ref, so a name in a
 * reference has to match the name its node is given. Nodes under the root are placed in board
 * coordinates, while edge colliders and wall ends are offsets from their own parent node. No state
 * is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Septet.Engine.Physics;
using Septet.Engine.Rendering;
using Septet.LevelForge.Common;
using Septet.Modes.Inkpath;

namespace Septet.LevelForge.Inkpath;

/// <summary>
/// Builds the level document the game loads: the controller on the root, the board panel with its edge
/// colliders, the outline and the walls (rounded bars along grid lines), the endpoints ("Pair{id}A" at the path's start, "Pair{id}B" at its end), the failure
/// marker and the success badge, and for level 0 the lesson's hand.
/// </summary>
public static class InkpathLevelAsset
{
    public const string LinePrefab = "prefabs/inkpath/line";
    public const string EndpointPrefab = "prefabs/inkpath/endpoint";
    public const string WallPrefab = "prefabs/inkpath/wall";
    public const string FailPrefab = "prefabs/inkpath/fail";
    public const string DonePrefab = "prefabs/inkpath/done";
    public const string HandPrefab = "prefabs/inkpath/hand";
    public const string EdgePrefab = "prefabs/inkpath/edge";

    /// <summary>Thickness of the invisible edge colliders just outside the panel.</summary>
    public const float EdgeThickness = 2f;

    public static string HintSprite(int level) => "sprites/inkpath/hints/" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A 5 by 7 board gives "sprites/inkpath/board_5x7", so a new board size needs a sprite under
    /// that name.
    /// </summary>
    public static string BoardSprite(int cols, int rows) => string.Create(CultureInfo.InvariantCulture, $"sprites/inkpath/board_{cols}x{rows}");

    /// <summary>
    /// Both the dots and the lesson's references take their names from here, which keeps them in
    /// step: id 3 gives "Pair3A" and "Pair3B". Two pairs sharing an id would get the same node
    /// names.
    /// </summary>
    public static string EndpointName(int id, bool start) => string.Create(CultureInfo.InvariantCulture, $"Pair{id}{(start ? 'A' : 'B')}");

    public static string Write(InkpathBoard board) => ForgeJson.Write(Build(board).ToJson());

    public static PrefabNode Build(InkpathBoard board)
    {
        // "Fail" and "Done" must match the names of the nodes added further down. The keys written
        // as plain strings are not checked by the compiler, unlike those made with nameof, so
        // renaming such a member means changing it here by hand.
        var root = new PrefabNode("Level").AddComponent(nameof(InkpathLevel), new JsonObject
        {
            [nameof(InkpathLevel.HintImage)] = HintSprite(board.Index),
            ["_objFail"] = PrefabNode.Ref("Fail"),
            ["_objDone"] = PrefabNode.Ref("Done"),
            ["linePrefabs"] = LinePrefab,
        });

        root.AddChild(Board(board));
        var frame = board.Frame;
        for (var i = 0; i < frame.Count; i++)
        {
            root.AddChild(Wall(board, $"Frame{i}", frame[i]));
        }

        // Names follow the position in board.Walls, so reordering the list renames the nodes.
        for (var i = 0; i < board.Walls.Count; i++)
        {
            root.AddChild(Wall(board, $"Wall{i}", board.Walls[i]));
        }

        foreach (var pair in board.Pairs)
        {
            root.AddChild(Endpoint(board, pair, true));
            root.AddChild(Endpoint(board, pair, false));
        }

        root.AddChild(new PrefabNode("Fail", FailPrefab) { Position = Vector2.Zero });
        root.AddChild(new PrefabNode("Done", DonePrefab) { Position = new Vector2(0f, InkpathBoard.CentreY) });

        if (board.IsTutorial)
        {
            // The lesson uses the first pair only, so a tutorial board needs at least one. The
            // hand starts on that pair's start dot, which serves as both Begin and CheckComplete;
            // Target is the other dot.
            var first = board.Pairs[0];
            root.AddChild(new PrefabNode("Hand", HandPrefab) { Position = board.Centre(first.Start) });
            root.AddComponent(nameof(TutorialInkpath), new JsonObject
            {
                [nameof(TutorialInkpath.HandTap)] = PrefabNode.Ref("Hand"),
                [nameof(TutorialInkpath.Begin)] = PrefabNode.Ref(EndpointName(first.Id, true)),
                [nameof(TutorialInkpath.Target)] = PrefabNode.Ref(EndpointName(first.Id, false)),
                [nameof(TutorialInkpath.CheckComplete)] = PrefabNode.Ref(EndpointName(first.Id, true)),
            });
        }

        return root;
    }

    private static PrefabNode Wall(InkpathBoard board, string name, InkpathWall wall)
    {
        var a = board.Corner(wall.From);
        var b = board.Corner(wall.To);
        // The midpoint is rounded before the ends are measured from it, so its rounding error goes
        // into the offsets and position plus offset still lands on the corner to within the last
        // rounding.
        var mid = Round((a + b) / 2f);
        return new PrefabNode(name, WallPrefab) { Position = mid }
            .Set(nameof(InkWall), new JsonObject
            {
                [nameof(InkWall.A)] = Vector(Round(a - mid)),
                [nameof(InkWall.B)] = Vector(Round(b - mid)),
                [nameof(InkWall.Radius)] = InkpathBoard.WallRadius,
            });
    }

    private static PrefabNode Board(InkpathBoard board)
    {
        // Each edge's centre lies half a thickness outside the panel, so its inner face meets the
        // border: with half.X = 3 and t = 2 the left edge is centred at -4 and covers -5 to -3.
        // Lengths add t at both ends, so the four edges overlap at the corners and leave no gap
        // there.
        var half = board.HalfExtent;
        var t = EdgeThickness;
        var node = new PrefabNode("Board") { Position = new Vector2(0f, InkpathBoard.CentreY) }
            .AddComponent(nameof(SpriteRenderer), new JsonObject { [nameof(SpriteRenderer.Sprite)] = BoardSprite(board.Cols, board.Rows), [nameof(SpriteRenderer.SortingOrder)] = -10 });
        node.AddChild(Edge("EdgeLeft", new Vector2(-half.X - (t / 2f), 0f), new Vector2(t, (half.Y + t) * 2f)));
        node.AddChild(Edge("EdgeRight", new Vector2(half.X + (t / 2f), 0f), new Vector2(t, (half.Y + t) * 2f)));
        node.AddChild(Edge("EdgeTop", new Vector2(0f, half.Y + (t / 2f)), new Vector2((half.X + t) * 2f, t)));
        node.AddChild(Edge("EdgeBottom", new Vector2(0f, -half.Y - (t / 2f)), new Vector2((half.X + t) * 2f, t)));
        return node;
    }

    private static PrefabNode Edge(string name, Vector2 position, Vector2 size) =>
        new PrefabNode(name, EdgePrefab) { Position = Round(position) }
            .Set(nameof(BoxCollider2D), new JsonObject { [nameof(BoxCollider2D.Size)] = Vector(Round(size)) });

    /// <summary>
    /// Both dots of a pair carry the same ID and colour; only the name and the cell differ.
    /// </summary>
    private static PrefabNode Endpoint(InkpathBoard board, InkpathPair pair, bool start) =>
        new PrefabNode(EndpointName(pair.Id, start), EndpointPrefab) { Position = board.Centre(start ? pair.Start : pair.End) }
            .Set(nameof(DrawElement), new JsonObject { [nameof(DrawElement.ID)] = pair.Id, [nameof(DrawElement.LineColor)] = pair.Color });

    private static JsonArray Vector(Vector2 v) => new(v.X, v.Y);

    /// <summary>
    /// Keeps three decimals: 1.23456 becomes 1234.56, then 1235, then 1.235.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X * 1000f) / 1000f, MathF.Round(v.Y * 1000f) / 1000f);
}
