using System.Numerics;

namespace Septet.LevelForge.Inkpath;

/// <summary>
/// The shortest-routes player as a finger draws: each route is the true shortest stroke in the plane, a taut string
/// of straight runs at any angle and arcs that hug the rounded corners. Everything a stroke must keep clear of is a
/// rounded bar (walls, the outline, finished lines) or a disc (other pairs' endpoints), grown by the stroke's half
/// width and a small margin, as a real hand keeps; the shortest way round such shapes runs along lines that touch
/// their corner circles and along those circles, so the search is over those touching lines. The line a route
/// leaves is what the game keeps of a stroke (it ends where the stroke meets its partner), so what it blocks for
/// the next pair is what a drawn line blocks. With a hug the hand is looser: it keeps that much further off
/// wherever a route exists so, and comes back to the margin only where it must squeeze by.
/// </summary>
public sealed class InkpathAnyAngle : IRoutePlayer
{
    /// <summary>A tangent touches its circle; this much closer than the clearance still counts as touching.</summary>
    private const float Slack = 1e-4f;

    /// <summary>Arcs are checked this often along their length, and kept as chords this many radians long.</summary>
    private const float ArcCheck = 0.02f;

    private const float ChordAngle = 0.12f;

    private readonly InkpathBoard _board;
    private readonly float _margin;
    private readonly float _hug;

    // The clearance above the rules in use for the route being found: the margin, or the margin and the hug.
    private float _m;
    private readonly Vector2 _lo;
    private readonly Vector2 _hi;
    private readonly Capsule[] _walls;
    private readonly Capsule[][] _dots;
    private readonly Circle[] _wallCircles;
    private readonly List<Capsule> _drawn = [];
    private readonly List<Circle> _drawnCircles = [];
    private readonly Stack<(int Capsules, int Circles)> _undo = new();

    // Search buffers, reused route after route.
    private readonly List<Node> _nodes = [];
    private readonly List<Edge> _edges = [];
    private readonly List<(Vector2 P1, Vector2 P2)> _tangents = [];
    private readonly PriorityQueue<int, float> _queue = new();
    private readonly List<int> _arcs = [];
    private List<Circle> _circles = [];
    private int[] _from = [];
    private int[] _via = [];
    private bool[] _covered = [];
    private int _fixedRuns;
    private int _fixedNodes;
    private readonly Dictionary<(int, float), Fixed> _fixedParts = [];

    public InkpathAnyAngle(InkpathBoard board, float margin, float hug = 0f)
    {
        _board = board;
        _margin = margin;
        _hug = hug;
        _m = margin;
        var wallClear = InkpathBoard.WallRadius + InkpathAnalysis.HalfWidth;
        var segments = board.Segments().ToArray();
        _walls = [.. segments.Select(s => new Capsule(s.A, s.B, wallClear))];
        _lo = board.Corner(new GridCorner(0, 0));
        _hi = board.Corner(new GridCorner(board.Cols, board.Rows));

        // A wall's end is a corner a string can bend round, unless it sits along another wall (then it is inside it).
        var ends = segments.SelectMany(s => new[] { s.A, s.B }).Distinct().ToList();
        _wallCircles = [.. ends.Where(e => !segments.Any(s => InsideRun(e, s.A, s.B))).Select(e => new Circle(e, wallClear))];

        var dotClear = InkpathBoard.EndpointRadius + InkpathAnalysis.HalfWidth;
        _dots = [.. board.Pairs.Select(p => board.Pairs.Where(o => o.Id != p.Id)
            .SelectMany(o => new[] { board.Centre(o.Start), board.Centre(o.End) })
            .Select(c => new Capsule(c, c, dotClear)).ToArray())];
    }

    public int PairCount => _board.Pairs.Count;

    /// <summary>A stroke joins when its band touches the partner; a hand is sure of it a margin inside.</summary>
    private float Reach => Touch - _margin;

    /// <summary>Where the game ends a stroke and keeps it.</summary>
    private static float Touch => InkpathBoard.EndpointRadius + InkpathAnalysis.HalfWidth;

