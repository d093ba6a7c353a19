/*
 * Exercises the two kinds of keys, those that slide away on a tap and those that are dragged to a
 * target, together with the level's list of keys still to be cleared. Spawned keys register with
 * the level during the first Step, so direction, limits and IgnoreKey are set before it. Input
 * then goes through simulated taps and drags or straight to OnTap, and the tests follow the key's
 * position, its flags and the length of ListKey.
 */
using System.Numerics;
using Septet.Engine.Animation;
using Septet.Modes.Boltdrop;

namespace Septet.Tests.Boltdrop;

public class BoltdropKeysTests
{
    [Fact]
    public void A_tap_key_slides_ten_units_in_a_second_then_goes_and_meanwhile_other_keys_refuse()
    {
        var stage = new BoltdropStage();
        var left = stage.TapKey(3f, 0f, KeyDicection.LEFT);
        var other = stage.TapKey(-2f, 3f, KeyDicection.UP);
        stage.Step();
        // Turned 90 degrees counter-clockwise, the key's own up points left, which is the way it
        // slides.
        Assert.Equal(90f, left.Transform.EulerAngles.Z, 2);
        Assert.Equal(2, stage.Level.ListKey.Count);
        Assert.Same(stage.Level, left.LevelCtrl);

        stage.Tap(left);
        Assert.False(stage.Level.CanMoveKey());
        // While one key slides, CanMoveKey is false, so this tap only plays the refusal animation
        // and does not start a slide.
        stage.Tap(other);
        Assert.False(other.Sliding);
        Assert.Equal("key-wrong", other.GetComponent<Animator>()!.CurrentStateName);

        // The tap landed four frames ago; the slide ends one second after it.
        stage.Advance(0.9f);
        // 0.9 seconds plus four frames is about 0.97, just short of the end; the next 0.1 takes it
        // past one second.
        Assert.False(left.SceneObject.IsDestroyed);
        stage.Advance(0.1f);
        Assert.True(left.IsDestroyed);
        // Ten units to the left of 3. The position can still be read after the key is destroyed.
        Assert.Equal(-7f, left.Transform.Position.X, 3);
        Assert.Single(stage.Level.ListKey);
        Assert.True(stage.Level.CanMoveKey());
        stage.Tap(other);
        Assert.True(other.Sliding);
    }

    [Fact]
    public void A_diagonal_key_slides_along_its_own_up_and_ends_at_z_zero()
    {
        var stage = new BoltdropStage();
        var key = stage.TapKey(1f, 1f, KeyDicection.XIEN_45, rotation: 45f);
        // Set off the plane on purpose, so that the final zero shows the slide corrects Z as well.
        key.Transform.Position = new Vector3(1f, 1f, -0.5f);
        stage.Step();
        Assert.Equal(45f, key.Transform.EulerAngles.Z, 2);
        key.OnTap();
        stage.Advance(0.98f);
        var p = key.Transform.Position;
        // Ten units at 45 degrees are 10 × 0.7071 = 7.071 on each axis, to the left on X and
        // upwards on Y.
        Assert.Equal(1f - 7.071f, p.X, 1);
        Assert.Equal(1f + 7.071f, p.Y, 1);
        Assert.Equal(0f, p.Z, 3);
    }

    [Fact]
    public void Keys_without_a_controller_ignore_taps_and_unlisted_keys_never_send_the_woman()
    {
        var stage = new BoltdropStage();
        var ignored = stage.TapKey(0f, 0f, KeyDicection.UP);
        // Has to be set before the first frame, which is when a key otherwise gets its controller.
        ignored.IgnoreKey = true;
        stage.Step();
        Assert.Null(ignored.LevelCtrl);
        ignored.OnTap();
        Assert.False(ignored.Sliding);

        // Wired by hand, it slides and goes like any other, but the controller does not count it.
        ignored.OnSetCtrl(stage.Level);
        ignored.OnTap();
        stage.Advance(1.1f);
        Assert.True(ignored.IsDestroyed);
        // The list is empty here, yet removing a key that was never in it must not pass for
        // clearing the last one.
        Assert.False(stage.Level.IsEndGame);
    }

