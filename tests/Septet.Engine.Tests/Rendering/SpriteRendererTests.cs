/*
 * Checks how a sprite renderer turns its sprite, transform, colour, flip and draw size into one
 * texture call. Each test places a sprite in a RenderTestScene, runs frames, then compares the
 * recorded rectangle, origin, rotation, source and tint with values worked out from the scene's
 * pixels per unit. The fade test covers the path from a tween through the renderer's colour to the
 * drawn tint.
 */
using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Engine.Rendering;

namespace Septet.Engine.Tests.Rendering;

public class SpriteRendererTests
{
    [Fact]
    public void Draws_at_the_world_position_with_the_sprite_size_scale_and_tint()
    {
        var scene = new RenderTestScene();
        var r = new SceneObject("s").AddComponent<SpriteRenderer>();
        r.Sprite = RenderTestScene.Square(side: 20, ppu: 10f); // 2 × 2 units
        r.Color = RgbaColor.FromHex("#FFB703");
        r.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
        r.Transform.LocalScale = new Vector3(1.5f, 1f, 1f);
        r.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);

        scene.Host.Step();

        var call = Assert.Single(scene.Backend.Of("texture"));
        var ppu = scene.Ppu;
        // World origin is pixel (270, 480) and a unit is about 68.57 pixels, so x 1 lands near
        // 338.6. World y points up, so y 2 is subtracted and lands near 342.9.
        Assert.Equal(270f + ppu, call.Rect.X, 2);
        Assert.Equal(480f - (2f * ppu), call.Rect.Y, 2);
        // The 2 unit sprite scaled by 1.5 in x is 3 units wide, while the height stays at 2.
        Assert.Equal(3f * ppu, call.Rect.Width, 2);
        Assert.Equal(2f * ppu, call.Rect.Height, 2);
        // The origin is the pivot's offset inside the drawn rectangle; with the default centre
        // pivot that is half of 3 × 2 units.
        Assert.Equal(new Vector2(1.5f * ppu, ppu), call.Origin);
        Assert.Equal(-30f, call.Rotation, 3); // counter-clockwise in the world is clockwise negative on screen
        Assert.Equal(r.Color, call.Color);
        Assert.True(call.Source.Width > 0f);
    }

    /// <summary>
    /// Flip and half turn each mirror once, so using both cancels out.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, false)]
    [InlineData(true, 0f, true)]
    [InlineData(false, 180f, true)]
    [InlineData(true, 180f, false)]
    public void A_half_turn_about_y_mirrors_like_FlipX_about_the_pivot(bool flipX, float yDegrees, bool mirrored)
    {
        var scene = new RenderTestScene();
        var r = new SceneObject("s").AddComponent<SpriteRenderer>();
        r.Sprite = RenderTestScene.Square(side: 10, ppu: 10f, pivot: new Vector2(0.25f, 0f));
        r.FlipX = flipX;
        r.Transform.LocalEulerAngles = new Vector3(0f, yDegrees, 0f);

        scene.Host.Step();

        var call = Assert.Single(scene.Backend.Of("texture"));
        // Mirroring is passed on as a negative source width, while the destination keeps its
        // position.
        Assert.Equal(mirrored, call.Source.Width < 0f);
        // The sprite is one unit wide with its pivot a quarter in from the left; mirrored, that
        // same point lies 1 - 0.25 = 0.75 from the left, which keeps the pivot fixed on screen.
        Assert.Equal((mirrored ? 0.75f : 0.25f) * scene.Ppu, call.Origin.X, 3);
        Assert.Equal(scene.Ppu, call.Origin.Y, 3); // pivot at the bottom edge
        Assert.Equal(0f, call.Rotation, 3);
        Assert.Equal(270f, call.Rect.X, 3);
    }

    [Fact]
    public void A_set_draw_size_replaces_the_sprite_size_until_reset()
    {
        var scene = new RenderTestScene();
        var r = new SceneObject("s").AddComponent<SpriteRenderer>();
        r.Sprite = RenderTestScene.Square(side: 10, ppu: 10f);
        // 10 pixels at 10 pixels per unit make a natural size of one unit.
        Assert.Equal(Vector2.One, r.DrawSize);

        r.DrawSize = new Vector2(0.5f, 3f);
        scene.Host.Step();
        var call = Assert.Single(scene.Backend.Of("texture"));
        Assert.Equal(0.5f * scene.Ppu, call.Rect.Width, 3);
        Assert.Equal(3f * scene.Ppu, call.Rect.Height, 3);

        r.ResetDrawSize();
        Assert.Equal(Vector2.One, r.DrawSize);
    }

    [Fact]
    public void A_fade_tween_reaches_the_drawn_tint()
    {
        var scene = new RenderTestScene();
        var r = new SceneObject("s").AddComponent<SpriteRenderer>();
        r.Sprite = RenderTestScene.Square();
        r.TweenFade(0f, 0.5f);

        scene.Host.Advance(0.25f);
        var half = Assert.Single(scene.Backend.Of("texture")).Color.A;
        // The wide range asks only for a partial fade, so the check does not depend on the easing
        // curve.
        Assert.InRange(half, 0.05f, 0.95f);

        scene.Host.Advance(0.3f);
        // After 0.55 s the 0.5 s fade is complete, and a fully transparent sprite is not sent to
        // the backend at all.
        Assert.Empty(scene.Backend.Of("texture"));
    }
}
