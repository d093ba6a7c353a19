using System.Numerics;

namespace Septet.Engine.UI;

/// <summary>
/// The visible part of a filled image as triangles in the unit square ((0, 0) bottom-left, (1, 1) top-right).
/// Radial fills sweep a wedge about a pivot: a corner (90°), an edge's midpoint (180°) or the centre (360°); the wedge
/// is cut into pieces of at most 90° so each piece clipped by the square is convex and fans from the pivot.
/// </summary>
public static class FillGeometry
{
    /// <summary>The most points <see cref="Build"/> writes.</summary>
    public const int MaxPoints = 48;

    /// <summary>Writes a triangle list into <paramref name="output"/> and returns the number of points written.</summary>
    public static int Build(FillMethod method, int origin, float amount, bool clockwise, Span<Vector2> output)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f)
        {
            return 0;
        }

        switch (method)
        {
            case FillMethod.Horizontal:
                return origin == 1 ? Quad(1f - amount, 0f, 1f, 1f, output) : Quad(0f, 0f, amount, 1f, output);
            case FillMethod.Vertical:
                return origin == 1 ? Quad(0f, 1f - amount, 1f, 1f, output) : Quad(0f, 0f, 1f, amount, output);
            case FillMethod.Radial90:
            {
                var o = Mod(origin, 4);
                Vector2 pivot = o switch { 0 => new(0, 0), 1 => new(0, 1), 2 => new(1, 1), _ => new(1, 0) };
                float bisector = o switch { 0 => 45f, 1 => -45f, 2 => 225f, _ => 135f };
                return Wedge(pivot, bisector, 90f, amount, clockwise, output);
            }

            case FillMethod.Radial180:
            {
                var o = Mod(origin, 4);
                Vector2 pivot = o switch { 0 => new(0.5f, 0), 1 => new(0, 0.5f), 2 => new(0.5f, 1), _ => new(1, 0.5f) };
                float bisector = o switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
                return Wedge(pivot, bisector, 180f, amount, clockwise, output);
            }

            default:
            {
                // The sweep starts on the ray towards the origin's edge.
                float start = Mod(origin, 4) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                var bisector = start + (clockwise ? -180f : 180f);
                return Wedge(new Vector2(0.5f, 0.5f), bisector, 360f, amount, clockwise, output);
            }
        }
    }

    private static int Mod(int value, int m) => ((value % m) + m) % m;

    private static int Quad(float x0, float y0, float x1, float y1, Span<Vector2> output)
    {
        output[0] = new Vector2(x0, y0);
        output[1] = new Vector2(x1, y0);
        output[2] = new Vector2(x1, y1);
        output[3] = new Vector2(x0, y0);
        output[4] = new Vector2(x1, y1);
        output[5] = new Vector2(x0, y1);
        return 6;
    }

    /// <summary>A wedge of amount × sweep degrees that starts at the bisector minus half the sweep, turning the chosen way.</summary>
    private static int Wedge(Vector2 pivot, float bisectorDeg, float sweep, float amount, bool clockwise, Span<Vector2> output)
    {
        var sign = clockwise ? -1f : 1f;
        var start = bisectorDeg - (sign * sweep / 2f);
        var total = sweep * amount;
        var count = 0;
        var done = 0f;
        while (done < total - 1e-4f)
        {
            var step = MathF.Min(90f, total - done);
            count = Piece(pivot, start + (sign * done), sign * step, output, count);
            done += step;
        }

        return count;
    }

    /// <summary>One convex piece: pivot, where the first ray leaves the square, corners passed, where the last ray leaves.</summary>
    private static int Piece(Vector2 pivot, float fromDeg, float deltaDeg, Span<Vector2> output, int count)
    {
        Span<Vector2> poly = stackalloc Vector2[8];
        var n = 0;
        poly[n++] = pivot;
        poly[n++] = Exit(pivot, fromDeg);

        // Corners strictly inside the sweep, in sweep order.
        Span<float> offsets = stackalloc float[4];
        Span<Vector2> corners = stackalloc Vector2[4];
        var found = 0;
        for (var i = 0; i < 4; i++)
        {
            var corner = new Vector2(i is 1 or 2 ? 1 : 0, i >= 2 ? 1 : 0);
            var d = corner - pivot;
            if (d.LengthSquared() < 1e-10f)
            {
                continue;
            }

            var angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            var offset = deltaDeg >= 0 ? Wrap(angle - fromDeg) : Wrap(fromDeg - angle);
            if (offset > 1e-3f && offset < MathF.Abs(deltaDeg) - 1e-3f)
            {
                var j = found++;
                while (j > 0 && offsets[j - 1] > offset)
                {
                    offsets[j] = offsets[j - 1];
                    corners[j] = corners[j - 1];
                    j--;
                }

                offsets[j] = offset;
                corners[j] = corner;
            }
        }

        for (var i = 0; i < found; i++)
        {
            poly[n++] = corners[i];
        }

        poly[n++] = Exit(pivot, fromDeg + deltaDeg);
        for (var i = 1; i < n - 1; i++)
        {
            output[count++] = poly[0];
            output[count++] = poly[i];
            output[count++] = poly[i + 1];
        }

        return count;
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        return d < 0 ? d + 360f : d;
    }

    /// <summary>Where a ray from the pivot leaves the unit square.</summary>
    private static Vector2 Exit(Vector2 pivot, float degrees)
    {
        var rad = degrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var t = float.PositiveInfinity;
        if (dir.X > 1e-6f)
        {
            t = MathF.Min(t, (1f - pivot.X) / dir.X);
        }
        else if (dir.X < -1e-6f)
        {
            t = MathF.Min(t, -pivot.X / dir.X);
        }

        if (dir.Y > 1e-6f)
        {
            t = MathF.Min(t, (1f - pivot.Y) / dir.Y);
        }
        else if (dir.Y < -1e-6f)
        {
            t = MathF.Min(t, -pivot.Y / dir.Y);
        }

        var p = pivot + (dir * t);
        return new Vector2(Math.Clamp(p.X, 0f, 1f), Math.Clamp(p.Y, 0f, 1f));
    }
}
