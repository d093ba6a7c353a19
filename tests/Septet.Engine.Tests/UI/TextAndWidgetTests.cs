/*
 * Covers text layout, tweens on interface objects, UiEvent listeners, and button tints with native
 * sprite sizes. The text tests rely on the Null backend's fixed character widths, which
 * RecordingBackend inherits, so line breaks and positions can be calculated. Tests that need a
 * laid-out canvas or a button's state step or advance the host first; the shrinking test calls
 * Text.Layout directly instead.
 */
using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Engine.Rendering;
using Septet.Engine.UI;

namespace Septet.Engine.Tests.UI;

public class TextAndWidgetTests
{
    // The Null backend measures 0.55 × size per character and 1 × size per line.
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(540, 960, 0.5f)]
    public void Text_wraps_at_spaces_and_sits_by_its_alignment(int w, int h, float scale)
    {
        var ui = new UiFixture(w, h);
        var text = ui.Widget<Text>("label", new Vector2(300, 200));
        text.Value = "one two three four";
        text.FontSize = 40;
        text.Alignment = UiAlignment.BottomRight;
        var backend = new RecordingBackend(w, h);
        ui.Host.Step();

        ui.Canvas.Draw(backend);

        // At size 40 a character is 22 wide. The first line's 13 characters take 286 of the 300,
        // while all 18 would take 396.
        Assert.Equal(["one two three", "four"], text.Lines);
        Assert.Equal(2, backend.Texts.Count);
        var (line, position, size, _) = backend.Texts[1];
        Assert.Equal("four", line);
        Assert.Equal(40 * scale, size, 3);
        // The 300 × 200 box is centred: right edge at 690, bottom at 1060 (reference pixels).
        Assert.Equal((690 - (4 * 0.55f * 40)) * scale, position.X, 2);
        Assert.Equal((1060 - 40) * scale, position.Y, 2);
        Assert.Equal((1060 - 80) * scale, backend.Texts[0].Position.Y, 2);
    }

    [Fact]
    public void Auto_shrink_steps_down_until_the_text_fits()
    {
        var ui = new UiFixture(1080, 1920);
        var text = ui.Widget<Text>("label", new Vector2(300, 40));
        text.Value = "one two three four";
        text.FontSize = 40;
        text.AutoShrink = true;

        text.Layout(new NullRenderBackend(), new FontHandle(1));

        // One line of 18 characters is 297 wide at size 30 but 306.9 at 31. Wrapping to two lines
        // would not help, as the box is only 40 high.
        Assert.Equal(30f, text.LaidOutFontSize);
        Assert.Equal(["one two three four"], text.Lines);

        text.Value = "a b";
        text.Layout(new NullRenderBackend(), new FontHandle(1));
        // Each layout starts again from FontSize, so a shorter text is not stuck with the earlier
        // smaller size.
        Assert.Equal(40f, text.LaidOutFontSize);
    }

    [Fact]
    public void Tweens_move_interface_objects_in_interface_units_and_drive_fills()
    {
        var ui = new UiFixture(540, 960);
        var bottle = ui.Widget<Image>("bottle", new Vector2(200, 400), new Vector2(-220, 0));
        bottle.Type = ImageType.Filled;
        bottle.FillMethod = FillMethod.Vertical;
        bottle.FillAmount = 0;
        ui.Host.Step();
        var before = bottle.RectTransform.GetScreenCenter();

        bottle.Transform.TweenLocalMoveY(bottle.Transform.LocalPosition.Y + 100, 0.3f);
        bottle.TweenFill(1f, 0.3f);
        // Longer than both tweens, so they have finished and the end values can be checked.
        ui.Host.Advance(0.5f);

        Assert.Equal(100, bottle.RectTransform.AnchoredPosition.Y, 2);
        Assert.Equal(-220, bottle.RectTransform.AnchoredPosition.X, 2);
        // The scale is 0.5 and screen y points down, so 100 interface units up are 50 pixels less.
        Assert.Equal(before.Y - 50, bottle.RectTransform.GetScreenCenter().Y, 2);
        Assert.Equal(1f, bottle.FillAmount);
    }

    [Fact]
    public void Click_listeners_run_in_order_and_may_change_the_list_while_it_runs()
    {
        _ = new Septet.Engine.Hosting.HeadlessHost();
        var e = new UiEvent();
        var calls = new List<string>();
        // Declared before it is assigned because the lambda has to refer to itself to remove
        // itself.
        Action? once = null;
        once = () =>
        {
            calls.Add("once");
            e.RemoveListener(once!);
        };
        e.AddListener(once);
        e.AddListener(() => throw new InvalidOperationException("broken listener"));
        e.AddListener(() => calls.Add("always"));

        e.Invoke();
        e.Invoke();

        // Removing a listener during the first Invoke does not make the later ones be skipped, and
        // the one that throws is logged without stopping those after it. The second Invoke adds
        // only "always".
        Assert.Equal(["once", "always", "always"], calls);
        Assert.True(Log.Contains("broken listener"));
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void A_button_tints_its_graphic_by_state_and_a_native_size_comes_from_the_sprite()
    {
        var ui = new UiFixture(1080, 1920);
        var image = ui.Widget<Image>("button", new Vector2(300, 100));
        var button = image.SceneObject.AddComponent<Button>();
        // With no fade the tint changes at once, so it can be compared exactly without advancing
        // time.
        button.Colors = ColorBlock.Default with { FadeDuration = 0f };
        ui.Host.Step();
        Assert.Equal(ColorBlock.Default.Normal, image.TransitionTint);

        Testing.UiScript.Press(ui.Host, new Vector2(540, 960));
        Assert.Equal(ColorBlock.Default.Pressed, image.TransitionTint);
        // The pointer is still held down here, so this also shows that disabled wins over pressed.
        button.Interactable = false;
        ui.Host.Step();
        Assert.Equal(ColorBlock.Default.Disabled, image.TransitionTint);

        image.Sprite = new Sprite("icon", 64, 32, new byte[64 * 32 * 4]);
        image.SetNativeSize();
        // At native size one sprite pixel is one interface unit, replacing the 300 × 100 given at
        // the start.
        Assert.Equal(new Vector2(64, 32), image.RectTransform.Size);
    }
}
