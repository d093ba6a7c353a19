using System.Numerics;

namespace Septet.LevelForge.Inkpath;

/// <summary>
/// The shortest-routes player as a finger draws: a route is found on a fine lattice and then pulled tight, in
/// straight runs at any angle that hug the corners, the way a hand cuts across a room. It keeps a small margin
/// more than the rules ask from walls, the outline, other endpoints and finished lines, as a real stroke must,
/// and the lines it leaves are the pulled polylines, so what they block is what a drawn line blocks.
/// </summary>
public sealed class InkpathAnyAngle : IRoutePlayer
{
    public const float Spacing = 0.025f;

    private const int TightenRounds = 12;

    private readonly InkpathBoard _board;
    private readonly float _margin;
    private readonly (Vector2 A, Vector2 B)[] _walls;
    private readonly Vector2[][] _foreign;
    private readonly bool[][] _fixed;
    private readonly int _w;
    private readonly int _h;
    private readonly Vector2 _origin;
    private readonly int[] _lines;
    private readonly InkpathLatticeSearch _search;
    private readonly List<int> _marked = [];
    private readonly List<(Vector2 A, Vector2 B)> _drawn = [];
    private readonly Stack<(int Marks, int Segments)> _undo = new();

    public InkpathAnyAngle(InkpathBoard board, float margin)
    {
        _board = board;
        _margin = margin;
        _walls = [.. board.Segments()];
        _foreign = [.. board.Pairs.Select(p => board.Pairs.Where(o => o.Id != p.Id).SelectMany(o => new[] { board.Centre(o.Start), board.Centre(o.End) }).ToArray())];
        var perCell = (int)MathF.Round(InkpathBoard.CellSize / Spacing);
        _origin = board.Corner(new GridCorner(0, 0));
        _w = (board.Cols * perCell) + 1;
        _h = (board.Rows * perCell) + 1;
        _lines = new int[_w * _h];
        _search = new InkpathLatticeSearch(_w, _h, _origin, Spacing);
        var wallClear = InkpathBoard.WallRadius + InkpathAnalysis.HalfWidth + margin;
        var walls = new bool[_w * _h];
        for (var i = 0; i < walls.Length; i++)
        {
            var q = Point(i);
            walls[i] = _walls.Any(s => InkpathClearance.PointToSegment(q, s.A, s.B) < wallClear);
        }

        var endClear = EndClear;
        _fixed = new bool[board.Pairs.Count][];
        for (var p = 0; p < board.Pairs.Count; p++)
        {
            var blocked = (bool[])walls.Clone();
            for (var i = 0; i < blocked.Length; i++)
            {
                blocked[i] |= !blocked[i] && _foreign[p].Any(e => Vector2.Distance(Point(i), e) < endClear);
            }

            _fixed[p] = blocked;
        }
    }

    public int PairCount => _board.Pairs.Count;

    private float EndClear => InkpathBoard.EndpointRadius + InkpathAnalysis.HalfWidth + _margin;

    private float LineClear => InkpathAnalysis.LineWidth + _margin;

    /// <summary>A stroke joins when its band touches the partner; a hand is sure of it a margin inside.</summary>
    private float Reach => InkpathBoard.EndpointRadius + InkpathAnalysis.HalfWidth - _margin;

    private Vector2 Point(int i) => _origin + (new Vector2(i % _w, i / _w) * Spacing);

    private int Nearest(Vector2 p) =>
        (Math.Clamp((int)MathF.Round((p.Y - _origin.Y) / Spacing), 0, _h - 1) * _w) + Math.Clamp((int)MathF.Round((p.X - _origin.X) / Spacing), 0, _w - 1);

    /// <summary>Pair p's shortest route as drawn now (start centre to partner centre), or null when none is left.</summary>
    public List<Vector2>? Route(int p)
    {
        var pair = _board.Pairs[p];
        var blocked = _fixed[p];
        var start = _board.Centre(pair.Start);
        var goal = _board.Centre(pair.End);
        var first = Nearest(start);
        var at = _search.Find(first, goal, Reach, blocked, _lines);
        if (at < 0)
        {
            return null;
        }

        var points = new List<Vector2> { goal };
        for (var c = at; c != first; c = _search.From(c))
        {
            points.Add(Point(c));
        }

        points.Add(start);
        points.Reverse();
        return Pull(points, p, goal);
    }

    /// <summary>Straight runs from each kept point to the farthest point of the lattice route it can see, then tightened.</summary>
    private List<Vector2> Pull(List<Vector2> points, int p, Vector2 goal)
    {
        var pulled = new List<Vector2> { points[0] };
        var i = 0;
        while (i < points.Count - 1)
        {
            var next = i + 1;
            for (var k = points.Count - 1; k > i + 1; k--)
            {
                if (Clear(points[i], points[k], p, goal))
                {
                    next = k;
                    break;
                }
            }

            pulled.Add(points[next]);
            i = next;
        }

        Tighten(pulled, p, goal);
        return pulled;
    }

