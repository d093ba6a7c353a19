/*
 * Covers the smaller parts of the shell: loading text, sounds, buttons, the connection panel,
 * camera, safe area and the stamina offer. The tests build a rig, replace an input such as screen
 * size, pointer or reachability, run frames, and read the result from the scene or from the
 * recording services. The helpers Audio and Screen give access to the backend that lists played
 * sounds and to a screen whose size can be set. Sounds are cleared before an action so that the
 * counts concern that action alone.
 */
using System.Numerics;
using Septet.Engine.Audio;
using Septet.Engine.Core;
using Septet.Engine.Input;
using Septet.Engine.Rendering;
using Septet.Engine.Testing;
using Septet.Engine.UI;
using Septet.Shell;

namespace Septet.Tests.Shell;

public class ShellPartsTests
{
    private static NullAudioBackend Audio(ShellRig rig) => (NullAudioBackend)AudioSystem.Current!.Backend;

    private static FixedScreen Screen(ShellRig rig) => (FixedScreen)rig.Host.Loop.GetService<IScreen>()!;

    [Fact]
    public void The_loading_screen_steps_its_dots_every_quarter_second_then_opens_main()
    {
        var rig = new ShellRig(startInMain: false);
        var text = rig.Get<Text>("Canvas/Safe/LoadingText");
        var seen = new List<(float, string)>();
        // The sample times lie between the quarter-second steps. Advancing by the difference to
        // the clock keeps frame rounding from adding up over the samples.
        foreach (var at in new[] { 0.1f, 0.35f, 0.6f, 0.8f, 1.85f })
        {
            rig.Host.Advance(at - (float)rig.Host.Loop.Clock.Now);
            seen.Add((at, text.Value));
        }

        // The dots run from one to three and start again. At 1.85 s seven steps have passed, and 7
        // mod 3 = 1, which gives the second text.
        Assert.Equal(["Loading.", "Loading..", "Loading...", "Loading.", "Loading.."], seen.Select(s => s.Item2));
        Assert.Equal("Loading", rig.Host.Loop.Scenes.ActiveSceneName);
        // This reaches about 2.1 s, past eight steps of 0.25 s.
        rig.Host.Advance(0.25f);
        Assert.Equal("Main", rig.Host.Loop.Scenes.ActiveSceneName);
        Assert.NotNull(MenuCtrl.Instance);
    }

    [Fact]
    public void Effects_and_notes_obey_the_sound_switch_and_notes_wrap()
    {
        var rig = new ShellRig();
        var sound = SoundMgr.Instance!;
        var audio = Audio(rig);
        audio.Clear();
        sound.OnPlaySound(SoundType.Correct);
        Assert.Equal("Correct", audio.OneShots.Single().Clip.Name);

        for (var i = 0; i < 7; i++)
        {
            sound.OnPlayNote();
        }

        rig.Data.SoundOn = false;
        sound.OnPlayNote();
        sound.OnPlaySound(SoundType.Error);
        // The call made while sound was off did not move the step, so the tune resumes where it
        // stopped.
        Assert.Equal(7, sound.NoteStep);
        rig.Data.SoundOn = true;
        sound.OnPlayNote();
        // One effect, seven notes and the one after switching back on make nine; the two calls
        // made while off add nothing.
        Assert.Equal(9, audio.OneShots.Count);
        // After seven notes the next one is the first again.
        Assert.Same(sound.Notes[0], audio.OneShots[^1].Clip);
        sound.OnResetNote();
        Assert.Equal(0, sound.NoteStep);
        Assert.All(Enum.GetValues<SoundType>(), t => Assert.NotNull(sound.GetSound(t)?.Audio));
    }

    [Fact]
    public void The_music_switch_mutes_the_playing_piece_without_restarting_it()
    {
        var rig = new ShellRig();
        var sound = SoundMgr.Instance!;
        Assert.True(sound.AudioBG!.IsPlaying);
        Assert.Same(sound.BgMenu, sound.AudioBG.Clip);
        rig.Host.Advance(0.5f);
        var settings = rig.Get<SettingCtrl>("Canvas/Menu/GameList/Safe/TopBar/Settings");
        settings.OnClickMusic();
        Assert.True(sound.AudioBG.Mute);
        Assert.False(rig.Shown("Canvas/Menu/GameList/Safe/TopBar/Settings/Music/On"));
        Assert.True(rig.Shown("Canvas/Menu/GameList/Safe/TopBar/Settings/Music/Off"));
        // The position is kept to show that switching off mutes the piece: after switching on
        // again it must not be earlier, as it would be after a restart.
        var at = sound.AudioBG.Time;
        settings.OnClickMusic();
        Assert.False(sound.AudioBG.Mute);
        Assert.True(sound.AudioBG.Time >= at);
        Assert.True(rig.Shown("Canvas/Menu/GameList/Safe/TopBar/Settings/Music/On"));
    }

