/*
 * Runs LocalAdNetwork's full-screen ads over the real menu and checks what the player can do while
 * one is up. The constructor limits promotions to modes with levels, and StartHintAd then enters
 * Inkpath and asks for a hint, which brings up a rewarded ad. From there the tests press keys or
 * click the view's buttons after a chosen watching time. Wait and Settle have to follow such
 * steps, because loads and closings reach the menu only through later frames.
 */
using Septet.Ads;
using Septet.Engine.Input;
using Septet.Engine.Testing;
using Septet.Platform;
using Septet.Shell;
using Septet.Tests.Shell;

namespace Septet.Tests.Ads;

/// <summary>The embedded network's full-screen ads over the real menu: keys, closing, and where "Play" goes.</summary>
public sealed class HouseAdFlowTests : IDisposable
{
    /// <summary>
    /// The test creates the network, so it also disposes it.
    /// </summary>
    private readonly LocalAdNetwork _net;
    private readonly ShellRig _rig;

    public HouseAdFlowTests()
    {
        _net = new LocalAdNetwork(AdNetworkSettings.Reliable with { Promotions = ["Twistoff", "Slideout"] });
        _rig = new ShellRig(adSdk: _net);

        // Every mode ships levels now: one is taken off the menu, and the network told so as the menu does at its start.
        _rig.Menu.ListMode.First(m => m.Game == GameMode.Twistoff).HasLevels = false;
        // Of the two promoted modes only Slideout still has levels, so it is the only one the ads
        // may offer.
        _net.LimitPromotions([.. _rig.Menu.ListMode.Where(m => m.HasLevels).Select(m => m.Game.ToString())]);
        Settle();
    }

    /// <summary>
    /// Looked up anew at each use, through the manager that is current at that moment.
    /// </summary>
    private HouseAdView View => AdScreens.AttachTo(AdsManager.Instance!.SceneObject).HouseAd;

    public void Dispose() => _net.Dispose();

    private void Settle()
    {
        // One result can lead to further work, such as a close that starts the next load, so
        // waiting and stepping are repeated.
        for (var i = 0; i < 6; i++)
        {
            Assert.True(_net.WaitForIdle(TimeSpan.FromSeconds(10)));
            _rig.Host.Step();
        }
    }

    /// <summary>
    /// Advances the game clock first and then lets the network's resulting events arrive.
    /// </summary>
    private void Wait(float seconds)
    {
        _rig.Host.Advance(seconds);
        Settle();
    }

    /// <summary>
    /// Leaves a rewarded ad on screen over an Inkpath level. The first Settle gives the network
    /// time to have one loaded before the hint asks for it.
    /// </summary>
    private void StartHintAd()
    {
        _rig.Play(GameMode.Inkpath);
        Settle();
        _rig.Menu.OnClickHint();
        Settle();
        Assert.NotNull(View.Shown);
    }

    [Fact]
    public void Keys_do_not_reach_the_level_under_an_ad_and_esc_works_only_where_the_close_control_shows()
    {
        StartHintAd();
        var level = _rig.Menu.LevelObject!;
        // Pressed before the close control appears, so neither key may close the ad or act on the
        // level.
        _rig.PressKey(Key.Escape);
        _rig.PressKey(Key.Space);
        Assert.False(level.IsDestroyed);
        Assert.DoesNotContain("quit_game", _rig.Events());
        Assert.NotNull(View.Shown);

        // The close control is up but the reward is not earned: Esc asks, a second Esc resumes.
        Wait(6f);
        _rig.PressKey(Key.Escape);
        Assert.True(View.ConfirmShowing);
        Assert.NotNull(_net.Showing);
        // The second Esc only takes back the question: the ad keeps running and the level stays.
        _rig.PressKey(Key.Escape);
        Assert.False(View.ConfirmShowing);
        Assert.NotNull(_net.Showing);
        Assert.False(level.IsDestroyed);
    }

    /// <summary>
    /// After 6 seconds the ad can be closed but the reward is not earned; after 16 it is, and
    /// closing asks nothing.
    /// </summary>
    [Theory]
    [InlineData(6f, false)]
    [InlineData(16f, true)]
    public void Closing_a_rewarded_ad_asks_first_only_while_the_reward_is_not_earned(float watched, bool pays)
    {
        StartHintAd();
        Wait(watched);
        View.Close();
        Assert.Equal(!pays, View.ConfirmShowing);
        if (!pays)
        {
            // Resume keeps watching; Close gives the reward up.
            UiScript.Click(_rig.Host, View.ResumeButton);
            Assert.False(View.ConfirmShowing);
            Assert.NotNull(_net.Showing);
            // Resuming does not count as an answer for later, so this close asks again and is then
            // confirmed.
            View.Close();
            UiScript.Click(_rig.Host, View.ConfirmCloseButton);
        }

        Settle();
        Assert.Null(_net.Showing);
        // The hint is logged only when the reward was paid, which makes it the sign of payment
        // here.
        Assert.Equal(pays, _rig.Events().Contains("show_hint"));
        Assert.Equal(HouseAdView.ConfirmText, "Close the ad? You will lose the reward.");
    }

