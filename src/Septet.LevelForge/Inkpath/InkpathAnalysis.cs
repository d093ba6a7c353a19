using System.Numerics;

namespace Septet.LevelForge.Inkpath;

/// <summary>
/// The naive ways of drawing a board, judged by the game's rules on the drawn band (0.24 wide): a stroke's
/// centre keeps half the width from walls, the panel's edge and other endpoints, and a whole width from
/// finished lines. "Straight lines" draws every pair as one segment; "shortest routes" draws the pairs one
/// after another, each along its shortest way round what is already on the board, in every order.
/// </summary>
public static class InkpathAnalysis
{
    public const float HalfWidth = 0.12f;
    public const float LineWidth = 0.24f;

    /// <summary>Routes are found on a lattice this fine; a free-drawn line can do no better than a little less.</summary>
    private const float Step = 0.1f;

    /// <summary>Past this many routes tried the order search gives up ("unknown").</summary>
    private const int RouteBudget = 4000;

    public sealed record Naive(bool StraightWins, int WinningOrders, int OrdersTried, bool Settled, double Detour);

    public static Naive Measure(InkpathBoard board)
    {
        var straight = StraightWins(board);
        var lattice = new Lattice(board);
        var winning = 0;
        var tried = 0;
        var routes = 0;
        var pairs = board.Pairs.Count;
        var used = new bool[pairs];
        var settled = true;

        void Search(int depth)
        {
            if (depth == pairs)
            {
                winning++;
                tried++;
                return;
            }

            for (var p = 0; p < pairs; p++)
            {
                if (used[p])
                {
                    continue;
                }

                if (++routes > RouteBudget)
                {
                    settled = false;
                    return;
                }

                var route = lattice.Route(board.Pairs[p]);
                if (route == null)
                {
                    // Every order that draws this pair next fails here.
                    tried += Factorial(pairs - depth - 1);
                    continue;
                }

                used[p] = true;
                var mark = lattice.Draw(route);
                Search(depth + 1);
                lattice.Undo(mark);
                used[p] = false;
                if (!settled)
                {
                    return;
                }
            }
        }

        Search(0);
        return new Naive(straight, winning, tried, settled, Detour(board));
    }

    /// <summary>The stored paths' length against the straight distance between each pair's endpoints, averaged.</summary>
    public static double Detour(InkpathBoard board)
    {
        var sum = 0.0;
        foreach (var pair in board.Pairs)
        {
            var line = board.Polyline(pair);
            var length = 0f;
            for (var i = 1; i < line.Count; i++)
            {
                length += Vector2.Distance(line[i - 1], line[i]);
            }

            sum += length / Math.Max(0.01f, Vector2.Distance(line[0], line[^1]));
        }

        return board.Pairs.Count == 0 ? 1 : sum / board.Pairs.Count;
    }

