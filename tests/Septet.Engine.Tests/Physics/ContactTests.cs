/*
 * Checks which enter and exit callbacks a pair of colliders gets as it meets, parts, is filtered
 * out or is destroyed. The tests create a HeadlessHost first, build colliders with Make, attach a
 * ContactRecorder where callbacks matter, then run frames and compare the log. The host is not
 * passed to the objects or to the static Physics2D calls, so it has to exist before them. Exact
 * event lists are compared so that a duplicate callback fails as surely as a missing one.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Physics;

namespace Septet.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_ball_landing_on_the_floor_collides_once_with_a_normal_pointing_up()
    {
        var host = new HeadlessHost();
        var floor = Make.Box("floor", new Vector2(0, -1), new Vector2(10, 1));
        // The floor's top is at -1 + 0.5 = -0.5 and the ball's lowest point at 1 - 0.5 = 0.5, so
        // the ball drops one unit and arrives at roughly 4.4 m/s, well past the 1 m/s checked
        // below.
        var ball = Make.Ball("ball", new Vector2(0, 1), 0.5f);
        var ballLog = ball.SceneObject.AddComponent<ContactRecorder>();
        var floorLog = floor.SceneObject.AddComponent<ContactRecorder>();
        host.Advance(2f);

        Assert.Equal(["hit floor"], ballLog.Events);
        Assert.Equal(["hit ball"], floorLog.Events);
        Assert.True(ballLog.LastContactCount >= 1);
        Assert.True(ballLog.LastNormal.Y > 0.9f, $"normal {ballLog.LastNormal} points from the floor toward the ball");
        Assert.True(ballLog.LastRelativeVelocity.Y < -1f, "the ball was moving down relative to the floor");
        // The floor's recorder gets the same contact with the normal turned round, pointing from
        // the ball to the floor.
        Assert.True(floorLog.LastNormal.Y < -0.9f);
    }

    [Theory]
    [InlineData(RigidbodyType2D.Dynamic)]
    [InlineData(RigidbodyType2D.Kinematic)]
    [InlineData(null)]
    public void A_trigger_driven_into_a_static_collider_sees_one_enter_and_one_exit(RigidbodyType2D? moverBody)
    {
        // The cleaner case: a trigger moved by translation (or a kinematic/dynamic one) meets a static brick.
        var host = new HeadlessHost();
        var brick = Make.Box("brick", new Vector2(3, 0), new Vector2(1, 1));
        // A null moverBody gives the mover no Rigidbody2D, which is the case of a bare trigger
        // moved through its transform.
        var mover = Make.Box("cleaner", Vector2.Zero, new Vector2(0.5f, 0.5f), moverBody);
        mover.IsTrigger = true;
        if (mover.AttachedRigidbody is { } rb)
        {
            // Without this the dynamic case would fall away from the brick's height while it is
            // being moved sideways.
            rb.GravityScale = 0f;
        }

        var moverLog = mover.SceneObject.AddComponent<ContactRecorder>();
        var brickLog = brick.SceneObject.AddComponent<ContactRecorder>();
        // 120 moves of 0.05 cover 6 units. The brick spans x 2.5 to 3.5 and the mover is 0.25 to a
        // side, so they overlap from about x = 2.25 to 3.75 and the mover ends well clear.
        for (var i = 0; i < 120; i++)
        {
            mover.Transform.Translate(new Vector3(0.05f, 0, 0));
            host.Step();
        }

        Assert.True(mover.Transform.Position.X > 5f);
        Assert.Equal(["enter brick", "exit brick"], moverLog.Events);
        Assert.Equal(["enter cleaner", "exit cleaner"], brickLog.Events);
    }

    [Fact]
    public void Disabling_or_destroying_a_collider_inside_a_trigger_sends_one_exit()
    {
        var host = new HeadlessHost();
        var zone = Make.Box("zone", Vector2.Zero, new Vector2(4, 4));
        zone.IsTrigger = true;
        var log = zone.SceneObject.AddComponent<ContactRecorder>();
        // Both balls lie wholly inside the zone, which reaches from -2 to 2, so an exit can come
        // only from the disabling or destroying below.
        var a = Make.Ball("a", new Vector2(-1, 0), 0.3f, RigidbodyType2D.Kinematic);
        var b = Make.Ball("b", new Vector2(1, 0), 0.3f, RigidbodyType2D.Kinematic);
        host.Step(3);
        Assert.Equal(2, log.TriggerEnters);

        a.Enabled = false;
        SceneObject.Destroy(b.SceneObject);
        host.Step(3);
        // The log is sorted because the order in which a and b are reported within a frame is not
        // part of what is checked.
        Assert.Equal(["enter a", "enter b", "exit a", "exit b"], Sorted(log.Events));

        a.Enabled = true;
        host.Step(3);
        // Enabling a again is a fresh enter, the third in all, while the exit count stays at the
        // two from before.
        Assert.Equal(3, log.TriggerEnters);
        Assert.Equal(2, log.TriggerExits);
    }

    [Fact]
    public void A_still_pair_with_no_dynamic_body_follows_filter_changes_while_nothing_moves()
    {
        // Nothing moves here, so only the filter changes can make the pair leave and enter again.
        var host = new HeadlessHost();
        var zone = Make.Box("zone", Vector2.Zero, new Vector2(4, 4), layer: 3);
        zone.IsTrigger = true;
        var log = zone.SceneObject.AddComponent<ContactRecorder>();
        var tile = Make.Box("tile", Vector2.Zero, new Vector2(1, 1), RigidbodyType2D.Kinematic, layer: 4);
        host.Step(3);
        Assert.Equal(["enter tile"], log.Events);

        // Each filter change gets its own frames. Changes made back to back could cancel out
        // before a step had seen them, and no callback would be due.
        Physics2D.SetLayerCollision(3, 4, false);
        host.Step(3);
        Physics2D.SetLayerCollision(3, 4, true);
        host.Step(3);
        Physics2D.IgnoreCollision(zone, tile);
        host.Step(3);
        Physics2D.IgnoreCollision(zone, tile, false);
        host.Step(3);
        // Layers 3 and 5 are separated while the tile is still on layer 4, so the pair goes on
        // touching until the tile's own layer changes. That gives the third and last exit.
        Physics2D.SetLayerCollision(3, 5, false);
        tile.SceneObject.Layer = 5;
        host.Step(3);
        Assert.Equal(["enter tile", "exit tile", "enter tile", "exit tile", "enter tile", "exit tile"], log.Events);
    }

    [Fact]
    public void Destroying_objects_inside_a_callback_is_safe_and_they_stop_colliding()
    {
        var host = new HeadlessHost();
        var floor = Make.Box("floor", new Vector2(0, -1), new Vector2(10, 1));
        floor.IsTrigger = true;
        var log = floor.SceneObject.AddComponent<ContactRecorder>();
        // Destroys the ball from within the enter callback, while the physics is still reporting
        // contacts.
        log.OnEnter = other => SceneObject.Destroy(other.SceneObject);
        var balls = new List<CircleCollider2D>();
        for (var i = 0; i < 5; i++)
        {
            // The balls are 0.3 apart but 0.4 wide, so neighbours overlap from the start and a
            // ball may have other contacts when it is destroyed.
            balls.Add(Make.Ball("ball" + i, new Vector2((i * 0.3f) - 0.6f, 0.2f), 0.2f));
        }

        host.Advance(1f);
        Assert.Equal(5, log.TriggerEnters);
        Assert.All(balls, b => Assert.True(b.SceneObject.IsDestroyed));
        Assert.DoesNotContain(host.Loop.Roots, r => r.Name.StartsWith("ball", StringComparison.Ordinal));
        // The query circle covers the floor and the balls' whole path, so a collider left behind
        // by a destroyed ball would turn up here.
        Assert.Equal([floor], Physics2D.OverlapCircleAll(Vector2.Zero, 3f));
    }

    [Fact]
    public void Callbacks_reach_the_body_object_of_a_child_collider()
    {
        var host = new HeadlessHost();
        Make.Box("floor", new Vector2(0, -1), new Vector2(10, 1));
        var root = new SceneObject("root");
        root.AddComponent<Rigidbody2D>();
        // The root has the body but no collider, so its recorder hears of the hit only if the
        // callback is sent to the body's object as well as to the child's.
        var rootLog = root.AddComponent<ContactRecorder>();
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, false);
        child.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var childLog = child.AddComponent<ContactRecorder>();
        host.Advance(1f);
        Assert.Equal(["hit floor"], rootLog.Events);
        Assert.Equal(["hit floor"], childLog.Events);
    }

    [Fact]
    public void Layers_and_the_collision_matrix_decide_who_collides_and_IgnoreCollision_separates_a_pair()
    {
        var host = new HeadlessHost();
        Physics2D.SetLayerCollision(3, 4, false);
        // Set as (3, 4) and read as (4, 3): the matrix has to be symmetric.
        Assert.False(Physics2D.GetLayerCollision(4, 3));
        Assert.True(Physics2D.GetLayerCollision(3, 3));

        var floor = Make.Box("floor", new Vector2(0, -1), new Vector2(20, 1), layer: 4);
        // All three balls start 0.2 above their resting height of y = 0 (floor top -0.5 plus
        // radius 0.5). One second of free fall is about 4.9 units, so a ball the floor does not
        // stop ends far below -2.
        var passes = Make.Ball("passes", new Vector2(-3, 0.2f), 0.5f, layer: 3);
        var rests = Make.Ball("rests", new Vector2(0, 0.2f), 0.5f, layer: 31);
        var ignored = Make.Ball("ignored", new Vector2(3, 0.2f), 0.5f);
        Physics2D.IgnoreCollision(ignored, floor);
        host.Advance(1f);
        Assert.True(passes.Transform.Position.Y < -2f);
        Assert.True(ignored.Transform.Position.Y < -2f);
        Assert.InRange(rests.Transform.Position.Y, -0.05f, 0.05f);

        // Moving the resting ball onto a layer that does not collide with the floor drops it.
        rests.SceneObject.Layer = 3;
        host.Advance(1f);
        Assert.True(rests.Transform.Position.Y < -2f);
    }

    [Fact]
    public void Ignoring_a_touching_pair_separates_it_and_restoring_collides_again()
    {
        var host = new HeadlessHost();
        var floor = Make.Box("floor", new Vector2(0, -1), new Vector2(20, 1));
        // The ball starts exactly on the floor's top, so the first enter comes without a fall.
        var ball = Make.Ball("ball", new Vector2(0, 0), 0.5f);
        var log = ball.SceneObject.AddComponent<ContactRecorder>();
        host.Advance(0.5f);
        Assert.Equal(1, log.CollisionEnters);

        Physics2D.IgnoreCollision(ball, floor);
        // In 0.3 s the ball sinks about 0.4 into the floor, which is one unit thick. It therefore
        // still overlaps when the pair is restored, and a new enter follows within two frames.
        host.Advance(0.3f);
        Assert.Equal(1, log.CollisionExits);
        Assert.True(ball.Transform.Position.Y < -0.1f);

        Physics2D.IgnoreCollision(ball, floor, false);
        host.Step(2);
        Assert.Equal(2, log.CollisionEnters);
    }

    /// <summary>
    /// Sorts a copy, so the recorder's own list keeps its arrival order.
    /// </summary>
    private static List<string> Sorted(List<string> events)
    {
        var copy = new List<string>(events);
        copy.Sort(StringComparer.Ordinal);
        return copy;
    }
}
