using System.Numerics;
using Septet.Engine.Rendering;

namespace Septet.Rope;

/// <summary>What both rope components do alike: relax the chain, and hand its points to the line renderer.</summary>
public static class RopeRelax
{
    private const float Epsilon = 0.00001f;

    /// <summary>One relaxation pass over neighbouring pairs, head first; the head itself is never moved.</summary>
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

    /// <summary>Draws the points as one line of <paramref name="width"/>, through a buffer kept by the caller.</summary>
    public static void Draw<T>(ReadOnlySpan<T> points, Vector3[] buffer, LineRenderer line, float width)
        where T : struct, IRopePoint
    {
        line.StartWidth = width;
        line.EndWidth = width;
        var n = Math.Min(points.Length, buffer.Length);
        for (var i = 0; i < n; i++)
        {
            buffer[i] = new Vector3(points[i].Now, 0f);
        }

        line.PositionCount = n;
        line.SetPositions(buffer.AsSpan(0, n));
    }
}