    private static bool InsideRun(Vector2 e, Vector2 a, Vector2 b) =>
        InkpathClearance.PointToSegment(e, a, b) < 1e-4f && Vector2.Distance(e, a) > 1e-4f && Vector2.Distance(e, b) > 1e-4f;

    /// <summary>Pair p's shortest stroke as drawn now, from its start to where it is sure of its partner, or null when none is left.</summary>
    public List<Vector2>? Route(int p)
    {
        var pair = _board.Pairs[p];
        var start = _board.Centre(pair.Start);
        var goal = _board.Centre(pair.End);
        // A hand keeps its distance where there is room, and squeezes by only where it must.
        for (var pass = _hug > 0f ? 0 : 1; pass < 2; pass++)
        {
            _m = _margin + (pass == 0 ? _hug : 0f);
            _arcs.Clear();
            if (Clear(start, goal, p, goal))
            {
                _m = _margin;
                return [start, EndOf(start, goal, goal)];
            }

            Build(p, start, goal);
            var end = Search(p, goal);
            if (end >= 0)
            {
                _m = _margin;
                return Trace(end, goal);
            }
        }

        _m = _margin;
        return null;
    }

    /// <summary>
    /// The touch points and straight runs among what never moves (walls, the outline, other endpoints, the pair's
    /// own ends) are the same for every route of a pair at one clearance: found once and kept.
    /// </summary>
    private Fixed FixedPart(int p, Vector2 start, Vector2 goal)
    {
        if (_fixedParts.TryGetValue((p, _m), out var known))
        {
            return known;
        }

        var circles = new List<Circle>(_wallCircles.Length + _dots[p].Length);
        circles.AddRange(_wallCircles.Select(c => c with { R = c.R + _m }));
        circles.AddRange(_dots[p].Select(d => new Circle(d.A, d.R + _m)));
        var nodes = new List<Node> { new(start, -1, 0f), new(goal, -1, 0f) };
        var runs = new List<Edge>();
        for (var i = 0; i < circles.Count; i++)
        {
            Touching(circles, i, i + 1, start, goal, p, nodes, runs, fixedOnly: true);
        }

        var part = new Fixed(circles, nodes, runs);
        _fixedParts[(p, _m)] = part;
        return part;
    }

    /// <summary>Touch points of circle i: from the start, toward the partner, and with circles from <paramref name="from"/> on.</summary>
    private void Touching(List<Circle> circles, int i, int from, Vector2 start, Vector2 goal, int p, List<Node> nodes, List<Edge> runs, bool fixedOnly)
    {
        bool Ok(Vector2 q) => fixedOnly ? FixedFree(q, p) : Free(q, p);
        int Add(Vector2 at, int circle)
        {
            var d = at - circles[circle].C;
            nodes.Add(new Node(at, circle, MathF.Atan2(d.Y, d.X)));
            return nodes.Count - 1;
        }

        bool Clear(Vector2 u, Vector2 v, bool toGoal) => !fixedOnly || FixedClear(u, toGoal ? goal : v, p, goal, toGoal);

        var ci = circles[i];
        _tangents.Clear();
        InkpathTangents.Between(start, 0f, ci.C, ci.R, _tangents);
        foreach (var (_, t) in _tangents)
        {
            if (Ok(t) && Clear(start, t, false))
            {
                runs.Add(new Edge(0, Add(t, i), Vector2.Distance(start, t), 0));
            }
        }

        _tangents.Clear();
        InkpathTangents.Between(goal, 0f, ci.C, ci.R, _tangents);
        foreach (var (_, t) in _tangents)
        {
            if (Ok(t) && Clear(t, goal, true))
            {
                runs.Add(new Edge(Add(t, i), 1, Vector2.Distance(t, goal), 0));
            }
        }

        for (var j = from; j < circles.Count; j++)
        {
            var cj = circles[j];
            _tangents.Clear();
            InkpathTangents.Between(ci.C, ci.R, cj.C, cj.R, _tangents);
            foreach (var (a, b) in _tangents)
            {
                if (Ok(a) && Ok(b) && Clear(a, b, false))
                {
                    runs.Add(new Edge(Add(a, i), Add(b, j), Vector2.Distance(a, b), 0));
                }
            }
        }
    }

