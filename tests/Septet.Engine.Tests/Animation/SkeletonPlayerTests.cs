/*
 * Exercises skeletal animation playback through AnimationState: one-shots, loops, queues, overlay
 * tracks, mixing and completion callbacks. A test spawns a skeleton from a SkeletonFixture, sets
 * or queues entries on a track, moves game time with the fixture's Host, then reads the current
 * entry, the callbacks that ran or the resulting arm angle. Expected values follow from the clips:
 * "once" turns the arm to 40 degrees in half a second, "walk" loops each second through 90, while
 * "wave" and "wave2" hold 60 and 120.
 */
using Septet.Engine.Animation;
using Septet.Engine.Core;

namespace Septet.Engine.Tests.Animation;

public class SkeletonPlayerTests
{
    [Fact]
    public void A_one_shot_completes_once_at_its_end_and_the_queued_entry_follows()
    {
        using var f = new SkeletonFixture();
        var s = f.Spawn();
        var state = s.AnimationState;
        var completions = new List<string>();
        var once = state.SetAnimation(0, "once", false);
        // The handler sits on this entry alone, so a loop of the queued walk would not show up in
        // the list; walk is checked through IsComplete instead.
        once.Complete += e => completions.Add(e.Name);
        var walk = state.AddAnimation(0, "walk", true, 0f);
        Assert.Same(once, state.GetCurrent(0));

        // At 0.45 s the clip is still short of its 0.5 s end, and the arm stands at 0.45 × 80 = 36
        // degrees.
        f.Host.Advance(0.45f);
        Assert.Empty(completions);
        Assert.Equal(36f, SkeletonFixture.ArmAngle(s), 0);

        // Time is now 0.55 s, past the end of "once", so walk has taken over and can have played
        // for no more than this 0.1 s.
        f.Host.Advance(0.1f);
        Assert.Equal(["once"], completions);
        Assert.Same(walk, state.GetCurrent(0));
        Assert.InRange(walk.TrackTime, 0f, 0.1f);

        f.Host.Advance(3f);
        Assert.Equal(["once"], completions);
        Assert.True(once.IsComplete);
        Assert.False(walk.IsComplete);
    }

    [Fact]
    public void A_one_shot_left_alone_holds_its_last_pose_and_completes_only_once()
    {
        using var f = new SkeletonFixture();
        var s = f.Spawn();
        var count = 0;
        s.AnimationState.SetAnimation(0, "once", false).Complete += _ => count++;
        // Two seconds is four times the clip's length, so a completion raised again on later
        // updates, or a pose that wrapped round, would show here.
        f.Host.Advance(2f);
        Assert.Equal(1, count);
        Assert.Equal(40f, SkeletonFixture.ArmAngle(s), 2);
    }

    [Fact]
    public void Replaced_and_cleared_entries_never_run_their_callbacks()
    {
        using var f = new SkeletonFixture();
        var state = f.Spawn().AnimationState;
        var ran = new List<string>();

        state.SetAnimation(0, "once", false).Complete += _ => ran.Add("replaced");
        state.AddAnimation(0, "once", false, 0f).Complete += _ => ran.Add("queued behind the replaced");
        f.Host.Advance(0.2f);
        // At 0.2 s the first "once" is unfinished. SetAnimation must drop both it and the entry
        // queued behind it, since either would otherwise reach its end during the two seconds
        // below.
        state.SetAnimation(0, "walk", true);

        state.SetAnimation(1, "wave", false).Complete += _ => ran.Add("cleared");
        f.Host.Advance(0.1f);
        state.ClearTrack(1);
        Assert.Null(state.GetCurrent(1));

        f.Host.Advance(2f);
        Assert.Empty(ran);
        Assert.Equal("walk", state.GetCurrent(0)!.Name);
    }

