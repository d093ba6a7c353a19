/*
 * Turns interface rectangles into window rectangles and tests them for overlap, whatever parents
 * they hang under.
 */
using System.Numerics;
using Septet.Engine.Rendering;
using Septet.Engine.UI;

namespace Septet.Tests.Shell;

/// <summary>Where interface objects land on the window, for tests of what covers what.</summary>
internal static class ScreenRects
{
    public static RectF Of(RectTransform rt)
    {
        var canvas = rt.Canvas ?? throw new InvalidOperationException($"'{rt.SceneObject.Name}' is on no canvas.");
        var m = canvas.LocalToScreen(rt);
        var r = rt.Rect;
        // Transforms four corners, since under a rotation two opposite ones would not bound the
        // shape.
        var corners = new[] { r.Min, r.Max, new Vector2(r.X, r.Max.Y), new Vector2(r.Max.X, r.Y) }.Select(c => Vector2.Transform(c, m)).ToArray();
        var min = corners.Aggregate(Vector2.Min);
        var max = corners.Aggregate(Vector2.Max);
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// The shared width and height must both exceed 0.5, so rectangles that merely touch do not
    /// count. Apart, the difference is negative.
    /// </summary>
    public static bool Overlap(RectF a, RectF b) =>
        Math.Min(a.Max.X, b.Max.X) - Math.Max(a.X, b.X) > 0.5f && Math.Min(a.Max.Y, b.Max.Y) - Math.Max(a.Y, b.Y) > 0.5f;
}