    private void Build(int p, Vector2 start, Vector2 goal)
    {
        var part = FixedPart(p, start, goal);
        _nodes.Clear();
        _edges.Clear();
        _nodes.AddRange(part.Nodes);
        _edges.AddRange(part.Runs);
        _fixedRuns = part.Runs.Count;
        _fixedNodes = part.Nodes.Count;
        var circles = new List<Circle>(part.Circles.Count + _drawnCircles.Count);
        circles.AddRange(part.Circles);
        circles.AddRange(_drawnCircles.Select(c => c with { R = c.R + _m }));
        for (var i = part.Circles.Count; i < circles.Count; i++)
        {
            Touching(circles, i, 0, start, goal, p, _nodes, _edges, fixedOnly: false);
        }

        // Fixed touch points a finished line now covers are out.
        _covered = new bool[_nodes.Count];
        for (var n = 2; n < _fixedNodes; n++)
        {
            _covered[n] = !PointClear(_nodes[n].At, _drawn, _m);
        }

        var onCircle = new List<int>[circles.Count];
        for (var i = 0; i < circles.Count; i++)
        {
            onCircle[i] = [];
        }

        for (var n = 2; n < _nodes.Count; n++)
        {
            if (!_covered[n])
            {
                onCircle[_nodes[n].Circle].Add(n);
            }
        }

        // Along each circle between neighbouring touch points, both ways round.
        for (var i = 0; i < circles.Count; i++)
        {
            var list = onCircle[i];
            if (list.Count < 2)
            {
                continue;
            }

            list.Sort((x, y) => _nodes[x].Angle.CompareTo(_nodes[y].Angle));
            for (var k = 0; k < list.Count; k++)
            {
                var (a, b) = (list[k], list[(k + 1) % list.Count]);
                var sweep = _nodes[b].Angle - _nodes[a].Angle;
                sweep += sweep < 0f ? MathF.Tau : 0f;
                if (list.Count == 2 && k == 1 && sweep <= 0f)
                {
                    continue;
                }

                _edges.Add(sweep <= 0f ? new Edge(a, b, 0f, 0) : new Edge(a, b, sweep * circles[i].R, sweep));
            }
        }

        _circles = circles;
    }

    private bool FixedFree(Vector2 q, int p) =>
        q.X > _lo.X && q.Y > _lo.Y && q.X < _hi.X && q.Y < _hi.Y && PointClear(q, _walls, _m) && PointClear(q, _dots[p], _m);

    private bool FixedClear(Vector2 u, Vector2 v, int p, Vector2 goal, bool toGoal)
    {
        if (toGoal && !Clip(ref v, u, goal, Reach))
        {
            return true;
        }

        return SegmentClear(u, v, _walls, _m) && SegmentClear(u, v, _dots[p], _m);
    }

    /// <summary>A* over the touch points (each edge checked only when the search reaches it); the node the partner is reached from.</summary>
    private int Search(int p, Vector2 goal)
    {
        var n = _nodes.Count;
        var adjacency = new List<int>[n];
        for (var i = 0; i < n; i++)
        {
            adjacency[i] = [];
        }

        for (var e = 0; e < _edges.Count; e++)
        {
            adjacency[_edges[e].A].Add(e);
            adjacency[_edges[e].B].Add(e);
        }

        var dist = new float[n];
        Array.Fill(dist, float.PositiveInfinity);
        _from = new int[n];
        _via = new int[n];
        var done = new bool[n];
        var checkedEdge = new sbyte[_edges.Count];
        dist[0] = 0f;
        _from[0] = -1;
        _queue.Clear();
        _queue.Enqueue(0, Vector2.Distance(_nodes[0].At, goal));
        while (_queue.TryDequeue(out var u, out _))
        {
            if (done[u])
            {
                continue;
            }

            done[u] = true;
            if (u == 1)
            {
                return 1;
            }

            foreach (var e in adjacency[u])
            {
                var edge = _edges[e];

                // Arcs run from A round to B only; the way back is the same arc walked the other way.
                var v = edge.A == u ? edge.B : edge.A;
                if (done[v] || dist[u] + edge.Length >= dist[v])
                {
                    continue;
                }

                if (checkedEdge[e] == 0)
                {
                    checkedEdge[e] = (sbyte)(Passable(edge, e, p, goal) ? 1 : -1);
                }

                if (checkedEdge[e] < 0)
                {
                    continue;
                }

                dist[v] = dist[u] + edge.Length;
                _from[v] = u;
                _via[v] = e;
                _queue.Enqueue(v, dist[v] + Vector2.Distance(_nodes[v].At, goal));
            }
        }

        return -1;
    }

