/*
 * Drives the menu around a running level: back, home, replay, hint, skip, completion panel, Escape
 * and rating. A test usually starts a level with rig.Play, calls the menu's click handlers, and
 * then checks which panels are shown and which events were logged. Ads take two steps, ReadyReward
 * before the click and PayReward after it, so a test can look at the state between them. Loading
 * and replaying go through a transition, which is why 0.6 seconds pass before the result is read.
 */
using Septet.Engine.Input;
using Septet.Shell;

namespace Septet.Tests.Shell;

public class GameplayPanelTests
{
    private const string GamePlayPath = "Canvas/Menu/GamePlay";

    [Fact]
    public void Back_leaves_the_level_for_the_grid_with_menu_music_and_quit_game()
    {
        var rig = new ShellRig();
        rig.Play(GameMode.Brimful);
        // The reference is taken before leaving, so the old object can still be asked whether it
        // was destroyed.
        var level = rig.Menu.LevelObject!;
        rig.Menu.OnClickBackFromGameplay();
        Assert.True(level.IsDestroyed);
        Assert.False(rig.Shown(GamePlayPath));
        Assert.True(rig.Shown("Canvas/Menu/SelectLevel"));
        Assert.Same(SoundMgr.Instance!.BgMenu, SoundMgr.Instance.AudioBG!.Clip);
        // The last entry is checked, so quit_game must also be the final event of leaving.
        Assert.Equal("quit_game", rig.Events()[^1]);

        // Back from the grid shows the mode list again.
        rig.Menu.OnCloseSelectLevel();
        Assert.True(rig.Shown("Canvas/Menu/GameList"));
    }

    [Fact]
    public void Home_from_the_completion_panel_keeps_the_level_music_and_logs_nothing()
    {
        var rig = new ShellRig();
        rig.Play(GameMode.Voltwise);
        Assert.Same(SoundMgr.Instance!.BgIngame, SoundMgr.Instance.AudioBG!.Clip);
        rig.Menu.OnShowComplete();
        // Counted after the completion has logged its own events, so any event of any name sent by
        // the home button would show up as a difference.
        var events = rig.Analytics.Events.Count;
        rig.Menu.OnClickLevelList();
        Assert.Null(rig.Menu.LevelObject);
        Assert.True(rig.Shown("Canvas/Menu/SelectLevel"));
        Assert.False(rig.Shown("Canvas/Menu/Complete"));
        // This is where home differs from back: back switches to BgMenu, home leaves BgIngame
        // playing.
        Assert.Same(SoundMgr.Instance.BgIngame, SoundMgr.Instance.AudioBG.Clip);
        Assert.Equal(events, rig.Analytics.Events.Count);
    }

    [Fact]
    public void Replay_reloads_later_modes_through_the_transition()
    {
        var rig = new ShellRig();
        rig.Play(GameMode.Slideout);
        var first = rig.Menu.LevelObject!;
        rig.Menu.OnClickReplay();
        Assert.Equal("replay_game", rig.Events()[^1]);
        // The click only starts the transition. Until it has run, the old level stays in place,
        // and a new play_game follows once the new copy is loaded.
        Assert.Same(first, rig.Menu.LevelObject);
        rig.Host.Advance(0.6f);
        Assert.True(first.IsDestroyed);
        Assert.Equal("Fixture 0", rig.Menu.LevelObject!.Name);
        Assert.Equal("play_game", rig.Events()[^1]);
    }

    [Fact]
    public void Replay_resets_quench_and_inkpath_levels_in_place_and_keeps_a_paid_hint()
    {
        var rig = new ShellRig();
        rig.Menu.PlayLevel(GameMode.Inkpath, 3);
        rig.Host.Advance(0.6f);
        var level = rig.Menu.LevelObject!;
        // The probe lives on the level object, so it would be lost if the level were rebuilt. One
        // reset together with the same object shows that replay worked in place.
        var probe = level.AddComponent<ResetProbe>();
        rig.ReadyReward();
        rig.Menu.OnClickHint();
        rig.PayReward();
        Assert.True(rig.Menu.CanHint);

        rig.Menu.OnClickReplay();
        rig.Host.Advance(0.6f);
        Assert.Equal(1, probe.Resets);
        Assert.Same(level, rig.Menu.LevelObject);
        Assert.True(rig.Menu.CanHint);
        // Only the first start was logged; a replay in place does not count as a new play, unlike
        // the reload in Slideout.
        Assert.Equal(1, rig.Analytics.Count("play_game"));
    }

