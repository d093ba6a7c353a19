/*
 * Plays Inkpath through the real menu: Start opens the mode by a click and returns the shell with
 * a pointer script. Tests then click buttons, pay for ads through the shell's fakes and draw
 * stored paths, checking panels, analytics events and live objects. Time moves only when the host
 * is stepped or advanced, so the waits between clicks are part of the flow, letting screen changes
 * finish before the next input.
 */
using System.Numerics;
using Septet.Engine.Rendering;
using Septet.Engine.Testing;
using Septet.Engine.UI;
using Septet.Modes.Inkpath;
using Septet.Shell;
using Septet.Tests.Shell;

namespace Septet.Tests.Inkpath;

/// <summary>The shipped Inkpath levels inside the real main scene: every step is a click on the menu's own buttons.</summary>
public class InkpathMenuFlowTests
{
    private const string GamePlay = "Canvas/Menu/GamePlay";
    private const string HintPanel = GamePlay + "/HintPanel";
    private const string Complete = "Canvas/Menu/Complete";

    private static (ShellRig Shell, InputScript Input) Start()
    {
        var shell = new ShellRig(fixtureLevels: false);
        shell.Click("Canvas/Menu/GameList/Safe/Modes/Inkpath");
        shell.Host.Advance(0.6f);
        return (shell, new InputScript(shell.Host));
    }

    private static InkpathLevel LevelOf(ShellRig shell) =>
        shell.Menu.LevelObject?.GetComponent<InkpathLevel>() ?? throw new InvalidOperationException("No Inkpath level on screen.");

    /// <summary>
    /// Draws up to the given number of stored paths, all by default. The release after each path
    /// ends its line, so the next pair starts a new one.
    /// </summary>
    private static void DrawStored(InputScript input, int level, int pairs = int.MaxValue)
    {
        var paths = InkpathRig.StoredPaths(level);
        for (var i = 0; i < paths.Count && i < pairs; i++)
        {
            input.DragAlong(paths[i].Path, 0.1f).Release();
        }
    }

    private static int LiveLines(ShellRig shell)
    {
        var count = 0;
        // The predicate returns false even on a match, so the search never stops early and serves
        // as a walk over the scene's objects.
        shell.Host.Loop.FindObject(o =>
        {
            if (!o.IsDestroyed && o.CompareTag(InkpathLevel.LineTag))
            {
                count++;
            }

            return false;
        });
        return count;
    }

    [Fact]
    public void Selecting_inkpath_opens_the_lesson_with_its_gliding_hand()
    {
        var (shell, _) = Start();
        var level = LevelOf(shell);
        Assert.Equal(0, shell.Menu.CacheLevel);
        // The level index counts from 0 and the label from 1, so index 0 reads LEVEL 1.
        Assert.Equal("LEVEL 1", shell.Get<Text>(GamePlay + "/Safe/Header/Level").Value);
        Assert.Equal(2, level.Elements.Count);
        Assert.Same(level.HintImage, Septet.Engine.Assets.Resources.Load<Sprite>("sprites/inkpath/hints/0"));

        var tutorial = shell.Menu.LevelObject!.GetComponent<TutorialInkpath>()!;
        var hand = tutorial.HandTap!;
        Assert.True(hand.ActiveInHierarchy);
        var before = hand.Transform.Position;
        shell.Host.Step(10);
        Assert.True(Vector3.Distance(before, hand.Transform.Position) > 0.3f);

        // The lesson's pair, drawn through the scene's pointer, ends the lesson.
        var input = new InputScript(shell.Host);
        DrawStored(input, 0);
        Assert.False(tutorial.NeedHelp);
        Assert.False(hand.ActiveInHierarchy);
    }

    [Fact]
    public void Replay_clears_the_board_in_place_without_a_reload_and_the_paid_hint_stays_paid()
    {
        var (shell, input) = Start();
        shell.Load(5);
        var levelObject = shell.Menu.LevelObject!;
        var level = LevelOf(shell);
        shell.ReadyReward();
        shell.Click(GamePlay + "/Safe/Hint");
        // The click only asks for the ad; the hint is unlocked once the reward is paid.
        shell.PayReward();
        Assert.True(shell.Menu.CanHint);
        shell.Click(HintPanel + "/Card/Close");
        shell.Host.Advance(0.6f);
        // No transition is playing at this point, so the same check after Replay would catch one
        // started by the replay.
        Assert.False(ScreenTransition.Current!.IsPlaying);

        DrawStored(input, 5, pairs: 1);
        Assert.Single(level.FinishedLines);
        Assert.Equal(1, LiveLines(shell));
        // One joined pair counts as two, because CountJoined counts endpoints.
        Assert.Equal(2, CountJoined(level));

        shell.Click(GamePlay + "/Safe/Header/Replay");
        Assert.Equal("replay_game", shell.Events()[^1]);
        Assert.False(ScreenTransition.Current.IsPlaying);
        Assert.Empty(level.FinishedLines);
        Assert.Equal(0, LiveLines(shell));
        Assert.Equal(0, CountJoined(level));

        // The extra second gives a delayed reload time to show itself; the same live object
        // afterwards proves the board was cleared in place.
        shell.Host.Advance(1f);
        Assert.Same(levelObject, shell.Menu.LevelObject);
        Assert.False(levelObject.IsDestroyed);
        // Two levels were opened, the lesson and level 5, so the replay must not add a play_game
        // of its own.
        Assert.Equal(2, shell.Analytics.Count("play_game"));

        // The hint opens again with no ad ready and no second purchase.
        shell.Ads.RewardedReady = false;
        shell.Click(GamePlay + "/Safe/Hint");
        Assert.True(shell.Shown(HintPanel));
        // Still one event after the second opening: reopening a paid hint is not reported again.
        Assert.Equal(1, shell.Analytics.Count("show_hint"));

        // The cleared board plays again.
        shell.Click(HintPanel + "/Card/Close");
        shell.Host.Advance(0.6f);
        DrawStored(input, 5, pairs: 1);
        Assert.Single(level.FinishedLines);
    }