    public static bool StraightWins(InkpathBoard board)
    {
        var segments = board.Pairs.Select(p => (A: board.Centre(p.Start), B: board.Centre(p.End), p.Id)).ToList();
        for (var i = 0; i < segments.Count; i++)
        {
            var (a, b, id) = segments[i];
            var length = Vector2.Distance(a, b);
            var n = Math.Max(1, (int)MathF.Ceiling(length / 0.04f));
            for (var k = 0; k <= n; k++)
            {
                var q = Vector2.Lerp(a, b, k / (float)n);
                if (Vector2.Distance(q, b) < InkpathBoard.EndpointRadius + HalfWidth)
                {
                    break;
                }

                if (Blocked(board, q, id))
                {
                    return false;
                }
            }

            for (var j = 0; j < i; j++)
            {
                if (InkpathClearance.SegmentDistance(a, b, segments[j].A, segments[j].B) < LineWidth)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Whether a stroke of the pair may not pass the point for the walls, the panel's edge or another pair's endpoint.</summary>
    public static bool Blocked(InkpathBoard board, Vector2 q, int pairId)
    {
        var half = board.HalfExtent;
        if (MathF.Abs(q.X) > half.X - HalfWidth || MathF.Abs(q.Y - InkpathBoard.CentreY) > half.Y - HalfWidth)
        {
            return true;
        }

        foreach (var wall in board.Walls)
        {
            if (InkpathClearance.PointToSegment(q, board.Centre(wall.From), board.Centre(wall.To)) < InkpathBoard.WallRadius + HalfWidth)
            {
                return true;
            }
        }

        foreach (var pair in board.Pairs)
        {
            if (pair.Id == pairId)
            {
                continue;
            }

            if (Vector2.Distance(q, board.Centre(pair.Start)) < InkpathBoard.EndpointRadius + HalfWidth
                || Vector2.Distance(q, board.Centre(pair.End)) < InkpathBoard.EndpointRadius + HalfWidth)
            {
                return true;
            }
        }

        return false;
    }

    private static int Factorial(int n) => n <= 1 ? 1 : n * Factorial(n - 1);

    /// <summary>The board on a fine lattice: what each pair may cross, and the lines drawn so far.</summary>
    private sealed class Lattice
    {
        private readonly InkpathBoard _board;
        private readonly int _w;
        private readonly int _h;
        private readonly Vector2 _origin;
        private readonly Dictionary<int, bool[]> _fixed = [];
        private readonly int[] _lines;
        private readonly List<int> _marked = [];

        public Lattice(InkpathBoard board)
        {
            _board = board;
            var half = board.HalfExtent;
            _origin = new Vector2(-half.X, InkpathBoard.CentreY - half.Y);
            _w = (int)MathF.Ceiling(2 * half.X / Step) + 1;
            _h = (int)MathF.Ceiling(2 * half.Y / Step) + 1;
            _lines = new int[_w * _h];
            foreach (var pair in board.Pairs)
            {
                var blocked = new bool[_w * _h];
                for (var i = 0; i < blocked.Length; i++)
                {
                    blocked[i] = Blocked(board, Point(i), pair.Id);
                }

                _fixed[pair.Id] = blocked;
            }
        }

        private Vector2 Point(int i) => _origin + (new Vector2(i % _w, i / _w) * Step);

        private int Nearest(Vector2 p) =>
            (Math.Clamp((int)MathF.Round((p.Y - _origin.Y) / Step), 0, _h - 1) * _w) + Math.Clamp((int)MathF.Round((p.X - _origin.X) / Step), 0, _w - 1);

        /// <summary>The shortest way from the pair's start to its partner that the rules allow now, or null.</summary>
        public List<Vector2>? Route(InkpathPair pair)
        {
            var blocked = _fixed[pair.Id];
            var goal = _board.Centre(pair.End);
            var start = Nearest(_board.Centre(pair.Start));
            var dist = new float[_w * _h];
            Array.Fill(dist, float.PositiveInfinity);
            var from = new int[_w * _h];
            var queue = new PriorityQueue<int, float>();
            dist[start] = 0;
            queue.Enqueue(start, 0);
            while (queue.TryDequeue(out var at, out var d))
            {
                if (d > dist[at])
                {
                    continue;
                }

                var p = Point(at);
                if (Vector2.Distance(p, goal) < InkpathBoard.EndpointRadius + HalfWidth)
                {
                    var path = new List<Vector2> { goal };
                    for (var c = at; c != start; c = from[c])
                    {
                        path.Add(Point(c));
                    }

                    path.Add(Point(start));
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

                        var n = (ny * _w) + nx;
                        var own = Vector2.Distance(Point(n), _board.Centre(pair.Start)) < InkpathBoard.EndpointRadius;
                        if ((blocked[n] && !own) || _lines[n] > 0)
                        {
                            continue;
                        }

                        var nd = d + (Step * ((dx != 0 && dy != 0) ? 1.4142f : 1f));
                        if (nd < dist[n])
                        {
                            dist[n] = nd;
                            from[n] = at;
                            queue.Enqueue(n, nd);
                        }
                    }
                }
            }

            return null;
        }

        /// <summary>Marks every lattice point within a line width of the route; returns the mark to undo it.</summary>
        public int Draw(List<Vector2> route)
        {
            var mark = _marked.Count;
            var reach = (int)MathF.Ceiling(LineWidth / Step) + 1;
            for (var s = 1; s < route.Count; s++)
            {
                var (a, b) = (route[s - 1], route[s]);
                var c = Nearest((a + b) / 2f);
                var (cx, cy) = (c % _w, c / _w);
                var r = reach + (int)MathF.Ceiling(Vector2.Distance(a, b) / Step);
                for (var y = Math.Max(0, cy - r); y <= Math.Min(_h - 1, cy + r); y++)
                {
                    for (var x = Math.Max(0, cx - r); x <= Math.Min(_w - 1, cx + r); x++)
                    {
                        var i = (y * _w) + x;
                        if (InkpathClearance.PointToSegment(Point(i), a, b) < LineWidth)
                        {
                            _lines[i]++;
                            _marked.Add(i);
                        }
                    }
                }
            }

            return mark;
        }

        public void Undo(int mark)
        {
            for (var k = mark; k < _marked.Count; k++)
            {
                _lines[_marked[k]]--;
            }

            _marked.RemoveRange(mark, _marked.Count - mark);
        }
    }
}
