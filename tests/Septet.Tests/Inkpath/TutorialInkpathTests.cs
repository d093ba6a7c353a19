using Septet.Engine.Input;
using Septet.Modes.Inkpath;

namespace Septet.Tests.Inkpath;

public class TutorialInkpathTests
{
    [Fact]
    public void The_hand_glides_at_3_units_a_second_starts_over_and_stops_only_when_its_pair_is_joined()
    {
        // The lesson's pair runs 3.2 units straight up, so one glide takes (3.2 - 0.1) / 3 s, about 62 frames.
        var rig = InkpathRig.Fixture();
        var tutorial = rig.LevelObject.GetComponent<TutorialInkpath>()!;
        var hand = tutorial.HandTap!;
        // The rig ran one frame: the hand started at Begin and took its first step.
        Assert.Equal(InkpathRig.A0.X, hand.Transform.Position.X, 3);
        Assert.Equal(InkpathRig.A0.Y + 0.05f, hand.Transform.Position.Y, 3);

        rig.Host.Step(29);
        Assert.Equal(InkpathRig.A0.Y + (30 * 3f / 60f), hand.Transform.Position.Y, 3);
        rig.Host.Step(33);
        Assert.True(hand.Transform.Position.Y < InkpathRig.A0.Y + 0.1f);

        // Failing, or joining another pair, leaves the lesson running.
        rig.Input.DragAlong([InkpathRig.A0, new(0f, -3.6f)], 0.06f).Release();
        rig.Draw([InkpathRig.A1, InkpathRig.B1], 0.06f);
        Assert.True(tutorial.NeedHelp);
        Assert.True(hand.ActiveSelf);

        rig.Draw([InkpathRig.A0, InkpathRig.B0], 0.06f);
        Assert.False(tutorial.NeedHelp);
        Assert.False(hand.ActiveSelf);

        // A reset un-joins the pair but the hand does not come back.
        rig.Input.PressKey(Key.Space);
        Assert.False(rig.Endpoint(0, true).IsComplete);
        rig.Host.Step(10);
        Assert.False(hand.ActiveSelf);
    }
}
