using System.Numerics;

namespace Septet.LevelForge.Twistoff;

/// <summary>
/// The outline of a piece made of lattice cells: the cells' union, drawn in a little from the cell borders so
/// neighbours keep a gap, with rounded corners. Everything here is in world units relative to the piece's origin.
/// </summary>
public static class PieceShape
{
    public const float MinSpacing = 0.8f;
    public const float MaxSpacing = 1f;
    public const float Inset = 0.08f;
    public const float ConvexRadius = 0.22f;
    public const float ConcaveRadius = 0.1f;
    public const int ArcSegments = 4;
    public const float HoleRadius = 0.19f;

    /// <summary>The lattice step for a board: the board (plus its rim) fits 6.8 × 9.5 units, in steps of 0.05.</summary>
    public static float SpacingFor(int width, int height)
    {
        var fit = MathF.Min(6.3f / width, 9f / height);
        return Math.Clamp(MathF.Floor(fit * 20f) / 20f, MinSpacing, MaxSpacing);
    }

    /// <summary>The rounded outline, counter-clockwise, of a simply connected set of cells, relative to <paramref name="origin"/>.</summary>
    public static List<Vector2> Outline(IReadOnlyCollection<Lattice> cells, Vector2 origin, float spacing)
    {
        var corners = Corners(cells);
        var n = corners.Count;
        var inset = new List<Vector2>(n);
        for (var i = 0; i < n; i++)
        {
            var prev = corners[(i + n - 1) % n];
            var p = corners[i];
            var next = corners[(i + 1) % n];
            var n1 = Inward(Vector2.Normalize(p - prev));
            var n2 = Inward(Vector2.Normalize(next - p));
            inset.Add((p * spacing) + (Inset * (n1 + n2)) - origin);
        }

        var outline = new List<Vector2>(n * (ArcSegments + 1));
        for (var i = 0; i < n; i++)
        {
            var prev = inset[(i + n - 1) % n];
            var p = inset[i];
            var next = inset[(i + 1) % n];
            var d1 = Vector2.Normalize(p - prev);
            var d2 = Vector2.Normalize(next - p);
            var convex = Cross(d1, d2) > 0f;
            var r = MathF.Min(convex ? ConvexRadius : ConcaveRadius, 0.45f * MathF.Min(Vector2.Distance(p, prev), Vector2.Distance(p, next)));
            var t1 = p - (d1 * r);
            var centre = t1 + ((convex ? 1f : -1f) * r * Inward(d1));
            var from = t1 - centre;
            var sweep = (convex ? 1f : -1f) * MathF.PI / 2f;
            for (var k = 0; k <= ArcSegments; k++)
            {
                var a = sweep * k / ArcSegments;
                outline.Add(centre + Rotate(from, a));
            }
        }

        return outline;
    }

    /// <summary>The centre of mass of a plate with this outline and round holes.</summary>
    public static Vector2 Centroid(IReadOnlyList<Vector2> outline, IEnumerable<Vector2> holes)
    {
        var area = 0f;
        var moment = Vector2.Zero;
        for (var i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            var c = Cross(a, b);
            area += c / 2f;
            moment += (a + b) * (c / 6f);
        }

        // The game cuts each hole as a twelve-sided polygon.
        var hole = 6f * HoleRadius * HoleRadius * MathF.Sin(MathF.Tau / 12f);
        foreach (var h in holes)
        {
            area -= hole;
            moment -= h * hole;
        }

        return moment / area;
    }

    /// <summary>True when <paramref name="p"/> lies inside the closed polygon.</summary>
    public static bool Inside(IReadOnlyList<Vector2> polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>Distance from <paramref name="p"/> to the polygon's boundary.</summary>
    public static float BoundaryDistance(IReadOnlyList<Vector2> polygon, Vector2 p)
    {
        var best = float.MaxValue;
        for (var i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + (t * ab)));
        }

        return best;
    }

    public static Vector2 Rotate(Vector2 v, float angle)
    {
        var (s, c) = MathF.SinCos(angle);
        return new Vector2((c * v.X) - (s * v.Y), (s * v.X) + (c * v.Y));
    }

    public static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private static Vector2 Inward(Vector2 d) => new(-d.Y, d.X);

    /// <summary>The corners of the cells' union in lattice units (cell centres on whole numbers), counter-clockwise.</summary>
    private static List<Vector2> Corners(IReadOnlyCollection<Lattice> cells)
    {
        var set = new HashSet<Lattice>(cells);

        // Directed boundary edges with the cells on their left, keyed by start corner (doubled coordinates).
        var next = new Dictionary<(int, int), (int, int)>();
        foreach (var c in cells)
        {
            int x0 = (2 * c.X) - 1, x1 = (2 * c.X) + 1, y0 = (2 * c.Y) - 1, y1 = (2 * c.Y) + 1;
            if (!set.Contains(c.Offset(0, -1)))
            {
                next[(x0, y0)] = (x1, y0);
            }

            if (!set.Contains(c.Offset(1, 0)))
            {
                next[(x1, y0)] = (x1, y1);
            }

            if (!set.Contains(c.Offset(0, 1)))
            {
                next[(x1, y1)] = (x0, y1);
            }

            if (!set.Contains(c.Offset(-1, 0)))
            {
                next[(x0, y1)] = (x0, y0);
            }
        }

        var start = next.Keys.Min();
        var loop = new List<(int X, int Y)> { start };
        for (var at = next[start]; at != start; at = next[at])
        {
            loop.Add(at);
        }

        var corners = new List<Vector2>();
        for (var i = 0; i < loop.Count; i++)
        {
            var prev = loop[(i + loop.Count - 1) % loop.Count];
            var p = loop[i];
            var nxt = loop[(i + 1) % loop.Count];
            if ((p.X - prev.X) * (nxt.Y - p.Y) != (p.Y - prev.Y) * (nxt.X - p.X))
            {
                corners.Add(new Vector2(p.X / 2f, p.Y / 2f));
            }
        }

        return corners;
    }
}