    /// <summary>
    /// With the target at 1, the sample 0.85 is 0.15 short and 1.9 is far past, so neither counts.
    /// 1.05 is near enough, and in the last case 0.95 completes the key, so the later 1.5 no longer
    /// moves it.
    /// </summary>
    public static TheoryData<float[], bool, float> Drags => new()
    {
        // Samples that jump over the target never count; one within 0.1 does, and the key stays there.
        { [0.2f, 0.85f, 1.9f], false, 1.9f },
        { [0.5f, 1.05f], true, 1.05f },
        { [0.5f, 0.95f, 1.5f], true, 0.95f },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_key_counts_only_near_its_target_and_is_left_where_it_was(float[] samples, bool complete, float endX)
    {
        var stage = new BoltdropStage();
        var key = stage.Spawn<KeyDragCtrl>("key_drag", 0f, 0f);
        key.MyDirect = DragDirect.Horizontal;
        key.LimitMin = -1f;
        key.LimitMax = 2f;
        key.Target = 1f;
        stage.Step();
        Assert.Single(stage.Level.ListKey);

        stage.Input.Press(Vector2.Zero);
        foreach (var x in samples)
        {
            // The pointer is 0.3 above the key's line, but a horizontal key takes only X and its Y
            // has to stay 0.
            stage.Input.DragTo(new Vector2(x, 0.3f));
        }

        stage.Input.Release();
        Assert.Equal(complete, key.Complete);
        Assert.Equal(endX, key.Transform.Position.X, 2);
        Assert.Equal(0f, key.Transform.Position.Y, 3);
        // Completing a drag takes the key out of the list; an unfinished one still holds the level
        // open.
        Assert.Equal(complete ? 0 : 1, stage.Level.ListKey.Count);
    }

    [Fact]
    public void A_target_beyond_the_limits_is_never_reached_and_drags_work_while_a_tap_key_slides()
    {
        var stage = new BoltdropStage();
        var tap = stage.TapKey(-3f, 3f, KeyDicection.UP);
        var key = stage.Spawn<KeyDragCtrl>("key_drag", 0f, 0f);
        key.MyDirect = DragDirect.Verticle;
        key.LimitMin = -2f;
        key.LimitMax = 1f;
        // The pointer does pass 1.2, but the key is held at its limit of 1, which is 0.2 from the
        // target. The key's own position is what counts.
        key.Target = 1.2f;
        stage.Step();
        stage.Tap(tap);
        Assert.True(tap.Sliding);

        stage.Input.Press(Vector2.Zero);
        stage.Input.DragTo(new Vector2(0.4f, 1.2f)).DragTo(new Vector2(0f, 3f));
        stage.Input.Release();
        Assert.False(key.Complete);
        Assert.Equal(1f, key.Transform.Position.Y, 3);
        Assert.Equal(0f, key.Transform.Position.X, 3);

        // Now the target lies inside the limits, and a short drag to 0.97 leaves the key 0.02
        // away, while the tap key's slide does not block it.
        key.Target = 0.95f;
        stage.Input.Press(new Vector2(0f, 1f)).DragTo(new Vector2(0f, 0.97f));
        stage.Input.Release();
        Assert.True(key.Complete);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(-2.5f)]
    public void A_vertical_drag_keys_limits_are_its_levels_own_so_a_lifted_level_drags_the_same(float lift)
    {
        // The shell lifts a level by one unit, the stand-alone screen does not: the key must not care.
        var stage = new BoltdropStage();
        // Limits and target are measured from the level's root: with a lift of 1, the range -2.2
        // to 0 becomes -1.2 to 1 in the world.
        stage.Root.Transform.Position = new Vector3(0f, lift, 0f);
        var key = stage.Spawn<KeyDragCtrl>("key_drag", 0f, lift);
        key.MyDirect = DragDirect.Verticle;
        key.LimitMin = -2.2f;
        key.LimitMax = 0f;
        key.Target = -2f;
        stage.Step();
        var start = key.Transform.Position.Y;
        Assert.Equal(lift, start, 3);

        stage.Input.Press(new Vector2(0f, lift)).DragTo(new Vector2(0f, lift - 1f)).DragTo(new Vector2(0f, lift + 3f));
        Assert.Equal(lift, key.Transform.Position.Y, 3);
        Assert.False(key.Complete);
        stage.Input.DragTo(new Vector2(0f, lift - 5f));
        // Held at the lower limit, the key is 0.2 past its target and so stays incomplete, though
        // the drag jumped over the target on the way.
        Assert.Equal(lift - 2.2f, key.Transform.Position.Y, 3);
        Assert.False(key.Complete);
        // TargetPoint serves directly as a pointer position, so it has to include the lift.
        stage.Input.DragTo(key.TargetPoint);
        stage.Input.Release();
        Assert.True(key.Complete);
        Assert.Equal(lift - 2f, key.Transform.Position.Y, 3);
    }
}
