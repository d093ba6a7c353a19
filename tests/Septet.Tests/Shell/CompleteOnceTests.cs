/*
 * Guards the rule that progress and the level_complete event move together, once for each loaded
 * copy of a level. Completion can come from the level's own report through OnShowComplete or from
 * a skip paid for with a rewarded ad, and the tests mix the two in different orders. Results are
 * read from DataManager, the stored record and the event list, so a change that reaches only one
 * of them fails.
 */
using Septet.Engine.Core;
using Septet.Shell;

namespace Septet.Tests.Shell;

/// <summary>One level copy advances progress at most once, whatever reports it.</summary>
public class CompleteOnceTests
{
    private const string SkipPath = "Canvas/Menu/GamePlay/Safe/Skip";

    private static int Count(ShellRig rig, string name) => rig.Events().Count(e => e == name);

    [Theory]
    [InlineData("report, report")]
    [InlineData("skip, report")]
    [InlineData("report, skip")]
    public void A_level_copy_completes_once_whatever_reports_it(string order)
    {
        var rig = new ShellRig();
        rig.ReadyReward();
        rig.Play(GameMode.Quench);
        // "skip, report" becomes the steps "skip" and "report"; any step other than "skip" is
        // treated as a report.
        foreach (var step in order.Split(", "))
        {
            if (step == "skip")
            {
                rig.Ads.RewardedReady = true;
                rig.Menu.OnClickSkipLevel();
                // The reward is paid whether or not the menu showed an ad. For "report, skip" this
                // checks that a late reward cannot complete the level again.
                rig.PayReward();
            }
            else
            {
                rig.Menu.OnShowComplete();
            }
        }

        Assert.Equal(1, DataManager.GetGame(GameMode.Quench)!.CurrentLevel);
        Assert.Equal(1, Count(rig, "level_complete"));
        // The record is matched as text, so its property names and order matter: CurrentLevel has
        // to close the Quench entry. The value of MaxLevel is left open.
        Assert.Contains("\"Quench\":{\"MaxLevel\":", rig.StoredRecord);
        Assert.Contains("\"CurrentLevel\":1}", rig.StoredRecord);

        // A skip that completes keeps its order: the completion, then skip_level right after.
        var names = rig.Events();
        var skipped = order.StartsWith("skip", StringComparison.Ordinal);
        Assert.Equal(skipped ? 1 : 0, Count(rig, "skip_level"));
        if (skipped)
        {
            // level_complete is known to occur exactly once from the count above, so the entry
            // after its index is the one to look at.
            Assert.Equal("skip_level", names[names.IndexOf("level_complete") + 1]);
        }

        Assert.False(rig.Shown(SkipPath));
    }

    [Fact]
    public void The_next_copy_of_the_same_level_completes_again()
    {
        var rig = new ShellRig();
        rig.Play(GameMode.Inkpath);
        rig.Menu.OnShowComplete();
        rig.Menu.OnClickLevelList();
        rig.Load(0);
        Assert.True(rig.Shown(SkipPath));
        rig.Menu.OnShowComplete();
        // Both copies are the same level, yet progress reads 2: each completed copy adds one, and
        // the level's own index plays no part.
        Assert.Equal(2, DataManager.GetGame(GameMode.Inkpath)!.CurrentLevel);
        Assert.Equal(2, Count(rig, "level_complete"));
    }

    [Fact]
    public void No_skip_is_sold_for_a_level_already_solved_whose_finale_still_runs()
    {
        var rig = new ShellRig();
        rig.ReadyReward();
        rig.Play(GameMode.Slideout);
        var level = rig.Menu.LevelObject!;
        // The fixture's own BaseLevel is removed, and a frame is run, before the probe is added,
        // so that the probe alone says whether the level is solved.
        SceneObject.Destroy(level.GetComponent<BaseLevel>());
        rig.Host.Step();
        var probe = level.AddComponent<SolvedProbe>();
        // The level is solved here but no completion was reported yet, so the refusal below must
        // come from Solved and not from an earlier completion.
        probe.Solved = true;
        rig.Menu.OnClickSkipLevel();
        Assert.DoesNotContain(rig.Ads.Calls, c => c.StartsWith("ShowRewardedAd", StringComparison.Ordinal));
        Assert.Equal(0, DataManager.GetGame(GameMode.Slideout)!.CurrentLevel);

        // Solved while the ad played: the reward buys nothing, the finale's own report completes once.
        probe.Solved = false;
        rig.Menu.OnClickSkipLevel();
        probe.Solved = true;
        rig.PayReward();
        Assert.Equal(0, Count(rig, "level_complete"));
        rig.Menu.OnShowComplete();
        Assert.Equal(1, DataManager.GetGame(GameMode.Slideout)!.CurrentLevel);
        Assert.Equal(0, Count(rig, "skip_level"));
    }

    [Fact]
    public void A_skip_pressed_during_an_inkpath_finale_is_not_sold_and_the_level_completes_once()
    {
        // The shipped levels are loaded instead of fixtures, because the stored ink paths solve
        // only the real level 0.
        var shell = new ShellRig(fixtureLevels: false);
        shell.Click("Canvas/Menu/GameList/Safe/Modes/Inkpath");
        shell.Host.Advance(0.6f);
        var input = new Septet.Engine.Testing.InputScript(shell.Host);
        foreach (var (path, _) in Septet.Tests.Inkpath.InkpathRig.StoredPaths(0).Select(p => (p.Path, 0)))
        {
            // Each path is a stroke of its own, so the pointer is lifted before the next one
            // begins.
            input.DragAlong(path, 0.1f).Release();
        }

        // The finale runs; the skip is neither shown nor sold.
        shell.ReadyReward();
        shell.Host.Step(2);
        Assert.False(shell.Shown(SkipPath));
        shell.Menu.OnClickSkipLevel();
        Assert.DoesNotContain(shell.Ads.Calls, c => c.StartsWith("ShowRewardedAd", StringComparison.Ordinal));
        // Three seconds let the finale finish and report by itself; the test never calls
        // OnShowComplete.
        shell.Host.Advance(3f);
        Assert.True(shell.Shown("Canvas/Menu/Complete"));
        Assert.Equal(1, DataManager.GetGame(GameMode.Inkpath)!.CurrentLevel);
        Assert.Equal(1, Count(shell, "level_complete"));
    }

    [Fact]
    public void The_completion_panel_screenshot_aid_changes_nothing_stored()
    {
        var rig = new ShellRig();
        var before = rig.StoredRecord;
        new SceneObject("DirectStart").AddComponent<DirectStartRunner>().Request = new DirectStart(GameMode.Quench, 0, StartPanel.Complete);
        rig.Host.Advance(2f);
        Assert.True(rig.Shown("Canvas/Menu/Complete"));
        // Comparing the whole record as text catches a change to any stored value, not just to
        // Quench progress.
        Assert.Equal(before, rig.StoredRecord);
        Assert.Equal(0, DataManager.GetGame(GameMode.Quench)!.CurrentLevel);
        Assert.DoesNotContain("level_complete", rig.Events());
    }
}
