/*
 * Steps a headless host before and after its render system is given a backend. The first frame
 * still builds the draw list and lays out the canvas while drawing is skipped, and the next one
 * turns the same sprite into a single texture call.
 */
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Rendering;
using Septet.Engine.UI;

namespace Septet.Engine.Tests.Rendering;

public class HeadlessDrawingTests
{
    [Fact]
    public void A_headless_frame_keeps_the_draw_list_and_the_layout_but_draws_only_once_a_backend_is_given()
    {
        var host = new HeadlessHost();
        var render = host.Loop.RequireService<RenderSystem>();
        new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var sprite = new SceneObject("s").AddComponent<SpriteRenderer>();
        sprite.Sprite = RenderTestScene.Square();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        host.Step();

        Assert.True(render.SkipsDrawing);
        Assert.Equal([sprite], render.LastDrawn.ToArray());
        // Layout has run if the scale equals the 540 pixel width over the reference width.
        Assert.Equal(540f / Canvas.ReferenceResolution.X, canvas.ScaleFactor, 3);

        var recording = new RecordingBackend();
        render.Backend = recording;
        host.Step();
        Assert.False(render.SkipsDrawing);
        Assert.Single(recording.Of("texture"));
    }
}
