/*
 * Checks that ShapeProblem names what is wrong with a holed outline, and that a bad outline yields
 * no triangles instead of an exception. Shapes supplies outlines and hole centres as flat x, y
 * lists, Pairs turns them into vectors, and the one theory compares the message.
 */
using System.Numerics;
using Septet.Engine.Physics;
using Xunit;

namespace Septet.Engine.Tests.Physics;

public sealed class HoledPolygonShapeTests
{
    /// <summary>
    /// A null problem marks a valid shape. With the 0.17 radius set in the test, the hole at y =
    /// 0.45 reaches 0.62, past the edge at 0.5, and holes 0.2 apart overlap because they need 0.34.
    /// The bow-tie's signed area is also zero, yet the crossing is what must be reported.
    /// </summary>
    public static TheoryData<string, float[], float[], string?> Shapes() => new()
    {
        { "plate with two holes", [-1, -0.5f, 1, -0.5f, 1, 0.5f, -1, 0.5f], [-0.5f, 0, 0.5f, 0], null },
        { "bow-tie", [-1, -1, 1, 1, 1, -1, -1, 1], [], "crosses itself" },
        { "repeated corner", [-1, -1, 1, -1, 1, -1, 1, 1, -1, 1], [], "are the same" },
        { "two points", [-1, -1, 1, 1], [], "at least 3" },
        { "flat", [-1, 0, 0, 0, 1, 0], [], "no area" },
        { "hole outside", [-1, -0.5f, 1, -0.5f, 1, 0.5f, -1, 0.5f], [3, 0], "does not lie inside" },
        { "hole through an edge", [-1, -0.5f, 1, -0.5f, 1, 0.5f, -1, 0.5f], [0, 0.45f], "breaks through edge" },
        { "holes overlapping", [-1, -0.5f, 1, -0.5f, 1, 0.5f, -1, 0.5f], [0, 0, 0.2f, 0], "overlap" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Outlines_the_splitter_cannot_take_are_named_before_it_sees_them(string name, float[] points, float[] holes, string? problem)
    {
        var collider = new HoledPolygonCollider2D { Points = Pairs(points), Holes = Pairs(holes), HoleRadius = 0.17f };

        var found = collider.ShapeProblem(out _);

        if (problem == null)
        {
            Assert.True(found == null, $"{name}: {found}");
            Assert.NotEmpty(collider.Triangles);
        }
        else
        {
            Assert.Contains(problem, found ?? "(none)", StringComparison.Ordinal);

            // Drawn or collided anyway, it has no parts rather than bringing the step down.
            Assert.Empty(collider.Triangles);
        }
    }

    private static Vector2[] Pairs(float[] xy)
    {
        // Two numbers make one point; an odd number left at the end would be dropped by the
        // integer division.
        var points = new Vector2[xy.Length / 2];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = new Vector2(xy[2 * i], xy[(2 * i) + 1]);
        }

        return points;
    }
}
