using System.Text.Json.Nodes;
using Septet.LevelForge.Common;

namespace Septet.LevelForge.Slideout;

/// <summary>
/// Reworks a built board that a naive way of playing still clears: plain tiles are added, turned or
/// taken away one at a time, away from the rotators, and a change is kept when the board can still be
/// cleared and no more of the naive players win than before. Most often what it finds is a tile whose
/// part-way slide, made too early, spoils the board, placed where the naive player reads first.
/// </summary>
public static class SlideoutRepair
{
    private const int Steps = 400;

    /// <summary>The reworked document, or null when the naive players could not all be beaten. <paramref name="wins"/> counts the winners, and may stop counting past its second argument.</summary>
    public static Root? Beat(Root root, ForgeRandom random, Func<SlideoutBoard, int, int> wins)
    {
        var best = root;
        var board = SlideoutAnalysis.Without(best, _ => { });
        var score = wins(board, int.MaxValue);
        var solver = new SlideoutSolver(20_000);
        for (var step = 0; step < Steps && score > 0; step++)
        {
            var copy = SlideoutDocument.Copy(best);
            if (!Mutate(copy, board, random))
            {
                continue;
            }

            var next = SlideoutAnalysis.Without(copy, _ => { });
            var start = next.Start();
            if (SlideoutDeadlock.Doomed(start))
            {
                continue;
            }

            // Equal scores are taken now and then, so the search can drift off a plateau. Counting stops
            // once the change is plainly worse.
            var s = wins(next, score);
            if (s > score || (s == score && !random.Chance(0.3)))
            {
                continue;
            }

            if (solver.Solve(next).Verdict != SolveVerdict.Solvable)
            {
                continue;
            }

            (best, board, score) = (copy, next, s);
        }

        return score == 0 ? best : null;
    }

    private static bool Mutate(Root root, SlideoutBoard board, ForgeRandom random)
    {
        var state = board.Start();
        var kind = random.Next(0, 10);
        if (kind < 5)
        {
            var cell = new Cell(random.Next(0, board.Width), random.Next(0, board.Height));
            if (board.KindAt(cell) != CellKind.Empty || state.TileAt(cell) >= 0 || NearHub(board, cell))
            {
                return false;
            }

            // Colours, when the document gives them, go one per tile.
            if (root.Colors.Count == root.Tiles.Count)
            {
                root.Colors.Add(JsonValue.Create("blue"));
            }

            root.Tiles.Add(new Tile { Position = new Position { X = cell.X, Y = cell.Y }, Direction = random.Next(0, 4) });
            return true;
        }

        if (root.Tiles.Count <= 3)
        {
            return false;
        }

        var t = random.Next(0, root.Tiles.Count);
        var at = new Cell(root.Tiles[t].Position.X, root.Tiles[t].Position.Y);
        if (board.Tiles[t].Holder >= 0 || NearHub(board, at))
        {
            return false;
        }

        if (kind < 8)
        {
            root.Tiles[t].Direction = (root.Tiles[t].Direction + random.Next(1, 4)) % 4;
        }
        else
        {
            if (root.Colors.Count == root.Tiles.Count)
            {
                root.Colors.RemoveAt(t);
            }

            root.Tiles.RemoveAt(t);
        }

        return true;
    }

    private static bool NearHub(SlideoutBoard board, Cell c)
    {
        foreach (var r in board.Rotators)
        {
            if (Math.Abs(r.Hub.X - c.X) <= 1 && Math.Abs(r.Hub.Y - c.Y) <= 1)
            {
                return true;
            }
        }

        return false;
    }
}
