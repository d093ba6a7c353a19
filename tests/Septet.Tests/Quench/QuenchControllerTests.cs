/*
 * Checks the rules that link taps to moves: select, pour, refill at the machine, finish, hint and
 * replay. Taps travel through the buttons to the level's manager, which keeps the selection in
 * CurrentBottle, is busy while IsDrank is true and sets IsFinished when a pour solves the level.
 * Tests advance simulated time in small steps, since counts, labels, stream and busy flag change
 * at different moments of one pour. QuenchRig.Play waits for the manager to be idle, whereas
 * TapBottle returns at once and leaves the move running.
 */
using Septet.Engine.Core;
using Septet.Shell;

namespace Septet.Tests.Quench;

public class QuenchControllerTests
{
    [Fact]
    public void A_tap_lifts_the_bottle_and_a_second_tap_on_it_lowers_it_without_pouring()
    {
        var rig = new QuenchRig().Load(false, (5, 3, null), (4, 0, 2));
        var glass = rig.Bottle(0).GetBottle;
        // The resting height is read before the first tap, because the lift moves this same
        // transform.
        var rest = glass.LocalPosition.Y;

        rig.TapBottle(0);
        rig.Seconds(0.3f);
        Assert.Equal(rest + 100f, glass.LocalPosition.Y, 0.01f);
        Assert.Same(rig.Bottle(0), rig.Manager.CurrentBottle);

        rig.TapBottle(0);
        rig.Seconds(0.3f);
        Assert.Equal(rest, glass.LocalPosition.Y, 0.01f);
        Assert.Null(rig.Manager.CurrentBottle);
        Assert.Equal(3, rig.Bottle(0).CurCapacity);
        Assert.Equal([SoundType.Click, SoundType.Click], rig.Sounds);
    }

    [Theory]
    [InlineData(0, 3, 2, "empty source")]
    [InlineData(3, 3, 3, "full receiver")]
    public void A_second_tap_that_cannot_pour_only_lowers_the_selected_bottle(int sourceHas, int receiverCap, int receiverHas, string why)
    {
        // The receiver's target of 1 is unmet in both cases. The first case has nothing to give,
        // the second has no room to take it.
        var rig = new QuenchRig().Load(false, (5, sourceHas, null), (receiverCap, receiverHas, 1));

        rig.TapBottle(0);
        rig.TapBottle(1);
        rig.Seconds(0.5f);

        Assert.False(rig.Manager.IsDrank, why);
        Assert.Null(rig.Manager.CurrentBottle);
        Assert.Equal((sourceHas, receiverHas), (rig.Bottle(0).CurCapacity, rig.Bottle(1).CurCapacity));
    }

    [Fact]
    public void A_pour_moves_what_fits_on_the_stated_timeline()
    {
        // The amount moved is the smaller of what the source holds and what the receiver can take:
        // min(3, 5 - 4) = 1, so the bottles end at 2 and 5.
        var rig = new QuenchRig().Load(false, (3, 3, null), (5, 4, null), (2, 0, 1));
        rig.TapBottle(0);
        rig.TapBottle(1);
        var stream = rig.Bottle(1).ImgWaterFall;

        // By 0.41 s the source's count has already dropped while the receiver's has not, so the
        // two do not add up to the total in the middle of a pour.
        rig.Seconds(0.41f);
        Assert.True(stream.SceneObject.ActiveSelf);
        Assert.Equal(2, rig.Bottle(0).CurCapacity);
        Assert.Equal(4, rig.Bottle(1).CurCapacity);

        rig.Seconds(0.3f);
        // At 0.71 s the receiver's count is final but its label still shows the old number; the
        // label follows by 1.11 s.
        Assert.Equal(5, rig.Bottle(1).CurCapacity);
        Assert.Equal("4/5L", rig.Bottle(1).TxtProgress.Value);

        rig.Seconds(0.4f);
        Assert.Equal("5/5L", rig.Bottle(1).TxtProgress.Value);
        Assert.Equal("2/3L", rig.Bottle(0).TxtProgress.Value);

        // At 1.21 s the stream is off, yet the manager stays busy until the source is back at its
        // place, so new taps must wait for IsDrank and not for the stream.
        rig.Seconds(0.1f);
        Assert.False(stream.SceneObject.ActiveSelf);
        Assert.True(rig.Manager.IsDrank);

        rig.Seconds(0.2f);
        Assert.False(rig.Manager.IsDrank);
        Assert.Null(rig.Manager.CurrentBottle);
        Assert.Equal(rig.Bottle(0).BeginPos, rig.Bottle(0).GetBottle.LocalPosition);
        Assert.Equal(0f, rig.Bottle(0).GetBottle.LocalEulerAngles.Z, 0.01f);
        Assert.Equal([SoundType.Click, SoundType.Click, SoundType.RotNuoc], rig.Sounds);
    }

