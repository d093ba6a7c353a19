/*
 * Checks 2D physics bodies and colliders through whole frames of a HeadlessHost. The Make helpers
 * return the collider, from which a test reaches the body by AttachedRigidbody and the result by
 * Transform. Frames last 1/60 s but physics steps 0.02 s, so one Step may hold no physics step
 * while two always hold at least one; this is why many tests step twice before they look. Expected
 * values come from simple motion formulas, with ranges where the solver or the step count leaves
 * some play.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Physics;

namespace Septet.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_dynamic_ball_falls_and_lands_on_a_static_floor_while_kinematic_and_static_ones_stay()
    {
        var host = new HeadlessHost();
        Make.Box("floor", new Vector2(0, -1), new Vector2(10, 1));
        var dynamicBall = Make.Ball("dynamic", new Vector2(-2, 2), 0.5f);
        var kinematicBall = Make.Ball("kinematic", new Vector2(0, 2), 0.5f, RigidbodyType2D.Kinematic);
        var staticBall = Make.Ball("static", new Vector2(2, 2), 0.5f, RigidbodyType2D.Static);

        // Free fall covers about 9.81 * 0.5 * 0.5 / 2 = 1.2 units in this time, so the ball should
        // be near 0.8, well below the limit.
        host.Advance(0.5f);
        Assert.True(dynamicBall.Transform.Position.Y < 1.5f, "gravity pulls the dynamic ball down");
        host.Advance(2f);

        // Floor top at -0.5, radius 0.5: resting centre at 0 (within the solver's slop).
        Assert.InRange(dynamicBall.Transform.Position.Y, -0.02f, 0.02f);
        // Compared exactly, since a body that is not simulated must not drift at all.
        Assert.Equal(2f, kinematicBall.Transform.Position.Y);
        Assert.Equal(2f, staticBall.Transform.Position.Y);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_fast_ball_is_swept_against_a_thin_wall_unless_the_wall_is_discrete(bool discrete, bool passes)
    {
        var host = new HeadlessHost();
        var wall = Make.Box("wall", new Vector2(0, 0), new Vector2(0.1f, 4));
        wall.Discrete = discrete;
        var ball = Make.Ball("ball", new Vector2(-3, 0), 0.1f);
        ball.AttachedRigidbody!.GravityScale = 0f;
        // At 300 units per second one step of 0.02 s covers 6 units, from -3 to 3, so the ball
        // never overlaps the 0.1 wide wall at the end of a step. Only a sweep along the path can
        // stop it.
        ball.AttachedRigidbody.Velocity = new Vector2(300, 0);
        host.Step(3);
        Assert.Equal(passes, ball.Transform.Position.X > 0.5f);
    }

    [Fact]
    public void A_world_gone_to_sleep_still_answers_every_way_of_waking_a_body()
    {
        var host = new HeadlessHost();
        Make.Box("floor", new Vector2(0, -1), new Vector2(20, 1));
        var ball = Make.Ball("ball", Vector2.Zero, 0.5f);
        var other = Make.Ball("other", new Vector2(4, 0), 0.5f);
        var mover = Make.Box("mover", new Vector2(-4, 3), new Vector2(1, 1), RigidbodyType2D.Kinematic);
        // Long enough for the resting balls to fall asleep, which the next two assertions confirm;
        // without that the wake-ups below would prove nothing.
        host.Advance(3f);
        Assert.False(ball.AttachedRigidbody!.IsAwake);
        Assert.False(other.AttachedRigidbody!.IsAwake);

        ball.AttachedRigidbody.AddForce(new Vector2(0, 5), ForceMode2D.Impulse);
        host.Step(2);
        Assert.True(ball.Transform.Position.Y > 0.05f, "an impulse lifts a sleeping ball");
        host.Advance(3f);
        mover.AttachedRigidbody!.MovePosition(new Vector2(-4, 4));
        host.Step(2);
        Assert.Equal(new Vector2(-4, 4), mover.Transform.Xy());

        // A body placed by its transform, and one whose velocity is set, move on from there.
        host.Advance(3f);
        // From y 2 the ball falls about 0.4 in 0.3 s. The range excludes both a ball that hangs
        // where it was put and one that is back on the floor.
        other.Transform.Position = new Vector3(6, 2, 0);
        host.Advance(0.3f);
        Assert.InRange(other.Transform.Position.Y, 0.05f, 1.9f);
        host.Advance(3f);
        // Without friction 0.2 s would carry it 0.6 units; the limit of 0.2 leaves room for
        // slowing on the floor.
        other.AttachedRigidbody.Velocity = new Vector2(3, 0);
        host.Advance(0.2f);
        Assert.True(other.Transform.Position.X > 6.2f, "a velocity set on a sleeping body moves it");
    }

    [Fact]
    public void Body_type_switches_at_run_time()
    {
        var host = new HeadlessHost();
        var ball = Make.Ball("ball", new Vector2(0, 5), 0.5f, RigidbodyType2D.Kinematic);
        host.Advance(0.5f);
        Assert.Equal(5f, ball.Transform.Position.Y);

        ball.AttachedRigidbody!.BodyType = RigidbodyType2D.Dynamic;
        host.Advance(0.5f);
        var fallen = ball.Transform.Position.Y;
        // Half a second of falling from y 5 gives about 3.8, so the body takes up gravity after
        // the switch.
        Assert.True(fallen < 4.5f);

        ball.AttachedRigidbody.BodyType = RigidbodyType2D.Static;
        host.Advance(0.5f);
        // The switch to static must also stop the speed gained so far, hence the exact comparison.
        Assert.Equal(fallen, ball.Transform.Position.Y);
    }

    [Fact]
    public void MovePosition_reaches_the_target_at_the_next_step_and_velocity_moves_a_kinematic_body()
    {
        var host = new HeadlessHost();
        var ball = Make.Ball("ball", Vector2.Zero, 0.5f, RigidbodyType2D.Kinematic);
        var rb = ball.AttachedRigidbody!;
        rb.MovePosition(new Vector2(1, 2));
        // MovePosition only sets a target; the transform stays put until a physics step runs.
        Assert.Equal(Vector2.Zero, ball.Transform.Xy());

        // Frames are 1/60 s and steps 0.02 s: the first frame holds no step, the second one does.
        host.Step();
        Assert.Equal(Vector2.Zero, ball.Transform.Xy());
        host.Step();
        Assert.Equal(new Vector2(1, 2), ball.Transform.Xy());
        // The jump must leave no velocity behind, or the body would drift on and spoil the
        // distance measured next.
        Assert.Equal(Vector2.Zero, rb.Velocity);

        rb.Velocity = new Vector2(2, 0);
        host.Advance(1f);
        // Starting at x 1, 2 units per second for 1 s lead to 3; a tenth either way allows for a
        // step more or less.
        Assert.InRange(ball.Transform.Position.X, 2.9f, 3.1f);
    }

    [Fact]
    public void A_continuous_force_accelerates_over_time_and_an_impulse_changes_velocity_at_once()
    {
        var host = new HeadlessHost();
        var pushed = Make.Ball("pushed", Vector2.Zero, 0.5f);
        var kicked = Make.Ball("kicked", new Vector2(0, 5), 0.5f);
        pushed.AttachedRigidbody!.GravityScale = 0f;
        kicked.AttachedRigidbody!.GravityScale = 0f;
        var mass = pushed.AttachedRigidbody.Mass;
        // The mass is the area of the circle, pi * 0.5 * 0.5 = 0.785.
        Assert.Equal(MathF.PI * 0.25f, mass, 3);

        // F = m a over 50 steps of 0.02 s: v = a t = 2 m/s after 1 s.
        var pusher = pushed.SceneObject.AddComponent<Pusher>();
        pusher.Force = new Vector2(2 * mass, 0);
        kicked.AttachedRigidbody.AddForce(new Vector2(0, 3 * mass), ForceMode2D.Impulse);
        // Read before any step: an impulse of 3 * mass divided by the mass gives 3 at once.
        Assert.Equal(3f, kicked.AttachedRigidbody.Velocity.Y, 3);

        host.Advance(1f);
        Assert.Equal(2f, pushed.AttachedRigidbody.Velocity.X, 1);
        // Constant acceleration from rest covers a * t * t / 2 = 2 * 1 / 2 = 1 unit.
        Assert.InRange(pushed.Transform.Position.X, 0.9f, 1.1f);
    }

    [Fact]
    public void Gravity_scale_scales_the_fall()
    {
        var host = new HeadlessHost();
        var normal = Make.Ball("normal", new Vector2(-2, 0), 0.5f);
        var doubled = Make.Ball("double", new Vector2(2, 0), 0.5f);
        doubled.AttachedRigidbody!.GravityScale = 2f;
        host.Advance(0.5f);
        Assert.Equal(normal.AttachedRigidbody!.Velocity.Y * 2f, doubled.AttachedRigidbody.Velocity.Y, 2);
        // The bounds stand for 24 and 26 steps of 0.02 s, one on either side of the 25 in half a
        // second.
        Assert.InRange(normal.AttachedRigidbody.Velocity.Y, -9.81f * 0.52f, -9.81f * 0.48f);
    }

    [Fact]
    public void Colliders_follow_the_lossy_scale_of_their_transforms_and_attach_to_the_nearest_body_above()
    {
        var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var body = parent.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        var circle = child.AddComponent<CircleCollider2D>();
        circle.Radius = 0.5f;

        Assert.Same(body, circle.AttachedRigidbody);
        // Child centre at world x = 2, radius 1.
        Assert.Same(circle, Physics2D.OverlapPoint(new Vector2(2.9f, 0)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3.1f, 0)));

        // The centre moves to x 1 and the radius shrinks to 0.5, so the right edge is at 1.5. The
        // queries follow without a step in between, so they must take up the new scale themselves.
        parent.Transform.LocalScale = new Vector3(1, 1, 1);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.6f, 0)));
        Assert.Same(circle, Physics2D.OverlapPoint(new Vector2(1.4f, 0)));

        body.MovePosition(new Vector2(0, 3));
        host.Step(2);
        // The child has no body of its own, so its collider must ride along with the parent's move
        // to y 3.
        Assert.Same(circle, Physics2D.OverlapPoint(new Vector2(1, 3)));
    }

    [Fact]
    public void Freeze_rotation_keeps_a_body_upright_and_a_dynamic_body_turns_its_transform_about_z()
    {
        var host = new HeadlessHost();
        Make.Box("ramp", new Vector2(0, -1), new Vector2(10, 1)).Transform.EulerAngles = new Vector3(0, 0, -30);
        var rolling = Make.Ball("rolling", new Vector2(-1, 1), 0.3f);
        var frozen = Make.Ball("frozen", new Vector2(1, 0.5f), 0.3f);
        frozen.AttachedRigidbody!.FreezeRotation = true;
        host.Advance(1f);
        Assert.NotEqual(0f, rolling.AttachedRigidbody!.Rotation);
        var turned = rolling.AttachedRigidbody.Rotation - rolling.Transform.EulerAngles.Z;
        // Rotation can pass a full turn while the Euler angle is wrapped, for example -400 against
        // 320. The remainder by 360 takes whole turns out of the difference.
        Assert.Equal(0f, MathF.IEEERemainder(turned, 360f), 1);
        Assert.Equal(Quaternion.Identity, frozen.Transform.Rotation);
    }

    [Fact]
    public void The_same_inputs_give_the_same_positions_frame_for_frame()
    {
        // Builds a new host and a new set of bodies on each call, so the two runs share no state
        // set up here.
        static List<Vector2> Run()
        {
            var host = new HeadlessHost();
            Make.Box("floor", new Vector2(0, -3), new Vector2(8, 0.5f));
            var balls = new List<CircleCollider2D>();
            for (var i = 0; i < 12; i++)
            {
                // Four columns, one unit apart, each ball 0.6 higher than the last. The growing
                // offset of 0.01 keeps the balls from stacking exactly: ball 5 starts at x 1 - 1.5
                // + 0.05 = -0.45, y 3.
                balls.Add(Make.Ball("b" + i, new Vector2((i % 4) - 1.5f + (i * 0.01f), i * 0.6f), 0.25f));
            }

            var trace = new List<Vector2>();
            for (var f = 0; f < 120; f++)
            {
                host.Step();
                foreach (var b in balls)
                {
                    trace.Add(b.Transform.Xy());
                }
            }

            return trace;
        }

        // Compares 12 * 120 = 1440 positions in order and without tolerance, so the smallest
        // difference in a float fails.
        Assert.Equal(Run(), Run());
    }

    private sealed class Pusher : Component
    {
        public Vector2 Force { get; set; }

        /// <summary>
        /// Pushes once per physics step and not per frame, so the total impulse depends on
        /// simulated time alone. It needs a Rigidbody2D on the same object.
        /// </summary>
        protected internal override void FixedUpdate() => GetComponent<Rigidbody2D>()!.AddForce(Force);
    }
}
