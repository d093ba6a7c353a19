/*
 * Colours a device pixel by mapping it back into the gradient's space, projecting it onto the
 * vector from (x1, y1) to (x2, y2), and blending the two stops around the result. At does the
 * geometry and the premultiplying, ColourAt the stop search, which needs at least one stop and
 * offsets in ascending order.
 */
namespace Septet.Engine.Assets.Vector;

/// <summary>
/// A linear gradient, padded at its ends, its colours interpolated unpremultiplied; its vector in the painted
/// shape's bounding-box units or in user space.
/// </summary>
internal sealed class LinearGradientPaint(Affine deviceToGradient, double x1, double y1, double x2, double y2, (double Offset, float R, float G, float B, float A)[] stops) : IPicturePaint
{
    private readonly double _dx = x2 - x1;
    private readonly double _dy = y2 - y1;
    private readonly double _length2 = (x2 - x1) * (x2 - x1) + (y2 - y1) * (y2 - y1);

    public (float R, float G, float B, float A) At(int x, int y)
    {
        var (gx, gy) = deviceToGradient.Apply(x + 0.5, y + 0.5);
        // Dot product over squared length: 0 at the start point, 1 at the end, no square root
        // needed. A zero-length vector takes 0 instead of dividing by zero.
        var t = _length2 > 0 ? ((gx - x1) * _dx + (gy - y1) * _dy) / _length2 : 0;
        var (r, g, b, a) = ColourAt(Math.Clamp(t, 0, 1));
        return (r * a, g * a, b * a, a);
    }

    private (float R, float G, float B, float A) ColourAt(double t)
    {
        if (t <= stops[0].Offset)
        {
            return (stops[0].R, stops[0].G, stops[0].B, stops[0].A);
        }

        for (var i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].Offset)
            {
                // Earlier tests failed, so t lies past s0.Offset. With offsets 0.2 and 0.6, t =
                // 0.3 gives f = 0.25.
                var s0 = stops[i - 1];
                var s1 = stops[i];
                var span = s1.Offset - s0.Offset;
                var f = (float)(span > 0 ? (t - s0.Offset) / span : 1);
                return (s0.R + (s1.R - s0.R) * f, s0.G + (s1.G - s0.G) * f, s0.B + (s1.B - s0.B) * f, s0.A + (s1.A - s0.A) * f);
            }
        }

        var last = stops[^1];
        return (last.R, last.G, last.B, last.A);
    }
}
