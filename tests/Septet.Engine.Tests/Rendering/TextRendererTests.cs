/*
 * Checks that world text is sized and centred through the camera, sorts together with sprites, and
 * is left out when empty or inactive. The tests step the host and find the text by its recorded
 * kind, which is "text:" followed by the string.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Rendering;

namespace Septet.Engine.Tests.Rendering;

public class TextRendererTests
{
    [Fact]
    public void Draws_centred_on_its_world_position_at_its_world_size_times_scale()
    {
        var scene = new RenderTestScene();
        var label = new SceneObject("label").AddComponent<TextRenderer>();
        label.Value = "x3";
        label.FontSize = 0.5f;
        label.Transform.LocalPosition = new Vector3(1f, -2f, 0f);
        label.Transform.LocalScale = new Vector3(2f, 2f, 1f);

        scene.Host.Step();

        var call = Assert.Single(scene.Backend.Of("text:x3"));
        // Half a unit times scale 2 is one world unit, about 68.57 pixels; the backend records
        // this font size as Radius.
        var pixels = 0.5f * 2f * scene.Ppu;
        Assert.Equal(pixels, call.Radius, 3);
        var measured = scene.Backend.MeasureText(scene.Backend.DefaultFont, "x3", pixels);
        // Text is drawn from its top left corner, so half the measured size is taken off the
        // centre point. World y -2 lies below the middle of the screen, hence the added 2 units in
        // the next check.
        Assert.Equal(270f + scene.Ppu - (measured.X / 2f), call.Origin.X, 2);
        Assert.Equal(480f + (2f * scene.Ppu) - (measured.Y / 2f), call.Origin.Y, 2);
    }

    [Fact]
    public void Sorts_with_sprites_and_draws_nothing_when_empty_or_hidden()
    {
        var scene = new RenderTestScene();
        var label = new SceneObject("label").AddComponent<TextRenderer>();
        label.SortingOrder = 5;
        var sprite = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        sprite.Sprite = RenderTestScene.Square();
        sprite.SortingOrder = 10;
        label.Value = "x0";
        scene.Host.Step();
        // Text and sprites share one draw list, so the label at order 5 comes before the sprite at
        // 10.
        Assert.Equal([label, sprite], scene.Render.LastDrawn.ToArray());

        label.Value = "";
        scene.Backend.Calls.Clear();
        scene.Host.Step();
        Assert.DoesNotContain(scene.Backend.Calls, c => c.Kind.StartsWith("text:", StringComparison.Ordinal));

        // The label has text again, so only the inactive object can keep it from being drawn.
        label.Value = "x1";
        label.SceneObject.SetActive(false);
        scene.Backend.Calls.Clear();
        scene.Host.Step();
        Assert.DoesNotContain(scene.Backend.Calls, c => c.Kind.StartsWith("text:", StringComparison.Ordinal));
    }
}
