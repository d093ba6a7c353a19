/*
 * Follows a level from its last key or first strike to the reported win or loss. The first tests
 * use a bare BoltdropStage and call the level directly; the last two use a BoltdropRig with the
 * shell, where an outcome also shows in analytics, sounds and the replayed level. Removing the
 * last listed key ends the level and sends the woman to the man, while a strike ends it as a loss,
 * and in both cases the outcome is reported only after a delay.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Modes.Boltdrop;
using Septet.Shell;
using Septet.Tests.Slideout;

namespace Septet.Tests.Boltdrop;

public class BoltdropOutcomeTests
{
    [Fact]
    public void The_last_counted_key_sends_the_woman_in_that_frame_and_duplicates_count_once()
    {
        var stage = new BoltdropStage();
        var woman = stage.Spawn<WomanCtrl>("woman", -2f, 0.75f);
        var man = stage.Spawn<MansCtrl>("man", 2f, 0.75f);
        // Made without scene objects: the level only needs them as distinct entries in its list.
        var keys = new[] { new KeyCtrl(), new KeyCtrl(), new KeyCtrl() };
        stage.Step();
        foreach (var k in keys)
        {
            stage.Level.AddKeys(k);
            stage.Level.AddKeys(k);
        }

        Assert.Equal(3, stage.Level.ListKey.Count);
        stage.Level.RemoveKey(keys[0]);
        stage.Level.RemoveKey(keys[0]);
        stage.Level.RemoveKey(keys[1]);
        // Three removals have been made, but one was a repeat. A level that counted calls instead
        // of keys would already have sent her.
        Assert.NotEqual(BaseCharacters.STATE.MOVETARGET, woman.MyState);
        Assert.False(stage.Level.IsEndGame);
        stage.Level.RemoveKey(keys[2]);
        // No frame runs after the removal, so the order to walk must come from within RemoveKey
        // itself.
        Assert.Equal(BaseCharacters.STATE.MOVETARGET, woman.MyState);
        Assert.Same(man, woman._man);
        Assert.True(stage.Level.IsEndGame);
        Assert.False(stage.Level.CanMoveKey());
    }

    [Fact]
    public void A_woman_whose_way_to_the_man_is_shut_loses_the_level_once_instead_of_walking_on_the_spot()
    {
        // With every key gone the level had ended and nothing could report an outcome: the board froze.
        var stage = new BoltdropStage();
        stage.Floor(-4f, 4f, 0f);
        var wall = stage.Spawn("wall", 0f, 1f);
        var bar = wall.GetComponent<BarShape>()!;
        bar.Length = 2f;
        // The wall now spans 0 to 2 above the floor, between the woman on the left and the man on
        // the right.
        bar.Apply();
        var woman = stage.Spawn<WomanCtrl>("woman", -2.5f, 0.05f);
        stage.Spawn<MansCtrl>("man", 2.5f, 0.05f);
        var key = new KeyCtrl();
        stage.Step();
        stage.Level.AddKeys(key);
        // A second for both to settle on the floor while the key still holds the level open.
        stage.Advance(1f);
        stage.Level.RemoveKey(key);

        // Half a second short of the blocked limit no outcome may be out yet; the three seconds
        // after it cover the rest of the wait and the delay before the report.
        stage.Advance(WomanCtrl.BlockedSeconds - 0.5f);
        Assert.False(stage.Level.OutcomeReported);
        stage.Advance(3f);
        Assert.True(woman.WayBlocked);
        Assert.True(stage.Level.OutcomeReported);
        Assert.False(stage.Level.Won);
        Assert.True(woman.Transform.Position.X < 0f);
    }

    [Fact]
    public void After_a_strike_taps_are_refused_but_a_drag_key_completes_without_sending_the_woman()
    {
        var stage = new BoltdropStage();
        var woman = stage.Spawn<WomanCtrl>("woman", -2f, 0.75f);
        stage.Spawn<MansCtrl>("man", 2f, 0.75f);
        var tap = stage.TapKey(0f, 3f, KeyDicection.UP);
        var drag = stage.Spawn<KeyDragCtrl>("key_drag", 0f, -3f);
        drag.LimitMin = -1f;
        drag.LimitMax = 2f;
        drag.Target = 1f;
        stage.Step();
        // Ends the level directly, as a strike would, without harming either character.
        stage.Level.EndGameInstance();

        stage.Tap(tap);
        Assert.False(tap.Sliding);
        stage.Input.Press(new Vector2(0f, -3f)).DragTo(new Vector2(1f, -3f));
        stage.Input.Release();
        Assert.True(drag.Complete);
        Assert.NotEqual(BaseCharacters.STATE.MOVETARGET, woman.MyState);
    }

    [Fact]
    public void A_won_level_completes_two_seconds_after_the_woman_reaches_the_man_with_two_completion_sounds()
    {
        var rig = new BoltdropRig();
        rig.Shell.Load(0);
        var level = rig.Level;
        // The recorder is static and may hold sounds from loading or from other tests, so it is
        // emptied before the sounds are counted.
        SlideoutRig.Audio.Clear();
        var gate = level.Transform.Find("Gate0")!;
        rig.Input.Tap(new Vector2(gate.Position.X, gate.Position.Y));
        Assert.True(rig.Host.RunUntil(() => level.Man!.MyState == BaseCharacters.STATE.VICTORY, 5f));
        var reached = (float)rig.Host.Loop.Clock.Now;
        var before = rig.Shell.Analytics.Count("level_complete");
        Assert.True(rig.Host.RunUntil(() => rig.Shell.Analytics.Count("level_complete") > before, 3f));
        // Two seconds with some slack, since both moments are only noticed at frame boundaries.
        Assert.InRange((float)rig.Host.Loop.Clock.Now - reached, 1.95f, 2.1f);
        Assert.Equal(2, SlideoutRig.Audio.OneShots.Count(s => s.Clip.Name == nameof(SoundType.ShowComplete)));

        // A strike after the win changes nothing.
        level.Woman!.BeAttack();
        rig.Host.Advance(1.5f);
        Assert.True(level.Won);
        Assert.Equal(before + 1, rig.Shell.Analytics.Count("level_complete"));
    }

    [Fact]
    public void A_level_lost_twice_is_replayed_once_a_second_after_the_first_strike()
    {
        var rig = new BoltdropRig();
        rig.Shell.Load(0);
        var level = rig.Level;
        // Kept to tell a real replay, which puts a different level object in the menu, from the
        // old level simply carrying on.
        var copy = rig.Shell.Menu.LevelObject;
        var plays = rig.Shell.Analytics.Count("play_game");
        level.Man!.BeAttack();
        rig.Host.Advance(0.2f);
        level.Woman!.BeAttack();
        Assert.True(level.IsEndGame);
        // 0.95 seconds after the first strike and 0.75 after the second. The report comes in the
        // next 0.1, so the second strike has not restarted the wait.
        rig.Host.Advance(0.75f);
        Assert.False(level.OutcomeReported);
        rig.Host.Advance(0.1f);
        Assert.True(level.OutcomeReported);
        Assert.False(level.Won);
        rig.Host.Advance(2f);
        Assert.NotSame(copy, rig.Shell.Menu.LevelObject);
        // Two strikes, but one more play counted: the second loss does not start a replay of its
        // own.
        Assert.Equal(plays + 1, rig.Shell.Analytics.Count("play_game"));
    }
}
