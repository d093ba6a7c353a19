using System.Numerics;
using Septet.Engine.Rendering;

namespace Septet.Engine.UI;

internal static class UiMath
{
    /// <summary>The axis-aligned box around a local rectangle carried through a matrix.</summary>
    public static RectF Bounds(in Matrix4x4 m, RectF r)
    {
        var a = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        var b = Vector3.Transform(new Vector3(r.X + r.Width, r.Y, 0), m);
        var c = Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0), m);
        var d = Vector3.Transform(new Vector3(r.X, r.Y + r.Height, 0), m);
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }

    public static RectF Intersect(RectF a, RectF b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.Width, b.X + b.Width);
        var y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Whether a local point lies in the rectangle, after undoing the matrix.</summary>
    public static bool ContainsScreenPoint(in Matrix4x4 localToScreen, RectF localRect, Vector2 screen)
    {
        if (!TryToLocal(localToScreen, screen, out var p))
        {
            return false;
        }

        return p.X >= localRect.X && p.X <= localRect.X + localRect.Width && p.Y >= localRect.Y && p.Y <= localRect.Y + localRect.Height;
    }

    /// <summary>Undoes the planar part of a matrix (x, y and translation; z is ignored), so a zero z scale does no harm.</summary>
    public static bool TryToLocal(in Matrix4x4 m, Vector2 screen, out Vector2 local)
    {
        var det = (m.M11 * m.M22) - (m.M12 * m.M21);
        if (MathF.Abs(det) < 1e-12f)
        {
            local = default;
            return false;
        }

        var x = screen.X - m.M41;
        var y = screen.Y - m.M42;
        local = new Vector2(((x * m.M22) - (y * m.M21)) / det, ((y * m.M11) - (x * m.M12)) / det);
        return true;
    }
}
