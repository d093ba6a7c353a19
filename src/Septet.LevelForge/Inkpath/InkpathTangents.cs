using System.Numerics;

namespace Septet.LevelForge.Inkpath;

/// <summary>Lines that touch two circles (or a point and a circle): where a taut string leaves one rounded corner for the next.</summary>
public static class InkpathTangents
{
    /// <summary>
    /// The four common tangents of two circles as (point on the first, point on the second): two that keep both
    /// circles on one side and two that cross between them, where they exist. A radius of 0 is a point.
    /// </summary>
    public static void Between(Vector2 c1, float r1, Vector2 c2, float r2, List<(Vector2 P1, Vector2 P2)> found)
    {
        var d = c2 - c1;
        var length = d.Length();
        if (length < 1e-6f)
        {
            return;
        }

        var along = d / length;
        var across = new Vector2(-along.Y, along.X);

        // A line n·x = h with c1 on the side n points away from at distance r1, c2 at distance r2 on the side
        // given by s: n·(c2 − c1) = s·r2 − r1 fixes the angle of n to the centres' line, up to its sign.
        var sides = r1 <= 0f ? 1 : 2;
        for (var k = 0; k < sides; k++)
        {
            var s = k == 0 ? 1f : -1f;
            var cos = ((s * r2) - r1) / length;
            if (cos * cos > 1f)
            {
                continue;
            }

            var sin = MathF.Sqrt(MathF.Max(0f, 1f - (cos * cos)));
            for (var turn = -1; turn <= 1; turn += 2)
            {
                var n = (along * cos) + (across * (turn * sin));
                found.Add((c1 - (n * r1), c2 - (n * (s * r2))));
                if (sin == 0f)
                {
                    break;
                }
            }
        }
    }
}
