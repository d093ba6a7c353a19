/*
 * Turns one contour into polygons appended to the caller's list. Outline drops repeated points,
 * makes the segment quads, has Join fill the outer gap at corners, and adds caps. Quads and wedges
 * go through Oriented so that they wind the same way as the circles from Disc; opposite windings
 * would cancel where pieces overlap. No state is kept between calls.
 */
namespace Septet.Engine.Assets.Vector;

/// <summary>
/// The outline of a stroked contour as pieces that overlap: a quad per segment, a disc or wedge per join and a cap
/// at each open end, all turning the same way, so filling them non-zero paints exactly their union.
/// </summary>
internal static class Stroker
{
    /// <summary>
    /// A cap other than "round" or "square" adds nothing beyond the ends, and a join other than
    /// "round" or "miter" becomes a bevel.
    /// </summary>
    public static void Outline(Contour contour, double width, string join, string cap, double miterLimit, double tolerance, List<List<(double X, double Y)>> pieces)
    {
        var h = width / 2;
        var pts = new List<(double X, double Y)>(contour.Points.Count);
        foreach (var p in contour.Points)
        {
            // Compares with the last kept point, since a repeated point would give a segment
            // without a direction.
            if (pts.Count == 0 || Math.Abs(p.X - pts[^1].X) > 1e-9 || Math.Abs(p.Y - pts[^1].Y) > 1e-9)
            {
                pts.Add(p);
            }
        }

        var closed = contour.Closed;
        // The wrap-around below already supplies the closing segment, so a last point equal to the
        // first must go.
        if (closed && pts.Count > 1 && Math.Abs(pts[0].X - pts[^1].X) < 1e-9 && Math.Abs(pts[0].Y - pts[^1].Y) < 1e-9)
        {
            pts.RemoveAt(pts.Count - 1);
        }

        if (pts.Count == 1)
        {
            // A zero-length subpath shows only as its caps.
            if (cap == "round")
            {
                pieces.Add(Disc(pts[0], h, tolerance));
            }
            else if (cap == "square")
            {
                var (x, y) = pts[0];
                pieces.Add(Oriented([(x - h, y - h), (x + h, y - h), (x + h, y + h), (x - h, y + h)]));
            }

            return;
        }

        if (pts.Count < 2)
        {
            return;
        }

        // Four points give four segments when closed, three when open.
        var segments = closed ? pts.Count : pts.Count - 1;
        for (var i = 0; i < segments; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            var (dx, dy) = Direction(a, b);
            // Square caps come from lengthening the end quads by half the width; a lone segment
            // grows at both ends.
            if (!closed && cap == "square")
            {
                if (i == 0)
                {
                    a = (a.X - dx * h, a.Y - dy * h);
                }

                if (i == segments - 1)
                {
                    b = (b.X + dx * h, b.Y + dy * h);
                }
            }

            // The normal scaled to half the width: direction (1, 0) with h = 2 gives (0, 2).
            var (nx, ny) = (-dy * h, dx * h);
            pieces.Add(Oriented([(a.X + nx, a.Y + ny), (b.X + nx, b.Y + ny), (b.X - nx, b.Y - ny), (a.X - nx, a.Y - ny)]));
        }

        var first = closed ? 0 : 1;
        var last = closed ? pts.Count - 1 : pts.Count - 2;
        for (var i = first; i <= last; i++)
        {
            // Adding the count keeps the index from going negative at i = 0.
            var prev = pts[(i - 1 + pts.Count) % pts.Count];
            var v = pts[i];
            var next = pts[(i + 1) % pts.Count];
            Join(prev, v, next, h, join, miterLimit, tolerance, pieces);
        }

        if (!closed && cap == "round")
        {
            pieces.Add(Disc(pts[0], h, tolerance));
            pieces.Add(Disc(pts[^1], h, tolerance));
        }
    }

    private static void Join((double X, double Y) prev, (double X, double Y) v, (double X, double Y) next, double h, string join, double miterLimit, double tolerance, List<List<(double X, double Y)>> pieces)
    {
        var (d1x, d1y) = Direction(prev, v);
        var (d2x, d2y) = Direction(v, next);
        var cross = d1x * d2y - d1y * d2x;
        var dot = d1x * d2x + d1y * d2y;
        // Going straight on leaves no gap; a full reversal also has a zero cross product, but its
        // dot product is negative, so it continues.
        if (Math.Abs(cross) < 1e-12 && dot > 0)
        {
            return;
        }

        if (join == "round")
        {
            pieces.Add(Disc(v, h, tolerance));
            return;
        }

        // The outer side is the one the path turns away from.
        var side = cross > 0 ? -1 : 1;
        // Turning from (1, 0) to (0, 1) gives cross = 1 and side = -1, so the offsets are (0, -h)
        // and (h, 0).
        var o1 = (X: -d1y * h * side, Y: d1x * h * side);
        var o2 = (X: -d2y * h * side, Y: d2x * h * side);
        var p1 = (v.X + o1.X, v.Y + o1.Y);
        var p2 = (v.X + o2.X, v.Y + o2.Y);
        if (join == "miter")
        {
            var mx = o1.X + o2.X;
            var my = o1.Y + o2.Y;
            var len = Math.Sqrt(mx * mx + my * my);
            // On a full reversal the offsets cancel out, leaving no mitre direction to normalise.
            if (len > 1e-12)
            {
                mx /= len;
                my /= len;
                var cosHalf = (mx * o1.X + my * o1.Y) / h;
                // For a right angle cosHalf is about 0.707, so the ratio 1.414 passes a limit of 4
                // and the tip lies 1.414h from the corner.
                if (cosHalf > 1e-9 && 1 / cosHalf <= miterLimit)
                {
                    var reach = h / cosHalf;
                    pieces.Add(Oriented([v, p1, (v.X + mx * reach, v.Y + my * reach), p2]));
                    return;
                }
            }
        }

        pieces.Add(Oriented([v, p1, p2]));
    }

    private static (double X, double Y) Direction((double X, double Y) a, (double X, double Y) b)
    {
        var dx = b.X - a.X;
        var dy = b.Y - a.Y;
        var len = Math.Sqrt(dx * dx + dy * dy);
        return len > 0 ? (dx / len, dy / len) : (1, 0);
    }

    public static List<(double X, double Y)> Disc((double X, double Y) c, double r, double tolerance)
    {
        var n = Math.Max(8, ShapeGeometry.Steps(r, Math.PI * 2, tolerance));
        var disc = new List<(double X, double Y)>(n);
        for (var i = 0; i < n; i++)
        {
            // Increasing angles give a positive signed area, so the disc needs no pass through
            // Oriented.
            var (s, co) = Math.SinCos(Math.PI * 2 * i / n);
            disc.Add((c.X + r * co, c.Y + r * s));
        }

        return disc;
    }

    private static List<(double X, double Y)> Oriented(List<(double X, double Y)> polygon)
    {
        double area = 0;
        for (var i = 0; i < polygon.Count; i++)
        {
            var (ax, ay) = polygon[i];
            var (bx, by) = polygon[(i + 1) % polygon.Count];
            // Sums to twice the signed area, of which only the sign matters.
            area += ax * by - bx * ay;
        }

        if (area < 0)
        {
            // Reverses the caller's list in place.
            polygon.Reverse();
        }

        return polygon;
    }
}