    [Fact]
    public void A_hint_costs_one_rewarded_ad_per_level_and_shows_the_levels_hint()
    {
        var rig = new ShellRig();
        rig.Play(GameMode.Quench);
        // No rewarded ad is ready yet, so the click must leave the panel closed.
        rig.Menu.OnClickHint();
        Assert.False(rig.Shown(GamePlayPath + "/HintPanel"));

        rig.ReadyReward();
        rig.Menu.OnClickHint();
        // The click by itself opens nothing even with an ad ready; the panel waits for the reward.
        Assert.False(rig.Shown(GamePlayPath + "/HintPanel"));
        rig.PayReward();
        Assert.True(rig.Shown(GamePlayPath + "/HintPanel"));
        Assert.Equal("Fixture hint 0.", rig.Get<Septet.Engine.UI.Text>(GamePlayPath + "/HintPanel/Card/Text").Value);
        Assert.False(rig.Shown(GamePlayPath + "/HintPanel/Card/Image"));
        Assert.False(rig.Shown(GamePlayPath + "/Safe/Hint/Ad"));
        Assert.Equal(1, rig.Analytics.Count("show_hint"));
        // Child count minus one is the last sibling index, so no other child of GamePlay comes
        // after the hint panel.
        Assert.Equal(rig.Find(GamePlayPath).Transform.ChildCount - 1, rig.Find(GamePlayPath + "/HintPanel").Transform.GetSiblingIndex());

        // Shown again for free, without a second event.
        rig.Menu.OnCloseHint();
        rig.Menu.OnClickHint();
        Assert.True(rig.Shown(GamePlayPath + "/HintPanel"));
        Assert.Equal(1, rig.Analytics.Count("show_hint"));

        // The next level costs an ad again.
        rig.Menu.OnCloseHint();
        rig.Load(1);
        // The paid hint belongs to one loaded level. Loading the next clears CanHint, and the ad
        // badge returns with it.
        Assert.False(rig.Menu.CanHint);
        Assert.True(rig.Shown(GamePlayPath + "/Safe/Hint/Ad"));
        rig.Menu.OnClickHint();
        Assert.False(rig.Shown(GamePlayPath + "/HintPanel"));
    }

    [Fact]
    public void An_inkpath_hint_is_the_levels_picture_at_its_own_size()
    {
        var rig = new ShellRig();
        rig.Play(GameMode.Inkpath);
        rig.ReadyReward();
        rig.Menu.OnClickHint();
        rig.PayReward();
        var image = rig.Get<Septet.Engine.UI.Image>(GamePlayPath + "/HintPanel/Card/Image");
        Assert.True(image.SceneObject.ActiveSelf);
        Assert.Equal("icon_hint", image.Sprite!.Name);
        // The expected size is read from the sprite, so the test holds for a picture of any size.
        Assert.Equal(new System.Numerics.Vector2(image.Sprite.Width, image.Sprite.Height), image.RectTransform.SizeDelta);
        Assert.False(rig.Shown(GamePlayPath + "/HintPanel/Card/Text"));
    }

    [Fact]
    public void A_paid_skip_completes_the_level_then_logs_skip_level()
    {
        var rig = new ShellRig();
        rig.Play(GameMode.Twistoff);
        // With no ad ready the skip does nothing; the same click completes the level below once a
        // reward is paid.
        rig.Menu.OnClickSkipLevel();
        Assert.False(rig.Shown("Canvas/Menu/Complete"));
        rig.ReadyReward();
        rig.Menu.OnClickSkipLevel();
        rig.PayReward();
        Assert.True(rig.Shown("Canvas/Menu/Complete"));
        Assert.Equal(1, DataManager.GetGame(GameMode.Twistoff)!.CurrentLevel);
        var names = rig.Events();
        Assert.True(names.IndexOf("level_complete") < names.IndexOf("skip_level"));
        // Being later is not enough: skip_level must be the very next entry, with no event in
        // between.
        Assert.Equal("skip_level", names[names.IndexOf("level_complete") + 1]);
    }