    [Fact]
    public void Play_on_a_rewarded_ad_opens_the_promoted_mode_after_the_reward()
    {
        StartHintAd();
        var promoted = Enum.Parse<GameMode>(View.Shown!.Promotion);
        Assert.Equal(GameMode.Slideout, promoted);
        // Play is only remembered for now: the mode must stay Inkpath until the ad has been
        // watched and closed.
        UiScript.Click(_rig.Host, View.PlayButton);
        Assert.Equal(GameMode.Inkpath, _rig.Menu.CurrentMode);
        Wait(16f);
        View.Close();
        Settle();
        // The change of mode takes a moment after the close, so the clock has to move before it is
        // checked.
        _rig.Host.Advance(0.6f);
        Assert.Equal(GameMode.Slideout, _rig.Menu.CurrentMode);
        var names = _rig.Events();
        // Entering Inkpath may log a select_mode of its own, so the last one is taken as the
        // switch to the promoted mode.
        Assert.True(names.IndexOf("show_hint") < names.LastIndexOf("select_mode"));
        Assert.NotNull(_rig.Menu.LevelObject);
    }

    [Fact]
    public void Ads_promote_only_modes_with_levels()
    {
        // Twistoff is in the network's list but has no levels in the menu's rows.
        for (var i = 0; i < 8; i++)
        {
            // Eight ads in a row give a wrongly included mode repeated chances to turn up.
            StartHintAd();
            Assert.Equal("Slideout", View.Shown!.Promotion);
            Wait(16f);
            View.Close();
            Settle();
            // Going back to the menu lets the next round start from the same place.
            _rig.Menu.OnClickBackFromGameplay();
            Wait(1f);
        }

        // A missing banner is accepted; one that exists must promote Slideout.
        Assert.Equal("Slideout", _net.Banner?.Promotion ?? "Slideout");
    }

    [Fact]
    public void The_banner_and_full_screen_ads_promote_another_mode_than_the_one_in_play()
    {
        // Undoes the constructor's limit, because the choice between two modes can only be tested
        // when both are allowed.
        _rig.Menu.ListMode.First(m => m.Game == GameMode.Twistoff).HasLevels = true;
        _net.LimitPromotions(["Twistoff", "Slideout"]);
        // Going to Twistoff and back to Slideout shows that the choice follows the mode in play,
        // not a fixed order or the first mode seen.
        foreach (var (mode, other) in new[] { (GameMode.Slideout, "Twistoff"), (GameMode.Twistoff, "Slideout"), (GameMode.Slideout, "Twistoff") })
        {
            _rig.Play(mode);
            Settle();
            Assert.NotNull(_rig.Menu.LevelObject);
            Assert.Equal(other, _net.Banner?.Promotion);
            Assert.Equal(other, AdScreens.AttachTo(AdsManager.Instance!.SceneObject).Banner.TitleLabel.Value);
            // Shows an interstitial without waiting for the pacing gap or a countdown: only the
            // few frames of Settle pass before it is up.
            AdsManager.Instance!.OnShowInterNow();
            Settle();
            Assert.Equal(other, View.Shown?.Promotion);
            // Long enough for the close control. An interstitial has no reward to lose, so Close
            // needs no confirmation.
            Wait(6f);
            View.Close();
            Settle();
            _rig.Menu.OnClickBackFromGameplay();
            Wait(1f);
        }
    }

    [Fact]
    public void The_close_control_lies_over_no_button_of_the_gameplay_header()
    {
        StartHintAd();
        Wait(6f);
        // Measured after 6 seconds, when the close control is up and could cover a button.
        var close = ScreenRects.Of(View.CloseButton.RectTransform);
        foreach (var name in new[] { "Back", "Replay" })
        {
            var button = _rig.Find("Canvas/Menu/GamePlay/Safe/Header/" + name).GetComponent<Septet.Engine.UI.Button>()!;
            Assert.False(ScreenRects.Overlap(close, ScreenRects.Of(button.RectTransform)), name);
        }

        foreach (var name in new[] { "Hint", "Skip" })
        {
            // These two buttons sit directly under Safe, not in the header, so they need their own
            // path.
            var button = _rig.Find("Canvas/Menu/GamePlay/Safe/" + name).GetComponent<Septet.Engine.UI.Button>()!;
            Assert.False(ScreenRects.Overlap(close, ScreenRects.Of(button.RectTransform)), name);
        }
    }
}