    private static int CountJoined(InkpathLevel level)
    {
        var joined = 0;
        foreach (var e in level.Elements)
        {
            joined += e.IsComplete ? 1 : 0;
        }

        return joined;
    }

    [Fact]
    public void The_hint_costs_a_rewarded_ad_and_shows_the_levels_picture_at_its_own_size()
    {
        var (shell, _) = Start();
        // Index 84 is the last of the 85 levels.
        shell.Load(84);
        var level = LevelOf(shell);
        shell.Click(GamePlay + "/Safe/Hint");
        Assert.False(shell.Shown(HintPanel));

        shell.ReadyReward();
        shell.Click(GamePlay + "/Safe/Hint");
        // Even with an ad ready, the panel has to wait for the reward.
        Assert.False(shell.Shown(HintPanel));
        shell.PayReward();
        Assert.True(shell.Shown(HintPanel));
        var image = shell.Get<Image>(HintPanel + "/Card/Image");
        Assert.True(image.SceneObject.ActiveInHierarchy);
        Assert.NotNull(level.HintImage);
        Assert.Same(level.HintImage, image.Sprite);
        Assert.Same(Septet.Engine.Assets.Resources.Load<Sprite>("sprites/inkpath/hints/84"), image.Sprite);
        Assert.Equal(new Vector2(image.Sprite!.Width, image.Sprite.Height), image.RectTransform.SizeDelta);
        Assert.False(shell.Shown(HintPanel + "/Card/Text"));

        // The last level's picture is the largest: it stays inside the card, clear of the title and the button.
        var card = shell.Get<Image>(HintPanel + "/Card").RectTransform.Rect;
        var picture = Bounds(image.RectTransform);
        // The left edge may run from the card's left side to its right side less the picture's
        // width: a card from -300 to 300 with a picture 400 wide allows -300 to -100.
        Assert.InRange(picture.X, card.X, card.X + card.Width - picture.Width);
        // Y grows upwards, so the picture must start above the top of the Close button and end
        // below the bottom of the title.
        Assert.True(picture.Y > Top(Bounds(shell.Find(HintPanel + "/Card/Close").GetComponent<RectTransform>()!)));
        Assert.True(Top(picture) < Bounds(shell.Get<Text>(HintPanel + "/Card/Title").RectTransform).Y);
    }

    private static float Top(RectF r) => r.Y + r.Height;

    /// <summary>A child's rectangle in its parent's units.</summary>
    private static RectF Bounds(RectTransform rt)
    {
        // Rect is relative to the element's own position, so adding LocalPosition moves it into
        // the parent's space, where siblings can be compared. Scale and rotation are not applied.
        var r = rt.Rect;
        return new RectF(rt.LocalPosition.X + r.X, rt.LocalPosition.Y + r.Y, r.Width, r.Height);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Solving_or_skipping_shows_the_completion_panel_and_next_loads_the_following_level(bool skip)
    {
        var (shell, input) = Start();
        var first = shell.Menu.LevelObject!;
        if (skip)
        {
            shell.ReadyReward();
            shell.Click(GamePlay + "/Safe/Skip");
            Assert.False(shell.Shown(Complete));
            shell.PayReward();
            var names = shell.Events();
            // The skip must be reported directly after the completion, with no other event between
            // them.
            Assert.Equal(names.IndexOf("level_complete") + 1, names.IndexOf("skip_level"));
        }
        else
        {
            DrawStored(input, 0);
            Assert.Equal(1, LiveLines(shell));
            // Brackets the delay between solving and the panel: still hidden after 2.6 seconds,
            // shown by 2.8.
            shell.Host.Advance(2.6f);
            Assert.False(shell.Shown(Complete));
            shell.Host.Advance(0.2f);
        }

        Assert.True(shell.Shown(Complete));
        Assert.Equal(1, shell.Analytics.Count("level_complete"));
        // Progress already points to the next level while the solved one is still on screen, so it
        // does not depend on the Next click.
        Assert.Equal(1, DataManager.GetGame(GameMode.Inkpath)!.CurrentLevel);
        Assert.Same(first, shell.Menu.LevelObject);

        shell.Host.Advance(0.5f);
        shell.Click(Complete + "/Card/Next");
        shell.Host.Advance(0.6f);
        Assert.True(first.IsDestroyed);
        // The old level's drawn lines must go with it, or they would lie across the new board.
        Assert.Equal(0, LiveLines(shell));
        Assert.Equal(1, shell.Menu.CacheLevel);
        Assert.Equal("LEVEL 2", shell.Get<Text>(GamePlay + "/Safe/Header/Level").Value);
        Assert.False(shell.Shown(Complete));
        var next = LevelOf(shell);
        Assert.Equal(InkpathRig.StoredPaths(1).Count * 2, next.Elements.Count);
        // The tutorial belongs to the lesson and must not carry over to the second level.
        Assert.Null(shell.Menu.LevelObject!.GetComponent<TutorialInkpath>());

        // The level that came up is playable by its own stored paths.
        shell.Host.Advance(0.6f);
        DrawStored(input, 1);
        Assert.True(next.IsComplete());
    }
}
