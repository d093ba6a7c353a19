/*
 * Checks the triangles that FillGeometry makes for partly filled images, first on a unit square
 * with y pointing up, then through a drawn Image in window pixels. Build returns the triangles
 * with their total area, and Covers tells whether a point lies in any of them. The theories use
 * the two together: the area shows how much is filled, the sample points show which part. The last
 * test adds the way to the screen, where y points down and texture coordinates have to follow.
 */
using System.Numerics;
using Septet.Engine.Rendering;
using Septet.Engine.UI;

namespace Septet.Engine.Tests.UI;

public class FillGeometryTests
{
    private static (float Area, List<Vector2> Points) Build(FillMethod method, int origin, float amount, bool clockwise)
    {
        // MaxPoints has to be enough for any method, since the buffer is filled in place and only
        // the first n entries are meaningful.
        var buffer = new Vector2[FillGeometry.MaxPoints];
        var n = FillGeometry.Build(method, origin, amount, clockwise, buffer);
        // The result is a plain triangle list, so the count must divide by three or the loop below
        // would read past the last full triangle.
        Assert.Equal(0, n % 3);
        var area = 0f;
        for (var i = 0; i < n; i += 3)
        {
            var a = buffer[i];
            var b = buffer[i + 1];
            var c = buffer[i + 2];
            // Half the absolute cross product, so the winding of a triangle does not matter. Areas
            // are added without regard to overlap, which means triangles lying over each other
            // would make the sum too large and fail the test.
            area += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) / 2f;
        }

