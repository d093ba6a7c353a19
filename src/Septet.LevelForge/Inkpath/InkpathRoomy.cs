using System.Numerics;

namespace Septet.LevelForge.Inkpath;

/// <summary>
/// A hand that goes where there is room: each route is the cheapest way over a fine lattice (diagonal steps) where
/// a step costs its length times 1 + weight / (room + 0.05), room being how far the point lies from the nearest
/// thing the stroke must keep clear of (walls, the outline, other pairs' dots and lines already drawn). It keeps to
/// the middle of rooms and corridors and shuns tight gaps, so it takes the roomy side of a wall where a shortest
/// stroke takes the short one. Strokes keep the rules' distances plus a margin.
/// </summary>
public sealed class InkpathRoomy : IRoutePlayer
{
    public const float Step = 0.05f;

    private const float Diagonal = 1.41421356f;

    private readonly InkpathBoard _board;
    private readonly float _margin;
    private readonly float _weight;
    private readonly int _w;
    private readonly int _h;
    private readonly Vector2 _origin;
    private readonly bool[][] _fixed;
    private readonly int[] _lines;
    private readonly float[] _room;
    private readonly float[] _cost;
    private readonly int[] _from;
    private readonly bool[] _closed;
    private readonly PriorityQueue<int, float> _queue = new();
    private readonly List<int> _marked = [];
    private readonly Stack<int> _marks = new();

    public InkpathRoomy(InkpathBoard board, float margin, float weight)
    {
        (_board, _margin, _weight) = (board, margin, weight);
        var perCell = (int)MathF.Round(InkpathBoard.CellSize / Step);
        _origin = board.Corner(new GridCorner(0, 0));
        _w = (board.Cols * perCell) + 1;
        _h = (board.Rows * perCell) + 1;
        var n = _w * _h;
        (_lines, _room, _cost, _from, _closed) = (new int[n], new float[n], new float[n], new int[n], new bool[n]);
        var walls = new bool[n];
        for (var i = 0; i < n; i++)
        {
            walls[i] = InkpathAnalysis.WallBlocked(board, Point(i), margin);
        }

        _fixed = new bool[board.Pairs.Count][];
        for (var p = 0; p < board.Pairs.Count; p++)
        {
            var blocked = (bool[])walls.Clone();
            for (var i = 0; i < n; i++)
            {
                blocked[i] |= InkpathAnalysis.ForeignEndpoint(board, Point(i), board.Pairs[p].Id, margin);
            }

            _fixed[p] = blocked;
        }
    }

    public int PairCount => _board.Pairs.Count;

    public Vector2 Point(int i) => _origin + (new Vector2(i % _w, i / _w) * Step);

    private int Nearest(Vector2 p) =>
        (Math.Clamp((int)MathF.Round((p.Y - _origin.Y) / Step), 0, _h - 1) * _w) + Math.Clamp((int)MathF.Round((p.X - _origin.X) / Step), 0, _w - 1);