    /// <summary>
    /// The lattice leaves corners a step off their tightest line: each bend slides toward the straight cut past it
    /// as far as it stays clear, and goes when its neighbours see each other, like a string pulled taut.
    /// </summary>
    private void Tighten(List<Vector2> line, int p, Vector2 goal)
    {
        for (var round = 0; round < TightenRounds; round++)
        {
            var moved = false;
            for (var j = 1; j < line.Count - 1; j++)
            {
                var (a, x, b) = (line[j - 1], line[j], line[j + 1]);
                if (Clear(a, b, p, goal))
                {
                    line.RemoveAt(j--);
                    moved = true;
                    continue;
                }

                var ab = b - a;
                var t0 = Math.Clamp(Vector2.Dot(x - a, ab) / Math.Max(1e-9f, ab.LengthSquared()), 0f, 1f);
                var towards = a + (ab * t0) - x;
                var (lo, hi) = (0f, 1f);
                for (var k = 0; k < 7; k++)
                {
                    var t = (lo + hi) / 2f;
                    var y = x + (towards * t);
                    if (Clear(a, y, p, goal) && Clear(y, b, p, goal))
                    {
                        lo = t;
                    }
                    else
                    {
                        hi = t;
                    }
                }

                if (lo * towards.Length() > 0.002f)
                {
                    line[j] = x + (towards * lo);
                    moved = true;
                }
            }

            if (!moved)
            {
                break;
            }
        }
    }

    /// <summary>Whether a straight stroke from u to v keeps its margin from everything until it joins the partner.</summary>
    public bool Clear(Vector2 u, Vector2 v, int p, Vector2 goal)
    {
        if (!Clip(ref v, u, goal))
        {
            return true;
        }

        var wallClear = InkpathBoard.WallRadius + InkpathAnalysis.HalfWidth + _margin;
        foreach (var (a, b) in _walls)
        {
            if (InkpathClearance.SegmentDistance(u, v, a, b) < wallClear)
            {
                return false;
            }
        }

        foreach (var e in _foreign[p])
        {
            if (InkpathClearance.PointToSegment(e, u, v) < EndClear)
            {
                return false;
            }
        }

        foreach (var (a, b) in _drawn)
        {
            if (InkpathClearance.SegmentDistance(u, v, a, b) < LineClear)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Cuts the stroke where it comes within reach of the partner (false when it starts there).</summary>
    private bool Clip(ref Vector2 v, Vector2 u, Vector2 goal)
    {
        var r = Reach;
        var d = v - u;
        var f = u - goal;
        var a = Vector2.Dot(d, d);
        var c = Vector2.Dot(f, f) - (r * r);
        if (c <= 0f)
        {
            return false;
        }

        if (a < 1e-12f)
        {
            return true;
        }

        var b = Vector2.Dot(f, d);
        var disc = (b * b) - (a * c);
        if (disc < 0f || b >= 0f)
        {
            return true;
        }

        var t = (-b - MathF.Sqrt(disc)) / a;
        if (t < 1f)
        {
            v = u + (d * t);
        }

        return true;
    }

    public bool TryDraw(int pair, out ulong hash)
    {
        var route = Route(pair);
        if (route == null)
        {
            hash = 0;
            return false;
        }

        _undo.Push((_marked.Count, _drawn.Count));
        var reach = (int)MathF.Ceiling(LineClear / Spacing) + 1;
        for (var s = 0; s + 1 < route.Count; s++)
        {
            var (a, b) = (route[s], route[s + 1]);
            _drawn.Add((a, b));
            var lo = Vector2.Min(a, b);
            var hi = Vector2.Max(a, b);
            var x0 = Math.Max(0, (int)MathF.Floor((lo.X - _origin.X) / Spacing) - reach);
            var x1 = Math.Min(_w - 1, (int)MathF.Ceiling((hi.X - _origin.X) / Spacing) + reach);
            var y0 = Math.Max(0, (int)MathF.Floor((lo.Y - _origin.Y) / Spacing) - reach);
            var y1 = Math.Min(_h - 1, (int)MathF.Ceiling((hi.Y - _origin.Y) / Spacing) + reach);
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var i = (y * _w) + x;
                    if (InkpathClearance.PointToSegment(Point(i), a, b) < LineClear)
                    {
                        _lines[i]++;
                        _marked.Add(i);
                    }
                }
            }
        }

        hash = InkpathCellNaive.Hash([.. route.Select(Nearest)], pair);
        return true;
    }

    public void UndoLast()
    {
        var (marks, segments) = _undo.Pop();
        for (var k = marks; k < _marked.Count; k++)
        {
            _lines[_marked[k]]--;
        }

        _marked.RemoveRange(marks, _marked.Count - marks);
        _drawn.RemoveRange(segments, _drawn.Count - segments);
    }
}