        return (area, buffer[..n].ToList());
    }

    private static bool Covers(List<Vector2> triangles, Vector2 p)
    {
        for (var i = 0; i < triangles.Count; i += 3)
        {
            var a = triangles[i];
            var b = triangles[i + 1];
            var c = triangles[i + 2];
            var d1 = Cross(a, b, p);
            var d2 = Cross(b, c, p);
            var d3 = Cross(c, a, p);
            var neg = d1 < 0 || d2 < 0 || d3 < 0;
            var pos = d1 > 0 || d2 > 0 || d3 > 0;
            // A point is inside when the three cross products do not have mixed signs, whichever
            // way the triangle winds. Zero counts as neither sign, so a point on an edge is
            // covered; points expected to be outside must therefore keep clear of the fill's
            // border.
            if (!(neg && pos))
            {
                return true;
            }
        }

        return false;

        static float Cross(Vector2 a, Vector2 b, Vector2 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));
    }

    /// <summary>
    /// The origin picks the side, corner or edge where the fill starts. Horizontal from origin 1
    /// with 0.3 fills x from 0.7 to 1, so (0.9, 0.5) is in and (0.5, 0.5) is out. Radial360 from
    /// origin 3 with 0.75 goes clockwise from the left and leaves only the bottom-left quadrant, so
    /// (0.25, 0.25) is out.
    /// </summary>
    [Theory]
    // method, origin, amount, clockwise, expected area, a point that must be covered, a point that must not
    [InlineData(FillMethod.Horizontal, 0, 0.3f, true, 0.3f, 0.1f, 0.5f, 0.5f, 0.5f)]
    [InlineData(FillMethod.Horizontal, 1, 0.3f, true, 0.3f, 0.9f, 0.5f, 0.5f, 0.5f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, true, 0.5f, 0.5f, 0.25f, 0.5f, 0.75f)]
    [InlineData(FillMethod.Vertical, 1, 0.25f, true, 0.25f, 0.5f, 0.9f, 0.5f, 0.5f)]
    // Radial 90 about the bottom-left corner: clockwise from the left edge, half is the upper-left triangle.
    [InlineData(FillMethod.Radial90, 0, 0.5f, true, 0.5f, 0.1f, 0.8f, 0.8f, 0.1f)]
    [InlineData(FillMethod.Radial90, 0, 0.5f, false, 0.5f, 0.8f, 0.1f, 0.1f, 0.8f)]
    [InlineData(FillMethod.Radial90, 1, 0.5f, true, 0.5f, 0.8f, 0.9f, 0.1f, 0.2f)]
    [InlineData(FillMethod.Radial90, 2, 0.5f, true, 0.5f, 0.9f, 0.2f, 0.2f, 0.9f)]
    [InlineData(FillMethod.Radial90, 3, 0.5f, true, 0.5f, 0.2f, 0.1f, 0.9f, 0.8f)]
    // Radial 180 about an edge's midpoint: half of it is the half of the square on the starting side.
    [InlineData(FillMethod.Radial180, 0, 0.5f, true, 0.5f, 0.2f, 0.5f, 0.8f, 0.5f)]
    [InlineData(FillMethod.Radial180, 1, 0.5f, true, 0.5f, 0.5f, 0.8f, 0.5f, 0.2f)]
    [InlineData(FillMethod.Radial180, 2, 0.5f, true, 0.5f, 0.8f, 0.5f, 0.2f, 0.5f)]
    [InlineData(FillMethod.Radial180, 3, 0.5f, true, 0.5f, 0.5f, 0.2f, 0.5f, 0.8f)]
    // Radial 360 about the centre from the bottom: a quarter clockwise is the bottom-left quadrant.
    [InlineData(FillMethod.Radial360, 0, 0.25f, true, 0.25f, 0.25f, 0.25f, 0.75f, 0.25f)]
    [InlineData(FillMethod.Radial360, 0, 0.25f, false, 0.25f, 0.75f, 0.25f, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial360, 1, 0.25f, true, 0.25f, 0.75f, 0.25f, 0.75f, 0.75f)]
    [InlineData(FillMethod.Radial360, 2, 0.5f, true, 0.5f, 0.75f, 0.5f, 0.25f, 0.5f)]
    [InlineData(FillMethod.Radial360, 3, 0.75f, true, 0.75f, 0.25f, 0.75f, 0.25f, 0.25f)]
    public void Each_method_and_origin_covers_its_part(FillMethod method, int origin, float amount, bool clockwise, float area, float inX, float inY, float outX, float outY)
    {
        var (actual, triangles) = Build(method, origin, amount, clockwise);

        Assert.Equal(area, actual, 3);
        Assert.True(Covers(triangles, new Vector2(inX, inY)), $"({inX}, {inY}) should be drawn");
        Assert.False(Covers(triangles, new Vector2(outX, outY)), $"({outX}, {outY}) should not be drawn");
    }

    [Theory]
    [InlineData(FillMethod.Horizontal)]
    [InlineData(FillMethod.Vertical)]
    [InlineData(FillMethod.Radial90)]
    [InlineData(FillMethod.Radial180)]
    [InlineData(FillMethod.Radial360)]
    public void Empty_draws_nothing_and_full_covers_the_square(FillMethod method)
    {
        // All four origins are tried with the horizontal and vertical methods too, which must
        // accept 2 and 3 without failing.
        for (var origin = 0; origin < 4; origin++)
        {
            Assert.Empty(Build(method, origin, 0f, true).Points);
            Assert.Equal(1f, Build(method, origin, 1f, true).Area, 3);
            // An amount above 1 is treated as 1 and does not draw outside the square.
            Assert.Equal(1f, Build(method, origin, 1.5f, false).Area, 3);
        }
    }

    [Fact]
    public void A_filled_image_draws_its_part_in_screen_pixels_with_matching_texture_coordinates()
    {
        var ui = new UiFixture(1080, 1920);
        var image = ui.Widget<Image>("water", new Vector2(200, 400), new Vector2(0, 0));
        // Four bytes for each of the 2 × 4 pixels.
        image.Sprite = new Sprite("water", 2, 4, new byte[2 * 4 * 4]);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Vertical;
        image.FillOrigin = 0;
        image.FillAmount = 0.5f;
        var backend = new RecordingBackend(1080, 1920);
        ui.Host.Step();

        ui.Canvas.Draw(backend);

        // Assert.Single also checks that the image is drawn with one call.
        var (texture, vertices, _) = Assert.Single(backend.Triangles);
        Assert.Equal(image.Sprite.Texture, texture);
        // The lower half of a 200 × 400 box centred on the window (y grows downwards on screen).
        Assert.Equal(new RectF(440, 960, 200, 200), RecordingBackend.BoundsOf(vertices));
        foreach (var v in vertices)
        {
            // The box spans x 440 to 640 and y 760 to 1160. V is 0.5 at y = 960 and 1 at y = 1160,
            // so the fill shows the lower half of the texture at its normal scale instead of
            // squeezing the whole sprite into it.
            Assert.Equal((v.Position.X - 440) / 200f, v.Uv.X, 4);
            Assert.Equal(0.5f + ((v.Position.Y - 960) / 400f), v.Uv.Y, 4);
        }
    }
}