    [Fact]
    public void The_completion_stars_pop_in_one_after_another_with_a_confetti_burst_drawn_above_the_panel()
    {
        var rig = new ShellRig();
        rig.Play(GameMode.Slideout);
        rig.Menu.OnShowComplete();
        rig.Host.Step();
        var party = rig.Find("Canvas/Menu/Complete").GetComponent<CompletionCelebration>()!;
        Assert.Equal(3, party.Stars.Count);
        // After a single frame the stars are still at scale 0, so the loop below sees each one
        // start to grow.
        Assert.All(party.Stars, s => Assert.Equal(0f, s.LocalScale.X));

        var poppedAt = new float?[3];
        for (var t = 0f; t < 1.2f; t += 1f / 60f)
        {
            rig.Host.Step();
            for (var i = 0; i < 3; i++)
            {
                // The first time a star is larger than 0 is kept, because ??= leaves a value
                // already set alone. Until then the entry stays null.
                poppedAt[i] ??= party.Stars[i].LocalScale.X > 0f ? t : null;
            }
        }

        // A comparison with null is false in C#, so a star that never appeared fails here as well
        // as one out of order.
        Assert.True(poppedAt[0] < poppedAt[1] && poppedAt[1] < poppedAt[2], string.Join(", ", poppedAt));
        // By the end of the 1.2 seconds the stars must have settled at full size, to three
        // decimals.
        Assert.All(party.Stars, s => Assert.Equal(1f, s.LocalScale.X, 3));
        Assert.NotNull(party.Confetti);
        Assert.True(rig.Host.Loop.RequireService<Septet.Engine.Rendering.OverlayDrawers>().Contains(party.Confetti));
        Assert.True(party.Confetti.IsAlive);
    }

    [Fact]
    public void Esc_goes_back_from_whatever_screen_is_on_top()
    {
        var rig = new ShellRig();
        rig.Play(GameMode.Brimful);
        rig.Menu.OnShowComplete();
        rig.PressKey(Key.Escape);
        // Escape on the completion panel leads to the level grid, and the next press leads from
        // the grid to the mode list.
        Assert.False(rig.Shown("Canvas/Menu/Complete"));
        Assert.True(rig.Shown("Canvas/Menu/SelectLevel"));
        rig.PressKey(Key.Escape);
        Assert.True(rig.Shown("Canvas/Menu/GameList"));
        Assert.False(rig.Shown("Canvas/Menu/SelectLevel"));

        rig.Play(GameMode.Brimful);
        rig.PressKey(Key.Escape);
        // Inside a running level Escape acts like the back button, which the quit_game event
        // shows.
        Assert.Equal("quit_game", rig.Events()[^1]);
    }

    [Theory]
    [InlineData(false, null, true, 0, 1)]
    [InlineData(true, false, false, 10, 0)]
    [InlineData(true, true, true, 0, 1)]
    public void Review_rates_once_or_opens_the_store_page(bool requestOk, bool? launchOk, bool stillRunning, int stored, int storeOpened)
    {
        var rig = new ShellRig();
        rig.Review.RequestFails = !requestOk;
        // The outcome is the negation of launchOk. False presets true, which stores 10 and opens
        // no page; true presets false, which stores nothing and opens the store page.
        rig.Review.PresetOutcome = launchOk == null ? null : !launchOk.Value;
        rig.Menu.OnClickReview();
        // The second click comes while the first review is still under way and must not start
        // another, so one request is expected in each row.
        rig.Menu.OnClickReview();
        rig.Host.Advance(1.2f);
        Assert.Equal(1, rig.Review.Requests);
        Assert.Equal(stillRunning, rig.Menu.ReviewRunning);
        Assert.Equal(stored, rig.Preferences.GetInt("rate-game"));
        Assert.Equal(storeOpened, rig.Urls.Opened.Count);
        if (storeOpened > 0)
        {
            Assert.Equal("https://play.google.com/store/apps/details?id=com.septet.puzzles", rig.Urls.Opened[0].AbsoluteUri);
        }
    }

    [Fact]
    public void The_rating_dialog_opens_for_the_review_and_stores_ten_when_rated()
    {
        var rig = new ShellRig();
        // No outcome is preset here, so the result has to come from the clicks on the dialog.
        rig.Menu.OnClickReview();
        rig.Host.Advance(1.2f);
        Assert.True(rig.Review.IsDialogOpen);
        Assert.True(rig.Shown("Canvas/Review/Panel"));
        rig.Click("Canvas/Review/Panel/Card/Stars/S4");
        rig.Click("Canvas/Review/Panel/Card/Submit");
        rig.Host.Step(2);
        Assert.Equal(4, rig.Review.LastRating);
        // Four stars were given, yet 10 is stored: the preference marks that the game was rated
        // and does not hold the rating.
        Assert.Equal(10, rig.Preferences.GetInt("rate-game"));
        Assert.False(rig.Shown("Canvas/Review/Panel"));

        rig.Menu.OnClickReview();
        rig.Host.Advance(1.2f);
        // With 10 stored, a later click asks for no new review, so the count stays at one.
        Assert.Equal(1, rig.Review.Requests);
    }
}
