/*
 * Shrinks a list of convex polygons in place by joining pairs greedily. Merge offers pairs to
 * TryJoin, which stitches two outlines along a shared edge, lets DropStraight remove needless
 * corners and keeps the union only if it passes IsConvex and the vertex limit. Inputs must run
 * counter-clockwise, or the edge match and the sign of the convexity test no longer hold.
 */
using System.Numerics;

namespace Septet.Engine.Physics;

/// <summary>
/// Joins neighbouring convex polygons (counter-clockwise) across shared edges while the union stays convex
/// and small enough for one physics shape: a triangulation becomes a handful of shapes.
/// </summary>
internal static class ConvexMerge
{
    private const float Epsilon = 1e-5f;

    public static void Merge(List<List<Vector2>> polygons, int maxVertices)
    {
        var merged = true;
        while (merged)
        {
            // Each join shortens the list by one, so the loop ends; the scan restarts because a
            // union may fit a neighbour that was refused before.
            merged = false;
            for (var i = 0; i < polygons.Count && !merged; i++)
            {
                for (var j = i + 1; j < polygons.Count && !merged; j++)
                {
                    var union = TryJoin(polygons[i], polygons[j], maxVertices);
                    if (union != null)
                    {
                        polygons[i] = union;
                        polygons.RemoveAt(j);
                        merged = true;
                    }
                }
            }
        }
    }

    private static List<Vector2>? TryJoin(List<Vector2> a, List<Vector2> b, int maxVertices)
    {
        for (var i = 0; i < a.Count; i++)
        {
            var u = a[i];
            var v = a[(i + 1) % a.Count];
            for (var j = 0; j < b.Count; j++)
            {
                // A shared edge runs the other way round in the neighbour.
                if (!Same(b[j], v) || !Same(b[(j + 1) % b.Count], u))
                {
                    continue;
                }

                // Takes a from v round to u, then b's corners beyond the shared edge, so u and v
                // appear once: two triangles give 3 + 3 - 2 = 4 corners.
                var union = new List<Vector2>(a.Count + b.Count - 2);
                for (var k = 0; k < a.Count; k++)
                {
                    union.Add(a[(i + 1 + k) % a.Count]);
                }

                for (var k = 2; k < b.Count; k++)
                {
                    union.Add(b[(j + k) % b.Count]);
                }

                DropStraight(union);
                return union.Count <= maxVertices && IsConvex(union) ? union : null;
            }
        }

        return null;
    }

    private static void DropStraight(List<Vector2> p)
    {
        for (var i = 0; i < p.Count && p.Count > 3;)
        {
            var prev = p[(i + p.Count - 1) % p.Count];
            var next = p[(i + 1) % p.Count];
            if (MathF.Abs(Cross(p[i] - prev, next - p[i])) < Epsilon)
            {
                // The index stays put, since the next corner has moved into this place.
                p.RemoveAt(i);
            }
            else
            {
                i++;
            }
        }
    }

    private static bool IsConvex(List<Vector2> p)
    {
        for (var i = 0; i < p.Count; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Count];
            var c = p[(i + 2) % p.Count];
            // A right turn within the tolerance still counts as straight, which absorbs rounding.
            if (Cross(b - a, c - b) < -Epsilon)
            {
                return false;
            }
        }

        return true;
    }

    private static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < Epsilon * Epsilon;

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
