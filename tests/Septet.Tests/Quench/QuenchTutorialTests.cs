/*
 * Plays the lesson of Quench level 0 tap by tap and checks that the pointing hand, the bottles'
 * buttons and the lesson's counter move on together. The full order is bottle 0, 1, 1, 2: two taps
 * for each of two pours. Short waits look at the lesson between taps, while WaitIdle lets a pour
 * end before amounts are read.
 */
using Septet.Modes.Quench;

namespace Septet.Tests.Quench;

public class QuenchTutorialTests
{
    [Fact]
    public void Before_the_first_tap_only_the_3_litre_bottle_reacts()
    {
        var rig = new QuenchRig().Load(0);

        rig.TapNow(1);
        rig.TapNow(2);
        Assert.Null(rig.Manager.CurrentBottle);
        Assert.True(Hand(rig).ActiveSelf);

        // Bottle 0 is tapped last to show that the same kind of tap does work, so the two before
        // it were refused by the lesson.
        rig.TapNow(0);
        Assert.Same(rig.Bottle(0), rig.Manager.CurrentBottle);
    }

    [Fact]
    public void The_hand_leads_through_the_four_taps_and_the_lesson_solves_the_level()
    {
        var rig = new QuenchRig().Load(0);
        var hand = Hand(rig);
        Assert.Equal(Button(rig, 0).Transform.Position, hand.Transform.Position);

        rig.TapNow(0);
        Assert.False(hand.ActiveSelf);
        rig.Seconds(0.3f);
        Assert.True(hand.ActiveSelf);
        Assert.Equal(Button(rig, 1).Transform.Position, hand.Transform.Position);

        rig.TapNow(1);
        Assert.False(hand.ActiveSelf);
        // One second brings the hand back before the pour is over; the amounts below are read only
        // after WaitIdle.
        rig.Seconds(1f);
        Assert.True(hand.ActiveSelf);
        rig.WaitIdle();
        // Bottle 0 held 3, and bottle 1 took 2 of them, which leaves 3 - 2 = 1.
        Assert.Equal((1, 2, 0), (rig.Bottle(0).CurCapacity, rig.Bottle(1).CurCapacity, rig.Bottle(2).CurCapacity));

        rig.TapNow(1);
        // Bottle 1 received the first pour and is now the source of the second. Its button locks
        // at once, before the hand is checked over bottle 2.
        Assert.False(Button(rig, 1).Interactable);
        rig.Seconds(0.5f);
        Assert.Equal(Button(rig, 2).Transform.Position, hand.Transform.Position);

        rig.TapNow(2);
        rig.WaitIdle();
        Assert.False(hand.ActiveSelf);
        Assert.False(Button(rig, 0).Interactable || Button(rig, 1).Interactable || Button(rig, 2).Interactable);
        Assert.True(rig.Manager.IsFinished);
    }

    [Fact]
    public void A_tap_the_running_pour_drops_does_not_move_the_lesson_on()
    {
        var rig = new QuenchRig().Load(0);
        rig.TapNow(0);
        rig.Seconds(0.3f);
        rig.TapNow(1);
        rig.Seconds(1f);

        // The hand is back while the pour still runs; the controller ignores this tap, so must the lesson.
        Assert.True(Hand(rig).ActiveSelf);
        rig.TapNow(1);
        // The tap that started the pour made this 1. Had the dropped tap counted too, it would
        // read 2 and the lesson would be a step ahead of the bottles.
        Assert.Equal(1, Lesson(rig).TimeClick2L);
        rig.WaitIdle();
        Assert.True(Button(rig, 1).Interactable);

        rig.TapNow(1);
        rig.Seconds(0.5f);
        rig.TapNow(2);
        rig.WaitIdle();
        Assert.True(rig.Manager.IsFinished);
    }

    [Fact]
    public void Replay_starts_the_lesson_over()
    {
        var rig = new QuenchRig().Load(0);
        rig.TapNow(0);
        rig.Seconds(0.3f);
        rig.TapNow(1);
        rig.WaitIdle();

        rig.Menu.OnClickReplay();

        // The tap on bottle 1 had raised the counter before the replay, so 0 here shows a real
        // reset.
        Assert.Equal(0, Lesson(rig).TimeClick2L);
        Assert.True(Button(rig, 0).Interactable);
        Assert.False(Button(rig, 1).Interactable);
        Assert.Equal(Button(rig, 0).Transform.Position, Hand(rig).Transform.Position);
        Assert.Equal(3, rig.Bottle(0).CurCapacity);
        foreach (var move in QuenchRig.StoredSolution(0))
        {
            rig.Play(move);
        }

        Assert.True(rig.Manager.IsFinished);
    }

    private static TutorialQuench Lesson(QuenchRig rig) => rig.Level.GetComponent<TutorialQuench>()!;

    private static Septet.Engine.Core.SceneObject Hand(QuenchRig rig) => Lesson(rig).Hand!;

    private static Septet.Engine.UI.Button Button(QuenchRig rig, int bottle) => rig.Bottle(bottle).BtnSelect!;
}
