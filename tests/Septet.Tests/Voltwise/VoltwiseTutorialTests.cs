/*
 * Plays level 0 with a single drag of plug D0 onto socket S0, checking that the tutorial hand
 * disappears and that the completion counter stays at 1 even when the level's report methods are
 * called again.
 */
using System.Numerics;
using Septet.Modes.Voltwise;

namespace Septet.Tests.Voltwise;

public class VoltwiseTutorialTests
{
    [Fact]
    public void The_first_level_shows_the_hand_until_its_plug_is_seated_then_completes_once()
    {
        var rig = new VoltwiseRig();
        rig.Load(0);
        var tutorial = rig.LevelObject.GetComponentInChildren<TutorialVoltwise>()!;
        Assert.True(tutorial.NeedTutorial);
        Assert.True(tutorial.HandDrag!.ActiveSelf);

        var socket = rig.Position("S0");
        rig.Drag(rig.Plug("D0"), new Vector2(socket.X, socket.Y), 3f);

        Assert.False(tutorial.NeedTutorial);
        Assert.False(tutorial.HandDrag.ActiveSelf);
        Assert.Equal(1, rig.Completions);
        // Leaves time for a delayed second completion to show.
        rig.Shell.Host.Advance(2f);
        Assert.Equal(1, rig.Completions);

        // Late reports of the same level (another device powered, a goal touched again) do not complete it again.
        rig.Level.OnCheckComplete();
        rig.Level.OnGoalReached();
        rig.Shell.Host.Advance(2f);
        Assert.Equal(1, rig.Completions);
        // Progress has moved one step, from level 0 to 1, despite the repeated reports.
        Assert.Equal(1, Septet.Shell.DataManager.GetGame(Septet.Shell.GameMode.Voltwise)!.CurrentLevel);
    }
}
