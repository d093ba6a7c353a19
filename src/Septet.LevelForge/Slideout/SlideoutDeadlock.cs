namespace Septet.LevelForge.Slideout;

/// <summary>
/// A sure sign that a board can no longer be cleared: some free tile has, in its way before the edge or a
/// saw, something that will stay there for good. That is a wall or a hub, a tile that cannot move at all
/// (the cell in front of it holds such a thing), or a tile that never leaves and slides along the same
/// line. A pinwheel of four tiles, each pointing at the next, is the plainest case. Held tiles are left
/// out, since a turn may carry them away. The test never calls a clearable board doomed; it may miss a
/// board that is lost in a subtler way.
/// </summary>
public static class SlideoutDeadlock
{
    public static bool Doomed(SlideoutState state)
    {
        var n = state.TileCount;
        Span<bool> stuck = n <= 512 ? stackalloc bool[n] : new bool[n];
        Span<bool> still = n <= 512 ? stackalloc bool[n] : new bool[n];
        for (var t = 0; t < n; t++)
        {
            stuck[t] = still[t] = state.IsAlive(t) && state.HolderOf(t) < 0;
        }

        // Greatest fixed point: start from every free tile and drop those that some sequence might free.
        var board = state.Board;
        var changed = true;
        while (changed)
        {
            changed = false;
            for (var t = 0; t < n; t++)
            {
                if (still[t] && !StaysStill(state, still, t))
                {
                    still[t] = false;
                    changed = true;
                }

                if (stuck[t] && !still[t] && !StaysStuck(state, stuck, still, t))
                {
                    stuck[t] = false;
                    changed = true;
                }
            }
        }

        for (var t = 0; t < n; t++)
        {
            if (stuck[t])
            {
                return true;
            }
        }

        return false;

        static bool StaysStill(SlideoutState state, Span<bool> still, int t)
        {
            var ahead = state.CellOf(t) + Directions.Step(state.Board.Tiles[t].Direction);
            if (!state.Board.Inside(ahead))
            {
                return false;
            }

            var u = state.TileAt(ahead);
            return state.Board.KindAt(ahead) is CellKind.Wall or CellKind.Hub || (u >= 0 && still[u]);
        }

        static bool StaysStuck(SlideoutState state, Span<bool> stuck, Span<bool> still, int t)
        {
            var board = state.Board;
            var direction = board.Tiles[t].Direction;
            var step = Directions.Step(direction);
            for (var c = state.CellOf(t) + step; board.Inside(c); c += step)
            {
                switch (board.KindAt(c))
                {
                    case CellKind.Saw:
                        return false;
                    case CellKind.Wall or CellKind.Hub:
                        return true;
                }

                var u = state.TileAt(c);
                if (u >= 0 && (still[u] || (stuck[u] && board.Tiles[u].Direction % 2 == direction % 2)))
                {
                    return true;
                }
            }

            return false;
        }
    }
}
