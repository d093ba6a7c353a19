/*
 * Checks hinge joints that pin a drilled bar to fixed world points, and the collision shape of the
 * bar itself. Bar builds the plate with a hole near either end, and Pin adds a hinge at a world
 * position, which the tests choose to match a hole. The pinning tests then run the host and
 * compare the bar's centre with where it should hang. Angular drag is raised where a swinging bar
 * has to come to rest within the run.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Physics;

namespace Septet.Engine.Tests.Physics;

/// <summary>Plates with drilled holes, pinned to the world through their holes.</summary>
public class PinTests
{
    // A 3 x 0.6 bar with holes 0.3 from each end.
    private static readonly Vector2 LeftHole = new(-1.2f, 0f);
    private static readonly Vector2 RightHole = new(1.2f, 0f);

    private static HoledPolygonCollider2D Bar(Vector2 position, RigidbodyType2D type = RigidbodyType2D.Dynamic)
    {
        var obj = new SceneObject("bar");
        obj.Transform.Position = new Vector3(position, 0f);
        obj.AddComponent<Rigidbody2D>().BodyType = type;
        var c = obj.AddComponent<HoledPolygonCollider2D>();
        c.Points = [new(-1.5f, -0.3f), new(1.5f, -0.3f), new(1.5f, 0.3f), new(-1.5f, 0.3f)];
        c.Holes = [LeftHole, RightHole];
        return c;
    }

    /// <summary>
    /// The point is in world space, so the bar must already be in place: a bar at (0, 5) has its
    /// left hole at (-1.2, 5).
    /// </summary>
    private static HingeJoint2D Pin(HoledPolygonCollider2D bar, Vector2 world)
    {
        var hinge = bar.SceneObject.AddComponent<HingeJoint2D>();
        hinge.PinHere(world);
        return hinge;
    }

    [Fact]
    public void Two_pins_hold_a_plate_still_one_lets_it_hang_below_the_pin_and_none_lets_it_fall()
    {
        var host = new HeadlessHost();
        var two = Bar(new Vector2(0f, 0f));
        Pin(two, new Vector2(-1.2f, 0f));
        Pin(two, new Vector2(1.2f, 0f));
        var one = Bar(new Vector2(0f, 5f));
        Pin(one, new Vector2(-1.2f, 5f));
        one.AttachedRigidbody!.AngularDrag = 3f;
        var none = Bar(new Vector2(0f, 10f));

        var farthest = 0f;
        for (var i = 0; i < 600; i++)
        {
            host.Step();
            // Takes the hole's centre through the bar's current pose, and the largest distance
            // from the pin is kept, so a slip in the middle of the swing counts even if the bar
            // recovers later.
            var hole = Vector3.Transform(new Vector3(LeftHole, 0f), one.Transform.LocalToWorld);
            farthest = MathF.Max(farthest, Vector2.Distance(new Vector2(hole.X, hole.Y), new Vector2(-1.2f, 5f)));
        }

        Assert.True(two.Transform.Xy().Length() < 0.02f, $"the plate held by two pins drifted to {two.Transform.Xy()}");
        Assert.True(farthest < 0.05f, $"the hole left its pin by {farthest}");

        // Hanging: the centre settles straight below the pin, one half-length down.
        var centre = one.Transform.Xy();
        // The hole is 1.2 from the centre, so a bar hanging from (-1.2, 5) has its centre at
        // (-1.2, 3.8).
        Assert.InRange(centre.X, -1.25f, -1.15f);
        Assert.InRange(centre.Y, 3.75f, 3.85f);
        Assert.True(MathF.Abs(one.AttachedRigidbody!.AngularVelocity) < 1f, "the pendulum settles");
        Assert.True(none.Transform.Position.Y < -50f, "an unpinned plate falls");
    }

    [Fact]
    public void A_pin_acts_once_its_body_turns_dynamic_and_stops_when_disabled()
    {
        var host = new HeadlessHost();
        var bar = Bar(new Vector2(0f, 0f), RigidbodyType2D.Kinematic);
        var hinge = Pin(bar, new Vector2(1.2f, 0f));
        // A kinematic body is not moved by gravity or by the joint, so the centre must stay
        // exactly at the origin.
        host.Advance(0.5f);
        Assert.Equal(Vector2.Zero, bar.Transform.Xy());

        bar.AttachedRigidbody!.BodyType = RigidbodyType2D.Dynamic;
        bar.AttachedRigidbody.AngularDrag = 3f;
        host.Advance(7f);
        // Once dynamic, the bar swings down from its right hole until its centre is below the pin
        // at x = 1.2.
        Assert.InRange(bar.Transform.Position.X, 1.1f, 1.3f);
        Assert.True(hinge.IsActive);
        // Puts the body to sleep on purpose: disabling the hinge must also wake it, or the bar
        // would stay hanging in the air.
        bar.AttachedRigidbody.Sleep();

        hinge.Enabled = false;
        host.Advance(1f);
        Assert.False(hinge.IsActive);
        // It falls from about y = -1.2, and one second of free fall adds about 4.9.
        Assert.True(bar.Transform.Position.Y < -3f, "without its pin the bar falls");
    }

    [Fact]
    public void A_pinned_plate_asleep_stays_put_and_follows_a_joint_world_waking_it_behind_the_engines_back()
    {
        var host = new HeadlessHost();
        var bar = Bar(new Vector2(0f, 0f));
        Pin(bar, new Vector2(-1.2f, 0f));
        bar.AttachedRigidbody!.AngularDrag = 3f;
        host.Advance(12f);
        var rb = bar.AttachedRigidbody;
        Assert.False(rb.IsAwake, "the hanging plate falls asleep");
        var resting = bar.Transform.Xy();
        host.Advance(1f);
        // Exact equality, since a sleeping body must not drift even slightly.
        Assert.Equal(resting, bar.Transform.Xy());

        // Straight through the library, as a joint would: nothing tells the engine.
        rb.Body!.ApplyAngularImpulse(5f);
        host.Step();
        host.Step();
        Assert.NotEqual(resting, bar.Transform.Xy());
    }

    [Fact]
    public void Queries_miss_a_plate_inside_its_holes_and_find_it_on_the_rim_and_in_the_solid()
    {
        var host = new HeadlessHost();
        var bar = Bar(new Vector2(0f, 0f), RigidbodyType2D.Kinematic);
        host.Step();

        // A 0.14 circle fits inside the 0.17 hole without touching the rim, while the 0.2 circle
        // below reaches the solid.
        Assert.Null(Physics2D.OverlapCircle(LeftHole, 0.14f));
        Assert.Null(Physics2D.OverlapPoint(RightHole));
        Assert.Same(bar, Physics2D.OverlapCircle(LeftHole, 0.2f));
        Assert.Same(bar, Physics2D.OverlapPoint(Vector2.Zero));
        // The plate's top is at y = 0.3, so this circle ends 0.16 above it.
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0f, 0.6f), 0.14f));

        // The drawn triangles cover exactly the plate less its cut-outs.
        var tris = bar.Triangles;
        var area = 0f;
        for (var i = 0; i < tris.Count; i += 3)
        {
            var a = tris[i];
            var b = tris[i + 1];
            var c = tris[i + 2];
            // Half the cross product of two sides. The absolute value makes the winding
            // irrelevant, and overlapping triangles would push the sum above the expected area.
            area += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) / 2f;
        }

        // Holes are cut as regular polygons, not true circles, so the area is n/2 x r² x
        // sin(2π/n). The plate is 3 x 0.6 = 1.8 before the two cut-outs.
        var hole = 0.5f * HoledPolygonCollider2D.HoleSegments * 0.17f * 0.17f * MathF.Sin(MathF.Tau / HoledPolygonCollider2D.HoleSegments);
        Assert.Equal(1.8f - (2f * hole), area, 3);
    }

    [Fact]
    public void Overlapping_plates_that_ignore_each_other_hang_side_by_side_and_others_collide()
    {
        var host = new HeadlessHost();
        var back = Bar(new Vector2(0f, 0f));
        // The front bar is shifted by 0.5, which puts its holes at x = -0.7 and 1.7. The bars
        // overlap for most of their length and would be forced apart if the pair were not ignored.
        var front = Bar(new Vector2(0.5f, 0f));
        Physics2D.IgnoreCollision(back, front);
        Pin(back, new Vector2(-1.2f, 0f));
        Pin(back, new Vector2(1.2f, 0f));
        Pin(front, new Vector2(-0.7f, 0f));
        Pin(front, new Vector2(1.7f, 0f));
        var ball = Make.Ball("ball", new Vector2(0f, 2f), 0.3f);
        host.Advance(2f);

        Assert.True(Vector2.Distance(front.Transform.Xy(), new Vector2(0.5f, 0f)) < 0.02f, "ignored pairs do not push each other");
        // Resting on the plates the ball's centre is near 0.3 + 0.3 = 0.6; without contact it
        // would be far below zero after two seconds.
        Assert.True(ball.Transform.Position.Y > 0.2f, "a ball still lands on the plates");
    }
}