    private bool Passable(Edge edge, int index, int p, Vector2 goal)
    {
        var (a, b) = (_nodes[edge.A], _nodes[edge.B]);
        if (_covered[edge.A] || _covered[edge.B])
        {
            return false;
        }

        if (index < _fixedRuns)
        {
            var v = edge.B == 1 ? goal : b.At;
            return (edge.B == 1 && !Clip(ref v, a.At, goal, Reach)) || SegmentClear(a.At, v, _drawn, _m);
        }

        if (edge.Sweep <= 0f)
        {
            // Only the last run is cut where it meets the partner; a run that passes the partner on the way is no shortest route.
            return edge.B == 1 ? Clear(a.At, goal, p, goal) : edge.Length <= 0f || StrokeClear(a.At, b.At, p);
        }

        var c = _circles[a.Circle];
        var steps = Math.Max(2, (int)MathF.Ceiling(edge.Length / ArcCheck));
        for (var k = 1; k < steps; k++)
        {
            var angle = a.Angle + (edge.Sweep * k / steps);
            if (!Free(c.C + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * c.R), p))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The stroke as points: straight runs, and arcs as short chords, ending where it is sure of the partner.</summary>
    private List<Vector2> Trace(int end, Vector2 goal)
    {
        var chain = new List<int>();
        for (var v = end; v >= 0; v = _from[v])
        {
            chain.Add(v);
        }

        chain.Reverse();
        var line = new List<Vector2> { _nodes[0].At };
        for (var k = 1; k < chain.Count; k++)
        {
            var (u, v) = (chain[k - 1], chain[k]);
            var edge = _edges[_via[v]];
            if (edge.Sweep > 0f)
            {
                var c = _circles[_nodes[u].Circle];
                var forward = edge.A == u;
                var from = _nodes[u].Angle;
                var sweep = forward ? edge.Sweep : -edge.Sweep;
                var chords = Math.Max(1, (int)MathF.Ceiling(edge.Sweep / ChordAngle));
                for (var s = 1; s < chords; s++)
                {
                    var angle = from + (sweep * s / chords);
                    line.Add(c.C + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * c.R));
                }

                _arcs.Add(_nodes[u].Circle);
            }

            if (v == 1)
            {
                line.Add(EndOf(line[^1], goal, goal));
            }
            else
            {
                line.Add(_nodes[v].At);
            }
        }

        return line;
    }

    /// <summary>Where a straight stroke from u toward v is sure of the partner (v itself when it never is).</summary>
    private Vector2 EndOf(Vector2 u, Vector2 v, Vector2 goal)
    {
        var w = v;
        return Clip(ref w, u, goal, Reach) ? w : u;
    }

    /// <summary>Whether a point is clear of every wall, foreign endpoint and finished line, inside the outline.</summary>
    private bool Free(Vector2 q, int p)
    {
        if (q.X <= _lo.X || q.Y <= _lo.Y || q.X >= _hi.X || q.Y >= _hi.Y)
        {
            return false;
        }

        return PointClear(q, _walls, _m) && PointClear(q, _dots[p], _m) && PointClear(q, _drawn, _m);
    }

