using System.Text;

namespace Septet.LevelForge.Slideout;

/// <summary>
/// The board in play, one tap at a time, each tap run to its end (a slide finishes, a turn completes).
/// A tile slides in its arrow's direction until it leaves the grid (removed), meets a saw (removed) or
/// has an obstacle in the next cell (it stops; tiles, walls and hubs are obstacles). A hub turns the
/// tiles it holds a quarter turn counter-clockwise, or a half turn when one of its check points is
/// taken; a held tile that ends a slide more than 1.5 cells from its hub, or is removed, is let go.
/// </summary>
public sealed class SlideoutState
{
    private readonly SlideoutBoard _board;
    private readonly Cell[] _cell;
    private readonly bool[] _alive;
    private readonly int[] _holder;
    private readonly int[] _quarters;
    private readonly int[] _tileAt;

    internal SlideoutState(SlideoutBoard board)
    {
        _board = board;
        var n = board.Tiles.Count;
        _cell = new Cell[n];
        _alive = new bool[n];
        _holder = new int[n];
        _quarters = new int[board.Rotators.Count];
        _tileAt = new int[board.Width * board.Height];
        Array.Fill(_tileAt, -1);
        for (var i = 0; i < n; i++)
        {
            _cell[i] = board.Tiles[i].Cell;
            _alive[i] = true;
            _holder[i] = board.Tiles[i].Holder;
            _tileAt[board.Index(_cell[i])] = i;
        }

        Remaining = n;
    }

    private SlideoutState(SlideoutState other)
    {
        _board = other._board;
        _cell = (Cell[])other._cell.Clone();
        _alive = (bool[])other._alive.Clone();
        _holder = (int[])other._holder.Clone();
        _quarters = (int[])other._quarters.Clone();
        _tileAt = (int[])other._tileAt.Clone();
        Remaining = other.Remaining;
    }

    public SlideoutBoard Board => _board;

    public int Remaining { get; private set; }

    public int TileCount => _cell.Length;

    public bool IsAlive(int tile) => _alive[tile];

    public Cell CellOf(int tile) => _cell[tile];

    public int HolderOf(int tile) => _holder[tile];

    public int Quarters(int rotator) => _quarters[rotator];

    /// <summary>The tile on the cell, or −1.</summary>
    public int TileAt(Cell c) => _board.Inside(c) ? _tileAt[_board.Index(c)] : -1;

    public SlideoutState Clone() => new(this);

    /// <summary>Makes this state stand as <paramref name="other"/> does (same board), without allocating.</summary>
    public void CopyFrom(SlideoutState other)
    {
        other._cell.CopyTo(_cell, 0);
        other._alive.CopyTo(_alive, 0);
        other._holder.CopyTo(_holder, 0);
        other._quarters.CopyTo(_quarters, 0);
        other._tileAt.CopyTo(_tileAt, 0);
        Remaining = other.Remaining;
    }

    /// <summary>Whether something on the cell stops a tile (a tile, a wall or a hub).</summary>
    public bool Blocks(Cell c) =>
        _board.Inside(c) && (_tileAt[_board.Index(c)] >= 0 || _board.KindAt(c) is CellKind.Wall or CellKind.Hub);

    public bool HoldsTiles(int rotator)
    {
        for (var i = 0; i < _holder.Length; i++)
        {
            if (_holder[i] == rotator)
            {
                return true;
            }
        }

        return false;
    }

    public TapResult Tap(Cell cell)
    {
        if (!_board.Inside(cell))
        {
            return TapResult.Miss;
        }

        var tile = _tileAt[_board.Index(cell)];
        if (tile >= 0)
        {
            return Slide(tile);
        }

        var hub = _board.HubAt(cell);
        return hub >= 0 ? Turn(hub) : TapResult.Miss;
    }

    /// <summary>Where the tile would end and how, without changing the board.</summary>
    public (TapResult Result, Cell End) Preview(int tile)
    {
        var step = Directions.Step(_board.Tiles[tile].Direction);
        var at = _cell[tile];
        if (Blocks(at + step))
        {
            return (TapResult.Blocked, at);
        }

        while (true)
        {
            var next = at + step;
            if (!_board.Inside(next))
            {
                return (TapResult.Exited, next);
            }

            if (_board.KindAt(next) == CellKind.Saw)
            {
                return (TapResult.Sawed, next);
            }

            if (Blocks(next))
            {
                return (TapResult.Stopped, at);
            }

            at = next;
        }
    }

