using System.Numerics;

namespace Septet.LevelForge.Inkpath;

/// <summary>
/// Measures how much room a board's stored paths leave: the smallest gap between two pairs' paths, between a
/// path and a wall's edge (the outline's included), or an endpoint of another pair. The game fails a stroke whose
/// band (half width 0.12) touches a wall or a foreign endpoint, or comes within 0.24 of a finished line.
/// </summary>
public static class InkpathClearance
{
    /// <summary>
    /// Room every shipped board leaves between a path and what it passes: a line may wander 0.08 off its path
    /// in a one-line corridor (0.44 across) before its band touches a wall.
    /// </summary>
    public const float Comfortable = 0.2f;

    public static InkpathClearanceReport Measure(InkpathBoard board)
    {
        var lines = new List<IReadOnlyList<Vector2>>(board.Pairs.Count);
        foreach (var pair in board.Pairs)
        {
            lines.Add(board.Polyline(pair));
        }

        var betweenPaths = float.PositiveInfinity;
        var toWalls = float.PositiveInfinity;
        var toEdge = float.PositiveInfinity;
        var toEndpoints = float.PositiveInfinity;
        var half = board.HalfExtent;
        var centre = new Vector2(0f, InkpathBoard.CentreY);
        for (var i = 0; i < lines.Count; i++)
        {
            for (var j = i + 1; j < lines.Count; j++)
            {
                betweenPaths = MathF.Min(betweenPaths, PolylineDistance(lines[i], lines[j]));
            }

            foreach (var (a, b) in board.Segments())
            {
                toWalls = MathF.Min(toWalls, PolylineToSegment(lines[i], a, b) - InkpathBoard.WallRadius);
            }

            foreach (var p in lines[i])
            {
                var local = p - centre;
                toEdge = MathF.Min(toEdge, MathF.Min(half.X - MathF.Abs(local.X), half.Y - MathF.Abs(local.Y)));
            }

            for (var j = 0; j < board.Pairs.Count; j++)
            {
                if (j == i)
                {
                    continue;
                }

                foreach (var end in new[] { board.Centre(board.Pairs[j].Start), board.Centre(board.Pairs[j].End) })
                {
                    toEndpoints = MathF.Min(toEndpoints, PolylineToSegment(lines[i], end, end) - InkpathBoard.EndpointRadius);
                }
            }
        }

        return new InkpathClearanceReport(betweenPaths, toWalls, toEdge, toEndpoints);
    }

    public static float PolylineDistance(IReadOnlyList<Vector2> a, IReadOnlyList<Vector2> b)
    {
        var best = float.PositiveInfinity;
        for (var i = 0; i + 1 < a.Count; i++)
        {
            best = MathF.Min(best, PolylineToSegment(b, a[i], a[i + 1]));
        }

        return a.Count == 1 ? PolylineToSegment(b, a[0], a[0]) : best;
    }

    public static float PolylineToSegment(IReadOnlyList<Vector2> line, Vector2 a, Vector2 b)
    {
        var best = float.PositiveInfinity;
        for (var i = 0; i + 1 < line.Count; i++)
        {
            best = MathF.Min(best, SegmentDistance(line[i], line[i + 1], a, b));
        }

        return line.Count == 1 ? SegmentDistance(line[0], line[0], a, b) : best;
    }

    /// <summary>Distance between segments pq and rs (they may be points).</summary>
    public static float SegmentDistance(Vector2 p, Vector2 q, Vector2 r, Vector2 s)
    {
        if (Intersect(p, q, r, s))
        {
            return 0f;
        }

        return MathF.Min(
            MathF.Min(PointToSegment(p, r, s), PointToSegment(q, r, s)),
            MathF.Min(PointToSegment(r, p, q), PointToSegment(s, p, q)));
    }

    public static float PointToSegment(Vector2 x, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(x - a, ab) / lengthSquared, 0f, 1f);
        return Vector2.Distance(x, a + (ab * t));
    }

    private static bool Intersect(Vector2 p, Vector2 q, Vector2 r, Vector2 s)
    {
        var d1 = Cross(s - r, p - r);
        var d2 = Cross(s - r, q - r);
        var d3 = Cross(q - p, r - p);
        var d4 = Cross(q - p, s - p);
        return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
