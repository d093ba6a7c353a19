/*
 * Drives DrawLine with scripted pointer input in a headless scene and checks the points it samples
 * and the line objects it leaves behind. Scene builds the camera, the drawing component and its
 * line prefab, and each test then presses, drags and releases through the returned script.
 */
using System.Numerics;
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Rendering;
using Septet.Engine.Testing;
using Septet.Modes.Inkpath;

namespace Septet.Tests.Inkpath;

public class DrawLineTests
{
    private static (HeadlessHost Host, InputScript Input, DrawLine Draw) Scene()
    {
        var host = new HeadlessHost();
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var draw = new SceneObject("Draw").AddComponent<DrawLine>();
        draw.linePrefabs = Resources.Load<SceneObject>("prefabs/inkpath/line");
        // One step runs with the prefab already assigned, so the component is up before the first
        // press.
        host.Step();
        return (host, new InputScript(host), draw);
    }

    [Fact]
    public void A_press_starts_a_line_of_two_equal_points_and_only_moves_of_0_05_or_more_add_points()
    {
        var (_, input, draw) = Scene();
        input.Press(new Vector2(1f, 1f));
        var first = draw.currentLine!;
        Assert.Equal(2, draw.fingerPosition.Count);
        Assert.Equal(draw.fingerPosition[0], draw.fingerPosition[1]);
        Assert.Equal(2, draw.lineRenderer!.PositionCount);

        // Wandering inside the sampling distance adds nothing, however long it goes on.
        for (var i = 0; i < 10; i++)
        {
            // The targets alternate between (1.04, 1.02) and (1, 1.02), about 0.045 and 0.02 from
            // the stored point (1, 1), so both stay under 0.05.
            input.DragTo(new Vector2(1f + (i % 2 == 0 ? 0.04f : 0f), 1.02f));
        }

        Assert.Equal(2, draw.fingerPosition.Count);
        // A jump of 0.2 adds one point, not a filled-in series.
        input.DragTo(new Vector2(1.2f, 1f));
        Assert.Equal(3, draw.fingerPosition.Count);
        Assert.Equal(3, draw.lineRenderer.PositionCount);
        Assert.Equal(3, draw.edgeCollider!.PointCount);
        Assert.True(draw.IsDrawing);
        input.Release();
        Assert.False(draw.IsDrawing);

        // Every press makes a new line; the earlier one stays.
        input.Press(new Vector2(-1f, 0f)).Release();
        Assert.NotSame(first, draw.currentLine);
        Assert.False(first.IsDestroyed);
        draw.ClearLine();
        Assert.Null(draw.currentLine);
        // ClearLine only lets go of the current line; earlier line objects live on.
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void Switched_off_it_ignores_every_press()
    {
        var (_, input, draw) = Scene();
        draw.SetComplete(true);
        input.Press(Vector2.Zero).DragTo(new Vector2(1f, 0f)).Release();
        Assert.Null(draw.currentLine);
        Assert.Same(draw, DrawLine.Instance);
    }
}