    [Fact]
    public void An_entry_replaced_by_a_callback_in_the_same_update_stays_silent()
    {
        using var f = new SkeletonFixture();
        var state = f.Spawn().AnimationState;
        var ran = new List<string>();

        // Both end in the same frame; the main track's callback replaces the overlay first.
        state.SetAnimation(0, "wave", false).Complete += _ =>
        {
            ran.Add("main");
            // This runs in the middle of the update in which the track 1 entry also ends, so that
            // entry must be found replaced before its own completion is raised.
            state.SetAnimation(1, "wave2", false);
        };
        state.SetAnimation(1, "wave", false).Complete += _ => ran.Add("overlay");
        f.Host.Advance(0.5f);
        Assert.Equal(["main"], ran);
    }

    [Fact]
    public void An_overlay_on_track_1_changes_only_what_it_keys_and_a_second_overlay_replaces_it()
    {
        using var f = new SkeletonFixture();
        var s = f.Spawn();
        var state = s.AnimationState;
        state.SetAnimation(0, "walk", true);
        var ran = new List<string>();

        // Clearing first matters because AddAnimation queues behind whatever is playing: without
        // it "wave2" would wait for "wave" to end. Clearing again on completion matters because a
        // finished one-shot holds its last pose and would keep covering the main track's arm.
        void Overlay(string name)
        {
            // What a character does for a one-shot overlay: clear track 1, queue the overlay, clear when it ends.
            if (state.TrackCount >= 2)
            {
                state.ClearTrack(1);
            }

            state.AddAnimation(1, name, false, 0f).Complete += e =>
            {
                ran.Add(e.Name);
                state.ClearTrack(1);
            };
        }

        Assert.Equal(1, state.TrackCount);
        Overlay("wave");
        Assert.Equal(2, state.TrackCount);
        // The arm shows the overlay's 60 degrees while the body offset still comes from walk,
        // because "wave" does not key the body.
        f.Host.Advance(0.25f);
        Assert.Equal(60f, SkeletonFixture.ArmAngle(s), 2);
        Assert.Equal(0.5f, SkeletonFixture.BodyOffset(s).Y, 1);

        Overlay("wave2");
        f.Host.Advance(0.2f);
        Assert.Equal("wave2", state.GetCurrent(1)!.Name);
        Assert.Equal(120f, SkeletonFixture.ArmAngle(s), 2);

        f.Host.Advance(0.3f);
        // The first overlay was cleared after 0.25 s, before its end, so only the second one
        // reports.
        Assert.Equal(["wave2"], ran);
        Assert.Null(state.GetCurrent(1));
        // Clearing empties a track but does not remove it, so the count stays at 2 while
        // GetCurrent(1) is null.
        Assert.Equal(2, state.TrackCount);

        // Back to the main track's own arm.
        var expected = s.AnimationState.GetCurrent(0)!.TrackTime % 1f * 90f;
        Assert.Equal(expected, SkeletonFixture.ArmAngle(s), 0);
    }

    [Fact]
    public void A_new_entry_fades_in_over_the_one_it_replaces()
    {
        using var f = new SkeletonFixture();
        var s = f.Spawn();
        var state = s.AnimationState;
        state.SetAnimation(0, "wave", true);
        f.Host.Advance(0.1f);
        Assert.Equal(60f, SkeletonFixture.ArmAngle(s), 2);

        // Six frames are about 0.1 s, half of the 0.2 s mix, so the arm should be near 90, midway
        // between 60 and 120. The range leaves room for the exact blend.
        state.SetAnimation(0, "wave2", true).MixDuration = 0.2f;
        f.Host.Step(6);
        Assert.InRange(SkeletonFixture.ArmAngle(s), 75f, 105f);
        f.Host.Advance(0.2f);
        Assert.Equal(120f, SkeletonFixture.ArmAngle(s), 2);
    }

