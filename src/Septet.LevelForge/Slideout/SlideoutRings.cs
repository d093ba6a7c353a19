namespace Septet.LevelForge.Slideout;

/// <summary>
/// Rings of free tiles on a board: each tile of a ring has the next one as the first thing in its way, so
/// no removal can ever open a ring. Only an extra tap can: a member sliding part-way off the way of the
/// one before it, or another tile set down in a gap between two members (by a part-way slide, or by a
/// turn when the gap lies in a held tile's rows or columns).
/// </summary>
public sealed class SlideoutRings
{
    private readonly int[] _ringOf;
    private readonly bool[] _gap;
    private readonly List<List<int>> _gaps = [];

    private SlideoutRings(int tiles, int cells)
    {
        _ringOf = new int[tiles];
        Array.Fill(_ringOf, -1);
        _gap = new bool[cells];
    }

    public int Count { get; private set; }

    /// <summary>Rings that only a slide of one of their own members can open, each needing a tap of its own.</summary>
    public int Private { get; private set; }

    /// <summary>A free tile can never leave (a wall or hub is first in its way), or a ring has no gap at all.</summary>
    public bool Unclearable { get; private set; }

    public bool IsMember(int tile) => _ringOf[tile] >= 0;

    /// <summary>Whether the cell is a gap between two members of a ring.</summary>
    public bool InGap(SlideoutBoard board, Cell c) => board.Inside(c) && _gap[board.Index(c)];

    /// <summary>Whether the cell or one of its four neighbours is a gap or a member of a ring.</summary>
    public bool Near(SlideoutState state, Cell c)
    {
        if (Count == 0)
        {
            return false;
        }

        for (var k = -1; k < 4; k++)
        {
            var at = k < 0 ? c : c + Directions.Step(k);
            if (InGap(state.Board, at) || (state.TileAt(at) is var u and >= 0 && _ringOf[u] >= 0))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether tile <paramref name="u"/> points at cell <paramref name="c"/> with nothing lasting in between.</summary>
    private bool Reaches(SlideoutState state, int u, Cell c, int ring)
    {
        var board = state.Board;
        var step = Directions.Step(board.Tiles[u].Direction);
        for (var at = state.CellOf(u) + step; board.Inside(at); at += step)
        {
            if (at == c)
            {
                return true;
            }

            var t = state.TileAt(at);
            if (board.KindAt(at) != CellKind.Empty || (t >= 0 && _ringOf[t] == ring))
            {
                return false;
            }
        }

        return false;
    }

    public static SlideoutRings Find(SlideoutState state)
    {
        var board = state.Board;
        var n = state.TileCount;
        var rings = new SlideoutRings(n, board.Width * board.Height);
        Span<int> next = n <= 256 ? stackalloc int[n] : new int[n];
        for (var t = 0; t < n; t++)
        {
            next[t] = -1;
            if (!state.IsAlive(t) || state.HolderOf(t) >= 0)
            {
                continue;
            }

            var step = Directions.Step(board.Tiles[t].Direction);
            for (var c = state.CellOf(t) + step; board.Inside(c); c += step)
            {
                var kind = board.KindAt(c);
                if (kind == CellKind.Saw)
                {
                    break;
                }

                if (kind is CellKind.Wall or CellKind.Hub)
                {
                    rings.Unclearable = true;
                    return rings;
                }

                var u = state.TileAt(c);
                if (u >= 0)
                {
                    next[t] = state.HolderOf(u) < 0 ? u : -1;
                    break;
                }
            }
        }

        // Colour walk of the functional graph: 0 unseen, 1 on the current walk, 2 done.
        Span<byte> mark = n <= 256 ? stackalloc byte[n] : new byte[n];
        var members = new List<int>();
        for (var t = 0; t < n; t++)
        {
            var u = t;
            while (u >= 0 && mark[u] == 0)
            {
                mark[u] = 1;
                u = next[u];
            }

            if (u >= 0 && mark[u] == 1)
            {
                members.Clear();
                var m = u;
                do
                {
                    members.Add(m);
                    m = next[m];
                }
                while (m != u);
                rings.Add(state, members);
            }

            for (u = t; u >= 0 && mark[u] == 1; u = next[u])
            {
                mark[u] = 2;
            }
        }

        if (rings.Count > 0)
        {
            rings.CountPrivate(state);
        }

        return rings;
    }

    private void Add(SlideoutState state, List<int> members)
    {
        var board = state.Board;
        var gaps = new List<int>();
        foreach (var m in members)
        {
            _ringOf[m] = Count;
            var step = Directions.Step(board.Tiles[m].Direction);
            for (var c = state.CellOf(m) + step; state.TileAt(c) < 0; c += step)
            {
                _gap[board.Index(c)] = true;
                gaps.Add(board.Index(c));
            }
        }

        Unclearable |= gaps.Count == 0;
        _gaps.Add(gaps);
        Count++;
    }

    /// <summary>
    /// A ring is private when no gap of it lies in a held tile's rows or columns (hub ± 1) and no free tile
    /// outside it points along a line to one of its gaps without a wall, hub, saw or member of the ring in
    /// between: then nothing but its own members can open it, and a member's slide stays within its own
    /// ring's gaps.
    /// </summary>
    private void CountPrivate(SlideoutState state)
    {
        var board = state.Board;
        for (var ring = 0; ring < _gaps.Count; ring++)
        {
            var gaps = _gaps[ring];
            var open = false;
            foreach (var i in gaps)
            {
                var c = new Cell(i % board.Width, i / board.Width);
                for (var r = 0; r < board.Rotators.Count && !open; r++)
                {
                    var hub = board.Rotators[r].Hub;
                    open = state.HoldsTiles(r) && (Math.Abs(c.X - hub.X) <= 1 || Math.Abs(c.Y - hub.Y) <= 1);
                }

                for (var u = 0; u < state.TileCount && !open; u++)
                {
                    if (state.IsAlive(u) && _ringOf[u] != ring && state.HolderOf(u) < 0)
                    {
                        open = Reaches(state, u, c, ring);
                    }
                }

                if (open)
                {
                    break;
                }
            }

            Private += open ? 0 : 1;
        }
    }
}