    [Theory]
    [InlineData(0, 1, -65f, 2)]
    [InlineData(1, 0, 65f, 3)]
    public void The_source_tilts_towards_the_receiver(int from, int to, float angle, int origin)
    {
        var rig = new QuenchRig().Load(false, (4, 2, null), (4, 2, null), (2, 0, 1));

        rig.TapBottle(from);
        rig.TapBottle(to);
        rig.Seconds(0.4f);

        var z = rig.Bottle(from).GetBottle.LocalEulerAngles.Z;
        // Euler angles can come back in the range 0 to 360, so a tilt of -65 may read as 295;
        // subtracting 360 makes it comparable again.
        Assert.Equal(angle, z > 180f ? z - 360f : z, 0.5f);
        Assert.Equal(origin, rig.Bottle(from).ImgWaterFake.FillOrigin);
        Assert.Equal(rig.Bottle(to).ImgWaterFall.Transform.Position, rig.Bottle(from).GetBottle.Position);
    }

    [Fact]
    public void Taps_during_a_pour_are_dropped()
    {
        var rig = new QuenchRig().Load(false, (4, 4, null), (3, 0, null), (2, 0, 1));
        rig.TapBottle(0);
        rig.TapBottle(1);

        // This tap lands while the first pour runs. Had it been queued, bottle 2 would be selected
        // once the pour ended.
        rig.TapBottle(2);
        rig.WaitIdle();

        Assert.Null(rig.Manager.CurrentBottle);
        Assert.Equal((1, 3, 0), (rig.Bottle(0).CurCapacity, rig.Bottle(1).CurCapacity, rig.Bottle(2).CurCapacity));
    }

    [Fact]
    public void A_refill_that_meets_the_last_target_does_not_complete_the_level_but_the_next_pour_does()
    {
        var rig = new QuenchRig().Load(true, (3, 0, 3), (4, 0, null), (2, 0, null));

        // This fills the only bottle with a target to 3 of 3, yet the level stays open because a
        // refill does not run the completion check.
        rig.Play("M>0");
        rig.Seconds(1f);
        Assert.Equal(3, rig.Bottle(0).CurCapacity);
        Assert.False(rig.Manager.IsFinished);
        Assert.False(Log.Contains("Game Complete"));

        rig.Play("M>1");
        // Bottle 0 is untouched and still on target, so this unrelated pour is what makes the
        // manager notice that the level is solved.
        rig.Play("1>2");
        Assert.True(rig.Manager.IsFinished);
        Assert.True(Log.Contains("Game Complete"));
    }

    [Fact]
    public void The_machine_ignores_taps_without_a_selection_and_lowers_a_full_selected_bottle()
    {
        var rig = new QuenchRig().Load(true, (3, 3, 1), (4, 0, null));

        rig.TapMachine();
        Assert.False(rig.Manager.IsDrank);

        // The bottle is already full at 3 of 3, so the machine has nothing to add and the tap just
        // drops the selection.
        rig.TapBottle(0);
        rig.TapMachine();
        Assert.False(rig.Manager.IsDrank);
        Assert.Null(rig.Manager.CurrentBottle);
    }

    [Fact]
    public void A_refill_carries_the_bottle_to_the_machine_fills_it_and_brings_it_back()
    {
        var rig = new QuenchRig().Load(true, (5, 1, 3), (4, 0, null));
        var bottle = rig.Bottle(0);
        rig.TapBottle(0);
        rig.TapMachine();

        // The bottle has reached the machine at 0.4 s. The machine's water then has fill origin 1,
        // which has changed to 0 by 1.0 s, and its fill is back to 0 at the end.
        rig.Seconds(0.4f);
        Assert.Equal(rig.Machine.Postion!.Position, bottle.GetBottle.Position);
        Assert.Equal(1, rig.Machine.ImgWater!.FillOrigin);
        rig.Seconds(0.6f);
        Assert.Equal(0, rig.Machine.ImgWater.FillOrigin);
        rig.WaitIdle();
        rig.Seconds(0.5f);

        Assert.Equal(5, bottle.CurCapacity);
        Assert.Equal("5/5L", bottle.TxtProgress.Value);
        Assert.Equal(0f, rig.Machine.ImgWater.FillAmount);
        Assert.Equal(bottle.BeginPos, bottle.GetBottle.LocalPosition);
        // The refill reached 5, past the target of 3, so no tick may show.
        Assert.Equal(0f, bottle.ImgTickDone.FillAmount);
    }

    [Fact]
    public void A_level_without_targets_is_solved_by_the_first_pour_and_reports_once()
    {
        var rig = new QuenchRig().Load(false, (4, 4, null), (3, 0, null), (2, 0, null));

        // Without targets every bottle counts as complete from the start, but the level finishes
        // only when a pour has run the check.
        rig.Play("0>1");
        Assert.True(rig.Manager.IsFinished);

        // Taps during the finale change nothing, so the level cannot be completed twice.
        rig.Play("1>2");
        Assert.Equal(3, rig.Bottle(1).CurCapacity);
        Assert.Null(rig.Manager.CurrentBottle);
        rig.Seconds(3f);

        Assert.Equal(1, rig.Analytics.Count("level_complete"));
        Assert.Equal(1, DataManager.GetGame(GameMode.Quench)!.CurrentLevel);
        // RotNuoc appears once, which shows that the second Play started no pour.
        Assert.Equal(
            [SoundType.Click, SoundType.Click, SoundType.RotNuoc, SoundType.Click, SoundType.Click, SoundType.Click, SoundType.Complete],
            rig.Sounds);
    }