    [Fact]
    public void A_loop_queued_entry_waits_for_the_end_of_the_current_loop_and_a_delay_shifts_it()
    {
        using var f = new SkeletonFixture();
        var state = f.Spawn().AnimationState;
        state.SetAnimation(0, "walk", true);
        f.Host.Advance(1.5f);
        // Walk is 1.5 s in, so its current loop ends at 2.0 s and the delay of -0.25 moves the
        // switch to 1.75 s. The checks fall on either side of it, at 1.7 s and 1.8 s.
        var next = state.AddAnimation(0, "once", false, -0.25f);
        f.Host.Advance(0.2f);
        Assert.Equal("walk", state.GetCurrent(0)!.Name);
        f.Host.Advance(0.1f);
        Assert.Same(next, state.GetCurrent(0));
    }

    [Fact]
    public void An_unknown_name_is_reported_and_completes_on_the_next_update()
    {
        using var f = new SkeletonFixture();
        var state = f.Spawn().AnimationState;
        Assert.False(state.HasAnimation("dance"));
        Assert.True(state.HasAnimation("walk"));

        var done = 0;
        // An unknown name still yields a usable entry of zero length. Its completion waits for the
        // next update, which leaves the caller time to attach a handler after SetAnimation
        // returns.
        var entry = state.SetAnimation(0, "dance", false);
        entry.Complete += _ => done++;
        Assert.Equal(0f, entry.Duration);
        Assert.Equal("dance", state.GetCurrent(0)!.Name);
        Assert.True(Log.Contains("has no animation 'dance'"));
        Assert.Equal(0, done);
        f.Host.Step();
        Assert.Equal(1, done);
    }

    [Fact]
    public void Completion_follows_game_time_not_frames()
    {
        using var f = new SkeletonFixture();
        var state = f.Spawn().AnimationState;
        var done = false;
        state.SetAnimation(0, "once", false).Complete += _ => done = true;
        // With frames of 0.2 s, two reach 0.4 s and the third 0.6 s, which crosses the 0.5 s end.
        f.Host.FrameTime = 0.2f;
        f.Host.Step(2);
        Assert.False(done);
        f.Host.Step();
        Assert.True(done);
    }

    [Fact]
    public void Tracks_outside_the_range_are_refused_and_clearing_an_unused_track_does_nothing()
    {
        using var f = new SkeletonFixture();
        var state = f.Spawn().AnimationState;
        Assert.Throws<ArgumentOutOfRangeException>(() => state.SetAnimation(-1, "walk", true));
        Assert.Throws<ArgumentOutOfRangeException>(() => state.AddAnimation(AnimationState.MaxTracks, "walk", true, 0f));
        state.ClearTrack(5);
        Assert.Null(state.GetCurrent(5));
        // Neither the refused calls nor clearing track 5 may create tracks on the way.
        Assert.Equal(1, state.TrackCount);
    }

    [Fact]
    public void An_animation_set_by_a_parent_before_the_skeleton_awoke_plays_once_the_document_is_loaded()
    {
        using var f = new SkeletonFixture();
        f.Assets.Write("prefabs/rig.json", """
            { "name": "Rig", "components": [ { "type": "SkeletonEarlyCaller" } ],
              "children": [ { "name": "Visual", "components": [ { "type": "SkeletonAnimation", "SkeletonPath": "skeletons/guy", "StartAnimation": "wave" } ] } ] }
            """);
        var rig = SceneObject.Instantiate(Septet.Engine.Assets.Resources.Load<SceneObject>("prefabs/rig")!);
        var entry = rig.GetComponent<SkeletonEarlyCaller>()!.Entry!;
        var skeleton = rig.Transform.GetChild(0).SceneObject.GetComponent<SkeletonAnimation>()!;
        // The entry requested early must survive loading, and the document's StartAnimation "wave"
        // must not replace it.
        Assert.Same(entry, skeleton.AnimationState.GetCurrent(0));
        Assert.Equal(1f, entry.Duration);
        f.Host.Advance(0.5f);
        // Half a second into a one-second walk gives 0.5 × 90 = 45 degrees; "wave" would give 60.
        Assert.Equal(45f, SkeletonFixture.ArmAngle(skeleton), 0);
    }
}
