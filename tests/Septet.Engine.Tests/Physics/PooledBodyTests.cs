/*
 * Checks what a body or circle collider keeps and what it resets when its object is hidden,
 * reused, copied or given another sprite. The body tests compare velocities across SetActive and
 * Simulated, which behave differently. The circle tests read the radius and offset taken from the
 * SpriteRenderer when the collider is added, so the sprite has to be set first.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Physics;
using Septet.Engine.Rendering;

namespace Septet.Engine.Tests.Physics;

/// <summary>What an object that is hidden, moved and shown again (a pooled ball) gets from the physics.</summary>
public class PooledBodyTests
{
    [Fact]
    public void A_body_shown_again_starts_at_rest_where_it_was_placed()
    {
        var host = new HeadlessHost();
        var ball = Make.Ball("ball", new Vector2(0, 10), 0.25f);
        var rb = ball.AttachedRigidbody!;
        rb.AngularVelocity = 720f;
        host.Advance(0.5f);
        // Half a second of gravity gives about -4.9 m/s, a speed that would be easy to spot if it
        // survived the hiding.
        Assert.True(rb.Velocity.Y < -4f);

        ball.SceneObject.SetActive(false);
        // Moved while inactive, so the body has to pick up the new place when it is shown again.
        ball.Transform.Position = new Vector3(3f, 2f, 0f);
        ball.SceneObject.SetActive(true);
        Assert.Equal(Vector2.Zero, rb.Velocity);
        Assert.Equal(0f, rb.AngularVelocity);

        host.Advance(0.1f);
        Assert.Equal(3f, ball.Transform.Position.X, 4);
        Assert.InRange(rb.Velocity.Y, -1.2f, -0.3f); // a tenth of a second of gravity from rest, not the old fall
    }

    [Fact]
    public void Simulated_off_and_on_keeps_the_motion()
    {
        var host = new HeadlessHost();
        var ball = Make.Ball("ball", new Vector2(0, 10), 0.25f);
        var rb = ball.AttachedRigidbody!;
        host.Advance(0.5f);
        var before = rb.Velocity;

        rb.Simulated = false;
        rb.Simulated = true;
        // No frame runs in between, so the velocity must match exactly; hiding the object would
        // have cleared it.
        Assert.Equal(before, rb.Velocity);
    }

    /// <summary>
    /// The radius is half the longer side: 0.6 x 0.8 gives 0.4. The offset leads from the pivot to
    /// the sprite's middle, so a pivot at the bottom of a sprite 0.6 high gives 0.3 upward.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.6f, 0.8f, 0.4f, 0f, 0f)]
    [InlineData(0.5f, 0f, 0.6f, 0.6f, 0.3f, 0f, 0.3f)]
    public void A_circle_added_by_code_fits_the_sprite_on_its_object(float pivotX, float pivotY, float w, float h, float radius, float offsetX, float offsetY)
    {
        var host = new HeadlessHost();
        var obj = new SceneObject("ball");
        obj.Transform.Position = new Vector3(1f, 1f, 0f);
        var renderer = obj.AddComponent<SpriteRenderer>();
        // Sizes are turned into pixels at 100 to the unit, with 4 bytes for a pixel. Rounding
        // before the cast keeps a product just under 60 from being cut to 59.
        renderer.Sprite = new Sprite("disc", (int)MathF.Round(w * 100f), (int)MathF.Round(h * 100f), new byte[(int)MathF.Round(w * 100f) * (int)MathF.Round(h * 100f) * 4], new Vector2(pivotX, pivotY));

        var circle = obj.AddComponent<CircleCollider2D>();
        host.Step();

        Assert.Equal(radius, circle.Radius, 4);
        Assert.Equal(new Vector2(offsetX, offsetY), circle.Offset);
        var centre = new Vector2(1f + offsetX, 1f + offsetY);
        // Probes 0.01 inside and outside the rim, to show that the live shape has the fitted size
        // and not just the properties.
        Assert.True(circle.OverlapPoint(centre + new Vector2(radius - 0.01f, 0f)));
        Assert.False(circle.OverlapPoint(centre + new Vector2(radius + 0.01f, 0f)));
    }

    [Fact]
    public void A_new_circle_after_a_sprite_change_takes_the_new_size_while_copies_keep_theirs()
    {
        var host = new HeadlessHost();
        var obj = new SceneObject("ball");
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite("small", 40, 40, new byte[40 * 40 * 4]);
        var first = obj.AddComponent<CircleCollider2D>();
        // 40 pixels are 0.4 units across, so the radius is 0.2.
        Assert.Equal(0.2f, first.Radius, 4);

        // A copy is built, not added by code: it keeps the radius it was given.
        first.Radius = 0.1f;
        // The sprite would give 0.2, so a copy with 0.1 shows that copying does not fit the circle
        // again.
        var copy = SceneObject.Instantiate(obj);
        Assert.Equal(0.1f, copy.GetComponent<CircleCollider2D>()!.Radius, 4);

        renderer.Sprite = new Sprite("big", 90, 90, new byte[90 * 90 * 4]);
        // The old circle goes first, so the new one is fitted to the 90-pixel sprite: 0.9 across,
        // radius 0.45.
        SceneObject.Destroy(first);
        var second = obj.AddComponent<CircleCollider2D>();
        host.Step();
        Assert.Equal(0.45f, second.Radius, 4);
        // With no sprite to fit, the radius is the default of 0.5.
        Assert.Equal(0.5f, new SceneObject("bare").AddComponent<CircleCollider2D>().Radius);
    }
}