    [Fact]
    public void The_finale_hops_every_bottle_in_turn_then_asks_the_menu_for_completion()
    {
        var rig = new QuenchRig().Load(false, (4, 4, 1), (3, 0, null));
        rig.Play("0>1");
        var glass = rig.Bottle(1).GetBottle;
        var rest = rig.Bottle(1).BeginPos.Y;

        // Second bottle: 0.15 s after the first, up 100 in 0.3 s and down again; the menu hears 0.5 s after the last.
        var highest = rest;
        // Sampling frame by frame catches the top of the hop, which one long wait would step over.
        // The peak may fall between two frames, hence the tolerance of 1.
        for (var t = 0f; t < 0.6f; t += 1f / 60f)
        {
            rig.Seconds(1f / 60f);
            highest = MathF.Max(highest, glass.LocalPosition.Y);
        }

        Assert.Equal(rest + 100f, highest, 1f);
        Assert.Equal(0, rig.Analytics.Count("level_complete"));
        rig.Seconds(0.5f);
        Assert.Equal(1, rig.Analytics.Count("level_complete"));
        Assert.Equal(rest, glass.LocalPosition.Y, 0.5f);
    }

    [Fact]
    public void The_same_bottle_registers_once_and_a_later_machine_replaces_the_first()
    {
        var rig = new QuenchRig().Load(true, (4, 4, 1), (3, 0, null));
        var other = new Septet.Engine.Core.SceneObject("Other machine").AddComponent<Septet.Modes.Quench.MachineWater>();

        // Bottle 0 was registered when the level loaded, so adding it again must leave the count
        // at 2.
        rig.Manager.OnAddBottle(rig.Bottle(0));
        rig.Manager.OnAddMachine(other);

        Assert.Equal(2, rig.Manager.TotalBottle.Count);
        Assert.Same(other, rig.Manager.Machine);
    }

    [Fact]
    public void The_hint_shows_every_capacity_label()
    {
        var rig = new QuenchRig().Load(false, (4, 4, 1), (3, 0, null));
        Assert.False(rig.Bottle(0).TxtFullCapacity!.SceneObject.ActiveSelf);

        rig.Menu.ShowHint();

        Assert.True(rig.Bottle(0).TxtFullCapacity!.SceneObject.ActiveSelf);
        Assert.True(rig.Bottle(1).TxtFullCapacity!.SceneObject.ActiveSelf);
        Assert.Equal("3 L", rig.Bottle(1).TxtFullCapacity!.Value);
        // The panel shows the HintText that the rig writes into the level, while the labels are
        // switched on by the same ShowHint call.
        Assert.Equal("test", rig.Menu.Transform.Parent!.Find("Hint/Text")!.SceneObject.GetComponent<Septet.Engine.UI.Text>()!.Value);
    }

    [Fact]
    public void Replay_restores_every_bottle_in_place_even_in_the_middle_of_a_pour()
    {
        var rig = new QuenchRig().Load(true, (5, 5, 2), (3, 0, null), (2, 1, null));
        rig.Play("0>1");
        rig.Play("1>2");
        rig.TapBottle(0);
        rig.TapBottle(1);
        rig.Seconds(0.5f);

        rig.Menu.OnClickReplay();
        // The wait gives any animation that outlived the reset time to disturb the values checked
        // below.
        rig.Seconds(2f);

        for (var i = 0; i < 3; i++)
        {
            var bottle = rig.Bottle(i);
            Assert.Equal(bottle.BeginPos, bottle.GetBottle.LocalPosition);
            Assert.Equal(0f, bottle.GetBottle.LocalEulerAngles.Z, 0.01f);
            Assert.False(bottle.ImgWaterFall.SceneObject.ActiveSelf);
            // A pour moves its source to the end of the children, so replay must restore the
            // sibling order as well as the positions.
            Assert.Equal(i, bottle.Transform.GetSiblingIndex());
        }

        Assert.Equal((5, 0, 1), (rig.Bottle(0).CurCapacity, rig.Bottle(1).CurCapacity, rig.Bottle(2).CurCapacity));
        Assert.Equal("5/5L", rig.Bottle(0).TxtProgress.Value);
        Assert.Equal(1f, rig.Bottle(0).ImgWater.FillAmount);
        Assert.Equal(0f, rig.Bottle(0).ImgWaterFake.FillAmount);
        Assert.Null(rig.Manager.CurrentBottle);
        Assert.False(rig.Manager.IsDrank);

        // The level plays on from its start.
        rig.Play("0>1");
        // Pouring 3 of the 5 litres leaves 2, the target of bottle 0, so this one move solves the
        // level again.
        Assert.Equal((2, 3), (rig.Bottle(0).CurCapacity, rig.Bottle(1).CurCapacity));
        Assert.True(rig.Manager.IsFinished);
    }
}
