using System.Numerics;

namespace Septet.Rope;

/// <summary>One relaxation pass over neighbouring pairs, head first; the head itself is never moved.</summary>
public static class RopeRelax
{
    private const float Epsilon = 0.00001f;

    public static void Pass<T>(Span<T> points, float restLength)
        where T : struct, IRopePoint
    {
        for (var i = 0; i < points.Length - 1; i++)
        {
            var a = points[i].Now;
            var b = points[i + 1].Now;
            var apart = a - b;
            var d = apart.Length();
            var error = MathF.Abs(d - restLength);

            // Too far apart: pull together along a − b; too close: push apart along b − a (the same line).
            var u = Vector2.Zero;
            if (d > Epsilon && d != restLength)
            {
                u = (d > restLength ? apart : -apart) / d;
            }

            var change = u * error;
            if (i == 0)
            {
                points[1].Now = b + change;
            }
            else
            {
                points[i].Now = a - (change / 2f);
                points[i + 1].Now = b + (change / 2f);
            }
        }
    }
}