    public TapResult Slide(int tile)
    {
        var (result, end) = Preview(tile);
        if (result == TapResult.Blocked)
        {
            return result;
        }

        _tileAt[_board.Index(_cell[tile])] = -1;
        if (result == TapResult.Stopped)
        {
            _cell[tile] = end;
            _tileAt[_board.Index(end)] = tile;
            var holder = _holder[tile];
            if (holder >= 0 && (end - _board.Rotators[holder].Hub).LengthSquared * 4 > 9)
            {
                _holder[tile] = -1;
            }
        }
        else
        {
            _alive[tile] = false;
            _holder[tile] = -1;
            Remaining--;
        }

        return result;
    }

    /// <summary>
    /// A quarter turn, or a half turn when a check point is taken. A turn that would set a tile down on a
    /// cell something else holds (the half turn of a T or L group can swing an arm onto the very check
    /// point that forced it) does not happen: the hub stays as it is, like a blocked tile.
    /// </summary>
    public TapResult Turn(int rotator)
    {
        if (!HoldsTiles(rotator))
        {
            return TapResult.Idle;
        }

        var quarters = TurnFor(rotator);
        var setup = _board.Rotators[rotator];
        if (!TurnFits(rotator, quarters))
        {
            return TapResult.Blocked;
        }

        _quarters[rotator] = (_quarters[rotator] + quarters) % 4;
        for (var i = 0; i < _cell.Length; i++)
        {
            if (_holder[i] == rotator)
            {
                _tileAt[_board.Index(_cell[i])] = -1;
            }
        }

        for (var i = 0; i < _cell.Length; i++)
        {
            if (_holder[i] != rotator)
            {
                continue;
            }

            var to = setup.Hub + (_cell[i] - setup.Hub).Turned(quarters);
            _cell[i] = to;
            _tileAt[_board.Index(to)] = i;
        }

        return TapResult.Turned;
    }

    /// <summary>Quarter turns the hub would make now: 1, or 2 when one of its check points is taken.</summary>
    public int TurnFor(int rotator)
    {
        var setup = _board.Rotators[rotator];
        foreach (var point in setup.CheckPoints)
        {
            if (Blocks(setup.Hub + point.Turned(_quarters[rotator])))
            {
                return 2;
            }
        }

        return 1;
    }

    /// <summary>Whether every held tile lands on a cell that is free or left by the group itself.</summary>
    public bool TurnFits(int rotator, int quarters)
    {
        var setup = _board.Rotators[rotator];
        for (var i = 0; i < _cell.Length; i++)
        {
            if (_holder[i] != rotator)
            {
                continue;
            }

            var to = setup.Hub + (_cell[i] - setup.Hub).Turned(quarters);
            if (!_board.Inside(to))
            {
                return false;
            }

            var there = _tileAt[_board.Index(to)];
            if (_board.KindAt(to) is CellKind.Wall or CellKind.Hub or CellKind.Saw || (there >= 0 && _holder[there] != rotator))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// <see cref="Key"/> folded into 128 bits without allocating: equal states give equal digests, and two
    /// that differ share one only by a chance far too small to meet in any search.
    /// </summary>
    public UInt128 Digest()
    {
        var (a, b) = (0x9E3779B97F4A7C15UL, 0xD1B54A32D192ED03UL);
        for (var i = 0; i < _cell.Length; i++)
        {
            var v = _alive[i] ? ((ulong)(_board.Index(_cell[i]) + 1) << 1) | (_holder[i] >= 0 ? 1UL : 0) : 0;
            a = Mix(a ^ v);
            b = Mix(b + (v * 0xFF51AFD7ED558CCDUL) + (ulong)i);
        }

        for (var r = 0; r < _quarters.Length; r++)
        {
            a = Mix(a ^ (ulong)(_quarters[r] + 1));
            b = Mix(b + ((ulong)_quarters[r] * 0xC4CEB9FE1A85EC53UL) + 7);
        }

        return new UInt128(a, b);

        static ulong Mix(ulong z)
        {
            z += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }

    /// <summary>A text that two states share exactly when their tiles and rotators stand the same.</summary>
    public string Key()
    {
        var text = new StringBuilder(_cell.Length * 3);
        for (var i = 0; i < _cell.Length; i++)
        {
            text.Append(_alive[i] ? (char)(_board.Index(_cell[i]) + 1) : '\0');
            text.Append(_holder[i] >= 0 ? '+' : '-');
        }

        foreach (var q in _quarters)
        {
            text.Append((char)('0' + q));
        }

        return text.ToString();
    }
}
