/*
 * Checks how a canvas scales to its window and in what order widgets are drawn and hit. The tests
 * build a UiFixture for a window size, add widgets and step the host before positions are read or
 * anything is drawn. Drawing goes through CanvasRegistry into a RecordingBackend, whose log of
 * calls is then compared with the expected sequence.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Rendering;
using Septet.Engine.UI;

namespace Septet.Engine.Tests.UI;

public class CanvasTests
{
    /// <summary>
    /// The expected scale is the smaller of w / 1080 and h / 1920, and the canvas size is the
    /// window divided by it. For 1920 × 1080 that is min(1.778, 0.5625) = 0.5625, so the canvas is
    /// 1920 tall and 1920 / 0.5625 = 3413.333 wide.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 1080, 1920)]
    [InlineData(1080, 2400, 1f, 1080, 2400)]
    [InlineData(1920, 1080, 0.5625f, 3413.333f, 1920)]
    [InlineData(800, 1200, 0.625f, 1280, 1920)]
    public void The_whole_reference_fits_and_the_canvas_grows_the_other_way(int w, int h, float scale, float canvasW, float canvasH)
    {
        var ui = new UiFixture(w, h);
        ui.Host.Step();

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(canvasW, ui.Canvas.RectTransform.Size.X, 1);
        Assert.Equal(canvasH, ui.Canvas.RectTransform.Size.Y, 1);

        // A full-stretch panel reaches the window's edges; a centred point is the window's centre.
        var panel = ui.Rect("panel", Vector2.Zero);
        panel.StretchToParent();
        var box = panel.GetScreenRect();
        Assert.Equal(0, box.X, 2);
        Assert.Equal(0, box.Y, 2);
        Assert.Equal(w, box.Width, 1);
        Assert.Equal(h, box.Height, 1);
        Assert.Equal(new Vector2(w / 2f, h / 2f), ui.Canvas.CanvasToScreenPoint(Vector2.Zero));
    }

    [Fact]
    public void A_resized_window_lays_anchored_widgets_out_again()
    {
        var ui = new UiFixture(540, 960);
        var top = ui.Rect("top", new Vector2(200, 100));
        // Anchor and pivot both sit at the middle of the top edge, so the widget should touch the
        // top of the window whatever its height.
        top.AnchorMin = top.AnchorMax = top.Pivot = new Vector2(0.5f, 1f);
        ui.Host.Step();
        Assert.Equal(0, top.GetScreenRect().Y, 2);

        ui.Screen.Width = 1080;
        ui.Screen.Height = 2400;
        ui.Host.Step();

        var box = top.GetScreenRect();
        Assert.Equal(0, box.Y, 2);
        Assert.Equal(100, box.Height, 2);
        // The scale is now 1, so the 200-wide box starts at 1080 / 2 - 100 = 440.
        Assert.Equal(440, box.X, 2);
    }

    [Fact]
    public void Drawing_goes_in_hierarchy_order_then_sort_order_with_group_alpha_and_clips()
    {
        var ui = new UiFixture(1080, 1920);
        var back = ui.Widget<Image>("back", new Vector2(400, 400));
        back.Color = RgbaColor.Red;
        var masked = ui.Rect("masked", new Vector2(200, 200));
        masked.SceneObject.AddComponent<RectMask>();
        // Larger than its 200 × 200 mask on purpose: the clip has to come from the mask's box, not
        // from this image.
        var inside = ui.Widget<Image>("inside", new Vector2(500, 500), parent: masked);
        var group = masked.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var label = ui.Widget<Text>("label", new Vector2(400, 100));
        label.Value = "Hi";
        var hidden = ui.Widget<Image>("hidden", new Vector2(10, 10));
        hidden.SceneObject.SetActive(false);

        var overObj = new SceneObject("over");
        var over = overObj.AddComponent<Canvas>();
        over.SortOrder = 5;
        var top = ui.Widget<Image>("top", new Vector2(10, 10), new Vector2(300, 300), overObj.Transform);
        top.Color = RgbaColor.Black;

        // Lower sort order added later still draws first.
        back.SceneObject.Transform.SetAsFirstSibling();
        var backend = new RecordingBackend(1080, 1920);
        ui.Host.Step();
        CanvasRegistry.For(ui.Host.Loop).Draw(backend);

        // The hidden image leaves no entry, and the last "triangles" belongs to the canvas with
        // sort order 5. The clip starts at 540 - 100 = 440 and 960 - 100 = 860.
        Assert.Equal(["triangles", "clip 440,860,200,200", "triangles", "unclip", "text:Hi", "triangles"], backend.Calls);
        Assert.Equal(RgbaColor.Red, backend.Triangles[0].Tint);
        Assert.Equal(0.5f, backend.Triangles[1].Tint.A, 4);
        Assert.Equal(RgbaColor.Black, backend.Triangles[2].Tint);
        // The label also spans the window's centre and is drawn later, yet the image below it is
        // the hit, so a default Text lets the pointer through.
        Assert.Same(inside, ui.Host.Loop.GetService<EventSystem>()!.Raycast(new Vector2(540, 960)));
    }
}
