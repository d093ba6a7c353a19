/*
 * Checks the geometry a line renderer sends to the backend and how it stores its points. The
 * drawing tests set up points, step one frame, then read the recorded quads (segments) and circles
 * (caps and joins), with sizes converted through the scene's pixels per unit. The storage test
 * reads the points straight back from the line and steps no frame.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Rendering;

namespace Septet.Engine.Tests.Rendering;

public class LineRendererTests
{
    /// <summary>
    /// From one point up, n points give n circles and n - 1 quads, so a single point still shows as
    /// a dot; zero points draw nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(5, 4, 5)]
    public void Each_segment_is_a_quad_and_every_point_gets_a_round_cap_or_join(int points, int quads, int circles)
    {
        var scene = new RenderTestScene();
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.PositionCount = points;
        for (var i = 0; i < points; i++)
        {
            line.SetPosition(i, new Vector3(i, i % 2, 0f));
        }

        scene.Host.Step();

        Assert.Equal(quads, scene.Backend.Of("quad").Count());
        Assert.Equal(circles, scene.Backend.Of("circle").Count());
    }

    [Fact]
    public void Width_and_colour_run_from_start_to_end_along_the_length()
    {
        var scene = new RenderTestScene();
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        // The segments are 1 and 3 units long, so the middle point lies at 1/4 of the length, not
        // halfway by index: width 0.2 + 0.25 × 0.4 = 0.3, hence radius 0.15, and red 0.25.
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(4, 0, 0)]);
        line.StartWidth = 0.2f;
        line.EndWidth = 0.6f;
        line.StartColor = RgbaColor.Black;
        line.EndColor = RgbaColor.White;

        scene.Host.Step();

        var circles = scene.Backend.Of("circle").ToArray();
        var ppu = scene.Ppu;
        Assert.Equal(0.1f * ppu, circles[0].Radius, 3);
        Assert.Equal(0.15f * ppu, circles[1].Radius, 3); // a quarter of the way along
        Assert.Equal(0.3f * ppu, circles[2].Radius, 3);
        Assert.Equal(0.25f, circles[1].Color.R, 3);
        // World origin is the screen centre, (270, 480) at 540 × 960, and 960 / 14 gives about
        // 68.57 pixels per unit, so x 4 lands near 544.3.
        Assert.Equal(new Vector2(270f + (4f * ppu), 480f), circles[2].Origin);

        // The first segment's quad spans the start width at its start.
        var quad = scene.Backend.Of("quad").First();
        // Points 0 and 3 are the two corners of the start edge, so their distance is the full
        // width, not a radius.
        Assert.Equal(0.2f * ppu, Vector2.Distance(quad.Points[0], quad.Points[3]), 3);
    }

    [Fact]
    public void Growing_the_count_keeps_the_points_and_adds_points_at_the_origin()
    {
        _ = new RenderTestScene();
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        Assert.Equal(2, line.PositionCount);
        line.SetPosition(1, new Vector3(3, 4, 0));
        // Growing by one up to 40 exposes a point lost at any step, since index 1 is written
        // before the loop and read after it.
        for (var n = 3; n <= 40; n++)
        {
            line.PositionCount = n;
            line.SetPosition(n - 1, new Vector3(n, 0, 0));
        }

        Assert.Equal(new Vector3(3, 4, 0), line.GetPosition(1));
        Assert.Equal(new Vector3(40, 0, 0), line.GetPosition(39));
        // Index 2 held (3, 0, 0) from the loop, so reading zero after shrinking and growing shows
        // that dropped points do not come back.
        line.PositionCount = 2;
        line.PositionCount = 3;
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(3));
    }

    [Fact]
    public void Local_space_points_follow_the_transform()
    {
        var scene = new RenderTestScene();
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Transform.LocalPosition = new Vector3(2, 0, 0);
        line.SetPositions([Vector3.Zero, new Vector3(0, 1, 0)]);

        scene.Host.Step();

        var first = scene.Backend.Of("circle").First();
        Assert.Equal(new Vector2(270f + (2f * scene.Ppu), 480f), first.Origin);
    }
}