    /// <summary>The roomiest way (lattice points) for pair p round what is drawn now, or null.</summary>
    public List<int>? Route(int p)
    {
        var blocked = _fixed[p];
        Room(blocked);
        var pair = _board.Pairs[p];
        var goal = _board.Centre(pair.End);
        var reach = InkpathBoard.EndpointRadius + InkpathAnalysis.HalfWidth - _margin;
        var start = Nearest(_board.Centre(pair.Start));
        Array.Fill(_cost, float.PositiveInfinity);
        Array.Clear(_closed);
        _queue.Clear();
        _cost[start] = 0;
        _from[start] = -1;
        _queue.Enqueue(start, Vector2.Distance(Point(start), goal));
        while (_queue.TryDequeue(out var at, out _))
        {
            if (_closed[at])
            {
                continue;
            }

            _closed[at] = true;
            if (Vector2.Distance(Point(at), goal) < reach)
            {
                var path = new List<int>();
                for (var c = at; c >= 0; c = _from[c])
                {
                    path.Add(c);
                }

                path.Reverse();
                return path;
            }

            var (x, y) = (at % _w, at / _w);
            for (var dy = -1; dy <= 1; dy++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    var (nx, ny) = (x + dx, y + dy);
                    if ((dx, dy) == (0, 0) || nx < 0 || ny < 0 || nx >= _w || ny >= _h)
                    {
                        continue;
                    }

                    var next = (ny * _w) + nx;
                    if (_closed[next] || blocked[next] || _lines[next] > 0)
                    {
                        continue;
                    }

                    var length = Step * (dx != 0 && dy != 0 ? Diagonal : 1f);
                    var cost = _cost[at] + (length * (1f + (_weight / (_room[next] + 0.05f))));
                    if (cost < _cost[next] - 1e-6f)
                    {
                        _cost[next] = cost;
                        _from[next] = at;

                        // Every step costs at least its length, so the straight distance left never overestimates.
                        _queue.Enqueue(next, cost + Vector2.Distance(Point(next), goal));
                    }
                }
            }
        }

        return null;
    }

    /// <summary>How long pair p's roomiest route is on the board as it stands (infinite when there is none).</summary>
    public float Length(int p)
    {
        var route = Route(p);
        if (route == null)
        {
            return float.PositiveInfinity;
        }

        var length = 0f;
        for (var i = 1; i < route.Count; i++)
        {
            length += Vector2.Distance(Point(route[i - 1]), Point(route[i]));
        }

        return length;
    }

    // How far each point lies from the nearest closed one (two chamfer sweeps).
    private void Room(bool[] blocked)
    {
        for (var i = 0; i < _room.Length; i++)
        {
            _room[i] = blocked[i] || _lines[i] > 0 ? 0f : float.MaxValue / 4;
        }

        var d = Step * Diagonal;
        for (var y = 0; y < _h; y++)
        {
            for (var x = 0; x < _w; x++)
            {
                var i = (y * _w) + x;
                var r = _room[i];
                if (x > 0)
                {
                    r = MathF.Min(r, _room[i - 1] + Step);
                }

                if (y > 0)
                {
                    r = MathF.Min(r, _room[i - _w] + Step);
                    r = x > 0 ? MathF.Min(r, _room[i - _w - 1] + d) : r;
                    r = x + 1 < _w ? MathF.Min(r, _room[i - _w + 1] + d) : r;
                }

                _room[i] = r;
            }
        }

        for (var y = _h - 1; y >= 0; y--)
        {
            for (var x = _w - 1; x >= 0; x--)
            {
                var i = (y * _w) + x;
                var r = _room[i];
                if (x + 1 < _w)
                {
                    r = MathF.Min(r, _room[i + 1] + Step);
                }

                if (y + 1 < _h)
                {
                    r = MathF.Min(r, _room[i + _w] + Step);
                    r = x + 1 < _w ? MathF.Min(r, _room[i + _w + 1] + d) : r;
                    r = x > 0 ? MathF.Min(r, _room[i + _w - 1] + d) : r;
                }

                _room[i] = r;
            }
        }
    }

    public bool TryDraw(int pair, out ulong hash)
    {
        var route = Route(pair);
        if (route == null)
        {
            hash = 0;
            return false;
        }

        _marks.Push(Draw(route));
        hash = InkpathCellNaive.Hash(route, pair);
        return true;
    }

    public void UndoLast()
    {
        var mark = _marks.Pop();
        for (var k = mark; k < _marked.Count; k++)
        {
            _lines[_marked[k]]--;
        }

        _marked.RemoveRange(mark, _marked.Count - mark);
    }

    // Closes every point within a line width and the margin of the route.
    private int Draw(List<int> route)
    {
        var mark = _marked.Count;
        InkpathLatticeSearch.MarkRoute(route, InkpathAnalysis.LineWidth + _margin, _w, _h, _origin, Step, _lines, _marked);
        return mark;
    }
}
