/*
 * Checks who receives the keyboard when a panel lies over the menu or a level. The tests build
 * their own ShellRig, open a cover through the menu, step the host so that InputState can settle,
 * and then press Esc and read back which objects are still shown. Two further tests use the same
 * rig for a button's resting scale and for the notice of a run that cannot save.
 */
using Septet.Engine.Hosting;
using Septet.Engine.Input;
using Septet.Shell;

namespace Septet.Tests.Shell;

/// <summary>Whatever covers the screen takes the keyboard; Esc presses its close control where it has one.</summary>
public class KeyboardCoverTests
{
    private static InputState Input(ShellRig rig) => rig.Host.Loop.RequireService<InputState>();

    [Fact]
    public void Esc_under_the_stamina_offer_closes_the_offer_and_leaves_the_grid_alone()
    {
        var rig = new ShellRig();
        rig.Menu.OnSelectGame(GameMode.Slideout);
        rig.Menu.OnShowSelectLevel();
        rig.Find("Canvas/Menu/Unlimited").SetActive(true);
        // The offer was switched on by hand, so a frame must pass before KeyboardTaken is read.
        rig.Host.Step();
        Assert.True(Input(rig).KeyboardTaken);
        rig.PressKey(Key.Escape);
        Assert.False(rig.Shown("Canvas/Menu/Unlimited"));
        // One press closes one layer: if the same Esc also reached the grid below, the grid would
        // be gone here.
        Assert.True(rig.Shown("Canvas/Menu/SelectLevel"));
        Assert.False(Input(rig).KeyboardTaken);
    }

    [Fact]
    public void Esc_under_the_rating_dialog_is_not_now_and_the_level_below_stays()
    {
        var rig = new ShellRig();
        rig.Play(GameMode.Inkpath);
        var level = rig.Menu.LevelObject!;
        rig.Menu.OnClickReview();
        // The dialog does not open at once; 1.2 s is enough for its panel to be up before Esc is
        // sent.
        rig.Host.Advance(1.2f);
        Assert.True(rig.Shown("Canvas/Review/Panel"));
        rig.PressKey(Key.Escape);
        rig.Host.Step(2);
        Assert.False(rig.Review.IsDialogOpen);
        Assert.False(level.IsDestroyed);
        Assert.DoesNotContain("quit_game", rig.Events());
    }

    [Fact]
    public void The_completion_and_hint_panels_keep_keys_from_the_level_but_still_answer_esc()
    {
        var rig = new ShellRig();
        rig.Play(GameMode.Inkpath);
        rig.Menu.ShowHint();
        rig.Host.Step();
        Assert.True(Input(rig).KeyboardTaken);
        Assert.False(Input(rig).KeyDown(Key.Space));
        rig.PressKey(Key.Escape);
        Assert.False(rig.Shown("Canvas/Menu/GamePlay/HintPanel"));
        Assert.False(Input(rig).KeyboardTaken);

        rig.Menu.OnShowComplete();
        rig.Host.Step();
        Assert.True(Input(rig).KeyboardTaken);
        rig.PressKey(Key.Escape);
        // Esc on the completion panel leads on to the level grid, whereas on the hint panel it
        // goes back to the level.
        Assert.True(rig.Shown("Canvas/Menu/SelectLevel"));
        Assert.False(Input(rig).KeyboardTaken);
    }

    [Fact]
    public void A_button_hovered_as_its_panel_hides_comes_back_at_its_resting_scale()
    {
        var rig = new ShellRig();
        rig.Play(GameMode.Slideout);
        rig.Menu.OnShowComplete();
        rig.Host.Advance(0.5f);
        var home = rig.Get<UIButton>("Canvas/Menu/Complete/Card/Home");
        var rest = home.vec3Default;
        // The pointer rests on the button without pressing, so just the hover growth starts.
        rig.Host.Loop.RequireService<InputState>().SetPointer(Septet.Engine.Testing.UiScript.ScreenCenterOf(home.SceneObject), false);
        rig.Host.Advance(0.05f);
        Assert.NotEqual(rest, home.Transform.LocalScale);

        rig.Find("Canvas/Menu/Complete").SetActive(false);
        rig.Host.Step();
        rig.Find("Canvas/Menu/Complete").SetActive(true);
        // No frame runs after the panel is shown again, so the scale must be restored by hiding or
        // showing itself and not by a later animation step.
        Assert.Equal(rest, home.Transform.LocalScale);
    }

    [Fact]
    public void A_run_that_cannot_save_says_so_on_the_menu()
    {
        var rig = new ShellRig(notSaving: "another copy of the game is using the folder");
        rig.Host.Step();
        Assert.True(rig.Shown("Canvas/Menu/Notice/Pill"));
        Assert.Equal(MenuCtrl.NotSavingNotice, rig.Get<Septet.Engine.UI.Text>("Canvas/Menu/Notice/Pill/Text").Value);
    }
}