    private static bool PointClear(Vector2 q, IReadOnlyList<Capsule> shapes, float m)
    {
        for (var i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (q.X < s.Min.X - m || q.Y < s.Min.Y - m || q.X > s.Max.X + m || q.Y > s.Max.Y + m)
            {
                continue;
            }

            if (InkpathClearance.PointToSegment(q, s.A, s.B) < s.R + m - Slack)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether a straight stroke from u to v keeps its margin from everything until it joins the partner.</summary>
    public bool Clear(Vector2 u, Vector2 v, int p, Vector2 goal)
    {
        if (!Clip(ref v, u, goal, Reach))
        {
            return true;
        }

        return StrokeClear(u, v, p);
    }

    private bool StrokeClear(Vector2 u, Vector2 v, int p) =>
        SegmentClear(u, v, _walls, _m) && SegmentClear(u, v, _dots[p], _m) && SegmentClear(u, v, _drawn, _m);

    private static bool SegmentClear(Vector2 u, Vector2 v, IReadOnlyList<Capsule> shapes, float m)
    {
        var lo = Vector2.Min(u, v) - new Vector2(m);
        var hi = Vector2.Max(u, v) + new Vector2(m);
        for (var i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (hi.X < s.Min.X || hi.Y < s.Min.Y || lo.X > s.Max.X || lo.Y > s.Max.Y)
            {
                continue;
            }

            if (InkpathClearance.SegmentDistance(u, v, s.A, s.B) < s.R + m - Slack)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Cuts the stroke where it comes within <paramref name="reach"/> of the partner (false when it starts there).</summary>
    private static bool Clip(ref Vector2 v, Vector2 u, Vector2 goal, float reach)
    {
        var d = v - u;
        var f = u - goal;
        var a = Vector2.Dot(d, d);
        var c = Vector2.Dot(f, f) - (reach * reach);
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

        _undo.Push((_drawn.Count, _drawnCircles.Count));
        var goal = _board.Centre(_board.Pairs[pair].End);
        var kept = Kept(route, goal);
        var clear = InkpathAnalysis.LineWidth;
        for (var s = 0; s + 1 < kept.Count; s++)
        {
            _drawn.Add(new Capsule(kept[s], kept[s + 1], clear));
        }

        // The drawn band's rounded outside: its two ends, and each corner it bent round grown by the band.
        _drawnCircles.Add(new Circle(kept[0], clear));
        _drawnCircles.Add(new Circle(kept[^1], clear));
        if (route.Count > 2)
        {
            foreach (var c in _arcs.Distinct())
            {
                _drawnCircles.Add(new Circle(_circles[c].C, _circles[c].R + clear));
            }
        }

        var cells = new int[kept.Count];
        for (var i = 0; i < kept.Count; i++)
        {
            cells[i] = ((int)MathF.Round(kept[i].X * 500f) * 8192) + (int)MathF.Round(kept[i].Y * 500f);
        }

        hash = InkpathCellNaive.Hash(cells, pair);
        return true;
    }

    /// <summary>The part of a stroke the game keeps: up to where it first touches its partner.</summary>
    private static List<Vector2> Kept(List<Vector2> route, Vector2 goal)
    {
        var kept = new List<Vector2> { route[0] };
        for (var s = 1; s < route.Count; s++)
        {
            var v = route[s];
            if (!Clip(ref v, route[s - 1], goal, Touch))
            {
                break;
            }

            kept.Add(v);
            if (v != route[s])
            {
                break;
            }
        }

        return kept;
    }

    public void UndoLast()
    {
        var (capsules, circles) = _undo.Pop();
        _drawn.RemoveRange(capsules, _drawn.Count - capsules);
        _drawnCircles.RemoveRange(circles, _drawnCircles.Count - circles);
    }

    private readonly record struct Circle(Vector2 C, float R);

    private sealed record Fixed(List<Circle> Circles, List<Node> Nodes, List<Edge> Runs);

    private readonly record struct Node(Vector2 At, int Circle, float Angle);

    /// <summary>A straight run (Sweep 0) or an arc from A's angle round by Sweep radians to B.</summary>
    private readonly record struct Edge(int A, int B, float Length, float Sweep);

    /// <summary>Everything within R of the segment AB (a disc when A is B).</summary>
    private readonly record struct Capsule(Vector2 A, Vector2 B, float R)
    {
        public Vector2 Min { get; } = Vector2.Min(A, B) - new Vector2(R);

        public Vector2 Max { get; } = Vector2.Max(A, B) + new Vector2(R);
    }
}
