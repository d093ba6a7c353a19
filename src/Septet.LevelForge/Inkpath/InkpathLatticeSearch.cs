using System.Numerics;

namespace Septet.LevelForge.Inkpath;

/// <summary>
/// The shortest way over a square lattice with diagonal steps (A*, straight-line distance as the guide) from a
/// point to within reach of a goal, avoiding points a route player has closed. Its buffers are reused search after search.
/// </summary>
public sealed class InkpathLatticeSearch
{
    private readonly int _w;
    private readonly int _h;
    private readonly Vector2 _origin;
    private readonly float _step;
    private readonly float[] _dist;
    private readonly int[] _from;
    private readonly bool[] _closed;
    private readonly PriorityQueue<int, float> _queue = new();

    public InkpathLatticeSearch(int w, int h, Vector2 origin, float step)
    {
        (_w, _h, _origin, _step) = (w, h, origin, step);
        _dist = new float[w * h];
        _from = new int[w * h];
        _closed = new bool[w * h];
    }

    public Vector2 Point(int i) => LatticePoint(i, _w, _origin, _step);

    private static Vector2 LatticePoint(int i, int w, Vector2 origin, float step) => origin + (new Vector2(i % w, i / w) * step);

    /// <summary>
    /// Counts a line on every point of a w × h lattice closer than <paramref name="width"/> to the route and lists
    /// each in <paramref name="marked"/>, so a caller can take the route back.
    /// </summary>
    public static void MarkRoute(List<int> route, float width, int w, int h, Vector2 origin, float step, int[] lines, List<int> marked)
    {
        var reach = (int)MathF.Ceiling(width / step) + 1;
        for (var s = 0; s < route.Count; s++)
        {
            var a = LatticePoint(route[s], w, origin, step);
            var b = LatticePoint(route[Math.Min(s + 1, route.Count - 1)], w, origin, step);
            var (cx, cy) = (route[s] % w, route[s] / w);
            for (var y = Math.Max(0, cy - reach); y <= Math.Min(h - 1, cy + reach); y++)
            {
                for (var x = Math.Max(0, cx - reach); x <= Math.Min(w - 1, cx + reach); x++)
                {
                    var i = (y * w) + x;
                    if (InkpathClearance.PointToSegment(LatticePoint(i, w, origin, step), a, b) < width)
                    {
                        lines[i]++;
                        marked.Add(i);
                    }
                }
            }
        }
    }

    /// <summary>How far the last search walked to reach lattice point i.</summary>
    public float Distance(int i) => _dist[i];

    /// <summary>The point the last search came to lattice point i from.</summary>
    public int From(int i) => _from[i];

    /// <summary>The first lattice point within <paramref name="reach"/> of the goal, or −1; a point with a line or blocked is never entered.</summary>
    public int Find(int start, Vector2 goal, float reach, bool[] blocked, int[] lines)
    {
        Array.Fill(_dist, float.PositiveInfinity);
        Array.Fill(_closed, false);
        _queue.Clear();
        _dist[start] = 0;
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
                return at;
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
                    if (lines[n] > 0 || blocked[n] || _closed[n])
                    {
                        continue;
                    }

                    var nd = _dist[at] + (_step * ((dx != 0 && dy != 0) ? 1.41421356f : 1f));
                    if (nd < _dist[n] - 1e-5f)
                    {
                        _dist[n] = nd;
                        _from[n] = at;
                        _queue.Enqueue(n, nd + Vector2.Distance(Point(n), goal));
                    }
                }
            }
        }

        return -1;
    }
}