    /// <summary>
    /// The wider button grows by 5 %, the narrower one by 10 %. The squash to 0.9 is the same for
    /// both.
    /// </summary>
    [Theory]
    [InlineData(900f, 1.05f)]
    [InlineData(300f, 1.1f)]
    public void Buttons_grow_on_hover_by_their_width_and_squash_on_press(float width, float grown)
    {
        var rig = new ShellRig();
        var obj = new SceneObject("Probe Button");
        obj.Transform.SetParent(rig.Find("Canvas").Transform, false);
        obj.AddComponent<Image>();
        var button = obj.AddComponent<UIButton>();
        button.RectTransform.SizeDelta = new Vector2(width, 200f);
        // The new button needs a frame before its screen centre is taken.
        rig.Host.Step();
        var centre = UiScript.ScreenCenterOf(obj);
        UiScript.Frame(rig.Host, centre, held: false);
        rig.Host.Advance(0.2f);
        Assert.Equal(grown, obj.Transform.LocalScale.X, 3);
        Assert.Equal(1f, obj.Transform.LocalScale.Z, 3);
        // The scale moves over several frames; twelve with the button held are enough to reach
        // 0.9.
        for (var i = 0; i < 12; i++)
        {
            UiScript.Frame(rig.Host, centre, held: true);
        }

        Assert.Equal(0.9f, obj.Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(false, "Click")]
    [InlineData(true, null)]
    public void The_mode_screen_button_gives_the_same_feedback_but_its_release_is_silent(bool modeScreen, string? sound)
    {
        var rig = new ShellRig();
        var obj = new SceneObject("Probe Button");
        obj.Transform.SetParent(rig.Find("Canvas").Transform, false);
        obj.AddComponent<Image>();
        // Two types share the name UIButton; PushButton is their common base, so one test can
        // drive both.
        PushButton button = modeScreen ? obj.AddComponent<Septet.Modes.Voltwise.UIButton>() : obj.AddComponent<UIButton>();
        button.RectTransform.SizeDelta = new Vector2(300f, 200f);
        rig.Host.Step();
        var audio = Audio(rig);
        audio.Clear();
        var centre = UiScript.ScreenCenterOf(obj);
        UiScript.Frame(rig.Host, centre, held: false);
        rig.Host.Advance(0.2f);
        Assert.Equal(1.1f, obj.Transform.LocalScale.X, 3);
        for (var i = 0; i < 12; i++)
        {
            UiScript.Frame(rig.Host, centre, held: true);
        }

        Assert.Equal(0.9f, obj.Transform.LocalScale.X, 3);
        UiScript.Release(rig.Host, centre);
        rig.Host.Advance(0.2f);
        // After the release the scale goes back to 1 and not to the hover size of 1.1.
        Assert.Equal(1f, obj.Transform.LocalScale.X, 3);
        Assert.Equal(sound == null ? [] : [sound], audio.OneShots.Select(s => s.Clip.Name));
    }

    [Fact]
    public void A_release_ends_with_a_click_sound_even_outside_but_a_disabled_button_stays_still_and_silent()
    {
        var rig = new ShellRig();
        var like = rig.Find("Canvas/Menu/GameList/Safe/TopBar/Settings/Like");
        var audio = Audio(rig);
        audio.Clear();
        UiScript.Press(rig.Host, UiScript.ScreenCenterOf(like));
        // Released away from the button: the sound plays, but the button's action does not start,
        // as the next check on the review shows.
        UiScript.Release(rig.Host, new Vector2(270, 900));
        Assert.Equal("Click", audio.OneShots.Single().Clip.Name);
        Assert.False(rig.Menu.ReviewRunning);

        audio.Clear();
        like.GetComponent<UIButton>()!.Interactable = false;
        // Lets the scale settle after the earlier press, so that the value taken next is a resting
        // one.
        rig.Host.Advance(0.3f);
        var before = like.Transform.LocalScale;
        UiScript.Click(rig.Host, like);
        rig.Host.Advance(0.2f);
        Assert.Empty(audio.OneShots);
        Assert.Equal(before, like.Transform.LocalScale);
    }

    [Fact]
    public void The_error_panel_follows_reachability_and_its_button_explains_when_settings_cannot_open()
    {
        var rig = new ShellRig();
        Assert.False(rig.Shown("Canvas/Connection/Panel"));
        rig.Reachability.ForcedOffline = true;
        rig.Host.Step();
        Assert.True(rig.Shown("Canvas/Connection/Panel"));

        // With opening set to fail, the request is still made once, and then the help text
        // appears.
        rig.Settings.Succeeds = false;
        rig.Get<AutoDetectConnection>("Canvas/Connection").OnClickNetworkSettings();
        Assert.Equal(1, rig.Settings.SettingsOpened);
        Assert.True(rig.Shown("Canvas/Connection/Panel/Card/Help"));

        rig.PressKey(OfflineKey.Toggle);
        Assert.False(rig.Shown("Canvas/Connection/Panel"));
    }

    [Fact]
    public void F12_alone_toggles_the_simulated_offline_state_in_every_scene()
    {
        // The loading scene has no connection watcher and the key still works there.
        // Any other key leaves the connection alone.
        var rig = new ShellRig(startInMain: false);
        // A control: an unrelated key must leave the connection as it is.
        rig.PressKey(Key.Space);
        Assert.True(rig.Reachability.IsReachable);
        rig.PressKey(OfflineKey.Toggle);
        Assert.False(rig.Reachability.IsReachable);

        // Passes the end of loading. The offline state outlasts the scene change, and the main
        // scene's panel picks it up.
        rig.Host.Advance(2.1f);
        Assert.Equal("Main", rig.Host.Loop.Scenes.ActiveSceneName);
        Assert.True(rig.Shown("Canvas/Connection/Panel"));

        // One press is one toggle: nothing else reads the key and cancels it out.
        rig.PressKey(OfflineKey.Toggle);
        Assert.True(rig.Reachability.IsReachable);
        Assert.False(rig.Shown("Canvas/Connection/Panel"));
    }

    /// <summary>
    /// The limit is a width-to-height ratio of 0.56. 1080 by 2400 gives 0.45, so the size grows to
    /// 0.56 / 0.45 * 7, about 8.71; 1080 by 1920 gives 0.5625 and stays at 7.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 0.56f / 0.45f * 7f, false)]
    [InlineData(1080, 1920, 7f, false)]
    [InlineData(1080, 2400, 0.56f / 0.45f * 7f, true)]
    public void The_camera_fits_tall_screens_on_the_menu_and_during_a_level(int width, int height, float size, bool inLevel)
    {
        var rig = new ShellRig();
        if (inLevel)
        {
            // The mode list (and its stamina panel) is hidden while a level is up.
            rig.Play(GameMode.Slideout);
            Assert.False(rig.Shown("Canvas/Menu/GameList"));
        }

        var screen = Screen(rig);
        (screen.Width, screen.Height) = (width, height);
        rig.Host.Step();
        Assert.Equal(size, Camera.Main!.OrthographicSize, 3);
        (screen.Width, screen.Height) = (540, 960);
        // 540 by 960 is 0.5625 again, so the size must return to 7 and not stay enlarged.
        rig.Host.Step();
        Assert.Equal(7f, Camera.Main.OrthographicSize, 3);
    }

    [Fact]
    public void Safe_area_panels_anchor_to_the_safe_part_of_the_screen_and_follow_changes()
    {
        var rig = new ShellRig();
        var screen = Screen(rig);
        (screen.Width, screen.Height) = (1080, 2400);
        screen.SafeArea = new RectF(0, 100, 1080, 2300);
        rig.Host.Step();
        var safe = (RectTransform)rig.Find("Canvas/Menu/GameList/Safe").Transform;
        Assert.Equal(Vector2.Zero, safe.AnchorMin);
        Assert.Equal(1f, safe.AnchorMax.X, 4);
        // The 100 rows outside the safe area are at the top: the rectangle's y runs downwards
        // while anchors run upwards. So the lower anchor stays 0 and the upper one is 2300 / 2400,
        // about 0.958.
        Assert.Equal(2300f / 2400f, safe.AnchorMax.Y, 4);
    }

    [Fact]
    public void Unlimited_stamina_pays_once_with_a_save_and_its_event()
    {
        var rig = new ShellRig();
        var panel = rig.Get<EnergyCtrl>("Canvas/Menu/GameList/Safe/TopBar/Stamina");
        Assert.NotNull(panel.MyAnim);
        Assert.Same(panel.GetComponent<Septet.Engine.Animation.Animator>(), panel.MyAnim);
        var offer = rig.Find("Canvas/Menu/Unlimited");
        rig.Get<EnergyCtrl>("Canvas/Menu/GameList/Safe/TopBar/Stamina").OnClickAdd();
        Assert.True(offer.ActiveSelf);
        // With the key deleted, its later presence proves that a new save took place.
        rig.Preferences.DeleteKey("game-data");
        // No rewarded ad is ready yet, so this attempt must neither save nor log.
        offer.GetComponent<UnlimitStaminaCtrl>()!.OnClickGetNow();
        Assert.False(rig.Preferences.HasKey("game-data"));
        rig.ReadyReward();
        offer.GetComponent<UnlimitStaminaCtrl>()!.OnClickGetNow();
        // Saving and the event are checked after the reward is paid, not after the click alone.
        rig.PayReward();
        Assert.True(rig.Preferences.HasKey("game-data"));
        Assert.Equal(1, rig.Analytics.Count("ads_unlimit_stamina"));
    }
}
