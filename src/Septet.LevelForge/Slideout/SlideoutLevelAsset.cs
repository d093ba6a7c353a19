/*
 * Builds a PrefabNode tree from a board and serialises it to JSON. Build fills the board node with
 * slots, walls, saws, free tiles and rotators in that order; a tile's Holder decides whether Build
 * places it directly or Rotator places it inside the container of that index. Child positions stay
 * in unscaled cell units because the board node carries scale and offset. References between nodes
 * are name paths, so node names and path strings must change together.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Septet.Engine.Rendering;
using Septet.LevelForge.Common;
using Septet.Modes.Slideout;

namespace Septet.LevelForge.Slideout;

/// <summary>
/// Turns a board into the level asset the game loads: a root with <c>TapOutLevel</c>, and under it the
/// board (scaled to fit, moved by the offset) with a slot per cell, walls, saws, free tiles and rotators.
/// A rotator's turning container holds its arms, its tiles and its check points.
/// </summary>
public static class SlideoutLevelAsset
{
    public const string SlotPrefab = "prefabs/slideout/slot";
    public const string TilePrefab = "prefabs/slideout/tile";
    public const string WallPrefab = "prefabs/slideout/wall";
    public const string SawPrefab = "prefabs/slideout/saw";
    public const string RotatorPrefab = "prefabs/slideout/rotator";

    /// <summary>
    /// Indexed by a tile's Direction, 0 to 3. Tile reads Directions.Names with the same index, so
    /// both lists must keep the same order.
    /// </summary>
    private static readonly string[] DirectionFiles = ["down", "left", "up", "right"];

    public static string Write(SlideoutBoard board, int index) => ForgeJson.Write(Build(board, index).ToJson());

    /// <summary>The world point of a cell, the one a tap on it must hit.</summary>
    public static Vector2 WorldOf(SlideoutBoard board, Cell cell)
    {
        // World applies the scale computed from width and height, while Build writes board.Scale;
        // the two must agree or the point drifts off the drawn cell.
        var (x, y) = SlideoutGeometry.World(board.Width, board.Height, board.Offset, cell);
        return new Vector2((float)x, (float)y);
    }

    public static PrefabNode Build(SlideoutBoard board, int index)
    {
        var level = new PrefabNode($"Slideout{index.ToString(CultureInfo.InvariantCulture)}").AddComponent(nameof(TapOutLevel));
        var root = new PrefabNode("Board")
        {
            Position = new Vector2((float)board.Offset.X, (float)board.Offset.Y),
            Scale = (float)board.Scale,
        };
        level.AddChild(root);

        // Every cell gets a slot, including those that also hold a wall, saw or tile.
        for (var y = 0; y < board.Height; y++)
        {
            for (var x = 0; x < board.Width; x++)
            {
                root.AddChild(new PrefabNode($"Slot{x}_{y}", SlotPrefab) { Position = Local(board, new Cell(x, y)) });
            }
        }

        for (var i = 0; i < board.Walls.Count; i++)
        {
            root.AddChild(new PrefabNode($"Wall{i}", WallPrefab) { Position = Local(board, board.Walls[i]) });
        }

        for (var i = 0; i < board.Saws.Count; i++)
        {
            root.AddChild(new PrefabNode($"Saw{i}", SawPrefab) { Position = Local(board, board.Saws[i]) });
        }

        for (var t = 0; t < board.Tiles.Count; t++)
        {
            // A negative Holder means a free tile. Held tiles are left to Rotator, so that they
            // turn with its container.
            if (board.Tiles[t].Holder < 0)
            {
                root.AddChild(Tile(board.Tiles[t], t, Local(board, board.Tiles[t].Cell)));
            }
        }

        for (var r = 0; r < board.Rotators.Count; r++)
        {
            root.AddChild(Rotator(board, r));
        }

        return level;
    }

    private static PrefabNode Rotator(SlideoutBoard board, int r)
    {
        var setup = board.Rotators[r];
        var name = $"Rotator{r}";
        // The path starts below the level root, so it omits the root's own name.
        var path = $"Board/{name}/Container";
        var node = new PrefabNode(name, RotatorPrefab) { Position = Local(board, setup.Hub) };
        var container = new PrefabNode("Container");
        var connectors = new JsonArray();
        var checks = new JsonArray();
        for (var t = 0; t < board.Tiles.Count; t++)
        {
            var tile = board.Tiles[t];
            if (tile.Holder != r)
            {
                continue;
            }

            // The container sits at the hub, so the cell difference is already the tile's local
            // position.
            var offset = tile.Cell - setup.Hub;
            var arm = $"Arm{t}";
            // The arm is centred halfway to its tile and turned towards it, in degrees: offset (0,
            // 2) gives position (0, 1) and rotation 90.
            container.AddChild(new PrefabNode(arm)
            {
                Position = new Vector2(offset.X / 2f, offset.Y / 2f),
                Rotation = MathF.Atan2(offset.Y, offset.X) * 180f / MathF.PI,
            }.AddComponent(nameof(SpriteRenderer), new JsonObject { [nameof(SpriteRenderer.Sprite)] = "sprites/slideout/arm", [nameof(SpriteRenderer.SortingOrder)] = 9 }));
            container.AddChild(Tile(tile, t, new Vector2(offset.X, offset.Y)));
            // Both paths use the tile's index in board.Tiles, matching the names given to the arm
            // and tile nodes.
            connectors.Add(new JsonObject { ["Tiles"] = PrefabNode.Ref($"{path}/Tile{t}"), ["Line"] = PrefabNode.Ref($"{path}/{arm}") });
        }

        // Check points are used as hub-relative offsets, without the subtraction that tile cells
        // need.
        for (var k = 0; k < setup.CheckPoints.Count; k++)
        {
            var c = setup.CheckPoints[k];
            container.AddChild(new PrefabNode($"Check{k}") { Position = new Vector2(c.X, c.Y) });
            checks.Add(PrefabNode.Ref($"{path}/Check{k}"));
        }

        node.AddChild(container);
        node.Set(nameof(RotatorAway), new JsonObject { ["_container"] = PrefabNode.Ref(path), ["_listTile"] = connectors, ["_pointCheck"] = checks });
        return node;
    }

    private static PrefabNode Tile(TileSetup tile, int t, Vector2 position)
    {
        // Direction 0 gives a name ending in "_down", and "_down_click" for SprClick; a direction
        // outside 0 to 3 throws.
        var sprite = $"sprites/slideout/tile_{tile.Color}_{DirectionFiles[tile.Direction]}";
        return new PrefabNode($"Tile{t}", TilePrefab) { Position = position }
            .Set(nameof(TileTapOut), new JsonObject
            {
                [nameof(TileTapOut.SprNormal)] = sprite,
                [nameof(TileTapOut.SprClick)] = sprite + "_click",
                [nameof(TileTapOut.MyDirect)] = Directions.Names[tile.Direction],
            })
            .Set("Sprite/" + nameof(SpriteRenderer), new JsonObject { [nameof(SpriteRenderer.Sprite)] = sprite });
    }

    /// <summary>
    /// Gives the centred position without scale or offset: cell (0, 0) on a 3 x 4 board lands at
    /// (-1, -1.5).
    /// </summary>
    private static Vector2 Local(SlideoutBoard board, Cell cell)
    {
        var (x, y) = SlideoutGeometry.Local(board.Width, board.Height, cell);
        return new Vector2((float)x, (float)y);
    }
}
