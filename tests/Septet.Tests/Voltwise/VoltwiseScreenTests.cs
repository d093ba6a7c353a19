/*
 * Drives the Voltwise mode's own screen end to end: menu, play, completion panel, the slide to the
 * next level, and the stored level and coin counters. Open loads the scene in a shell rig, after
 * an optional callback has prepared the preferences, and Play feeds a level's stored drags to the
 * pointer. The screen counts levels from 1 while level files and object names count from 0, so
 * counter 9 shows Voltwise8.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Testing;
using Septet.Engine.Input;
using Septet.Modes.Voltwise;
using Septet.Shell;
using Septet.Tests.Shell;

namespace Septet.Tests.Voltwise;

/// <summary>The mode's own screen: menu, a level played by its stored drags, the completion panel and the slide.</summary>
public class VoltwiseScreenTests
{
    private static (ShellRig Shell, InputScript Input, UIMgr Ui) Open(Action<ShellRig>? before = null)
    {
        var shell = new ShellRig(fixtureLevels: false);
        // The callback runs before the scene loads, because the screen reads its stored counters
        // while starting up.
        before?.Invoke(shell);
        Assert.True(shell.Host.LoadScene("Voltwise"));
        shell.Host.Step(2);
        var ui = SceneObject.FindObjectOfType<UIMgr>() ?? throw new InvalidOperationException("No UIMgr.");
        return (shell, new InputScript(shell.Host), ui);
    }

    /// <summary>
    /// Replays each stored drag and then waits the time stored with it, so that a device can finish
    /// its work before the next drag. The level must be on screen and the manager ready, or the
    /// drags have no effect.
    /// </summary>
    private static void Play(InputScript input, ShellRig shell, int level)
    {
        foreach (var step in VoltwiseSolutionReplayTests.Authoring(level)["solution"]!.AsArray())
        {
            var from = VoltwiseSolutionReplayTests.Point(step!["from"]);
            input.Press(from).DragAlong([from, VoltwiseSolutionReplayTests.Point(step["to"])], 0.1f).Wait(2).Release();
            shell.Host.Advance(step["wait"]!.GetValue<float>());
        }
    }

    /// <summary>
    /// Goes through the canvas's transform, since the panels asked about may be hidden. A wrong
    /// path fails with a null reference instead of reading as hidden.
    /// </summary>
    private static bool Shown(string path) => SceneObject.Find("Canvas")!.Transform.Find(path)!.SceneObject.ActiveSelf;

    [Fact]
    public void A_level_played_on_the_mode_screen_counts_its_coins_advances_once_and_slides_in_the_next()
    {
        var (shell, input, ui) = Open();
        Assert.Equal(1, ui.CurrentLevel);
        Assert.Equal(0, ui.TotalCoin);
        var first = ui.LevelObject!;
        Assert.Equal("Voltwise0", first.Name);

        shell.Click("Canvas/MainMenu/Card/Start");
        shell.Host.Advance(0.6f);
        Assert.False(Shown("MainMenu"));
        Assert.True(GameMgr.Instance!.IsReady());

        Play(input, shell, 0);
        shell.Host.RunUntil(() => Shown("Complete"), 5f);
        Assert.True(Shown("Complete"));
        // The next level is already stored when the panel appears, before the coins have finished
        // counting up and before Continue is clicked.
        Assert.Equal(2, shell.Preferences.GetInt(UIMgr.LevelKey));
        shell.Host.Advance(2f);
        Assert.Equal(60, ui.TotalCoin);
        Assert.Equal(60, shell.Preferences.GetInt(UIMgr.CoinKey));
        Assert.Equal(2, ui.CurrentLevel);

        // A second completion of the same level (here: the manager asked again) changes nothing.
        GameMgr.Instance.ShowComplete();
        Assert.Equal(2, ui.CurrentLevel);

        // Continue twice while the panel hides: one level slides in.
        shell.Click("Canvas/Complete/Card/Continue");
        ui.OnClickNext();
        // Two levels exist during the slide, the old one leaving and the next arriving. A third
        // would mean that the second call had started another slide.
        Assert.Equal(2, CountLevels());
        shell.Host.Advance(1.2f);
        Assert.False(Shown("Complete"));
        Assert.True(first.IsDestroyed);
        Assert.Equal("Voltwise1", ui.LevelObject!.Name);
        // The slide has ended with the new level at height 0, the old one is destroyed and the
        // manager accepts input again.
        Assert.Equal(0f, ui.LevelObject.Transform.Position.Y, 3);
        Assert.Equal(1, CountLevels());
        Assert.True(GameMgr.Instance.IsReady());
    }

    [Fact]
    public void Every_level_can_be_finished_on_the_mode_screen_one_after_another()
    {
        var (shell, input, ui) = Open();
        shell.Click("Canvas/MainMenu/Card/Start");
        shell.Host.Advance(0.6f);
        var failures = new List<string>();
        for (var n = 1; n <= VoltwiseSolutionReplayTests.LevelCount; n++)
        {
            var level = n - 1;
            Assert.Equal("Voltwise" + level, ui.LevelObject!.Name);
            Play(input, shell, level);
            // The level counts as finished only if the panel shows and the counter has moved on by
            // exactly one.
            if (!shell.Host.RunUntil(() => Shown("Complete"), 6f) || ui.CurrentLevel != n + 1)
            {
                failures.Add($"level {level}: no completion (counter {ui.CurrentLevel})");
                // Later levels can only be reached through this one, so going on would just add
                // failures that follow from the first.
                break;
            }

            shell.Host.Advance(0.6f);
            shell.Click("Canvas/Complete/Card/Continue");
            shell.Host.Advance(1.2f);
        }

        Assert.Empty(failures);
        // Fifty levels starting from counter 1 leave 51; the stored counter is not wrapped back to
        // 1.
        Assert.Equal(51, shell.Preferences.GetInt(UIMgr.LevelKey));
    }

    [Fact]
    public void On_the_mode_screen_a_power_bank_waits_for_the_manager_and_its_full_bar_finishes_the_level()
    {
        // Counter 2 puts level file 1 on screen, the same file whose solution is read below.
        var (shell, input, ui) = Open(s => s.Preferences.SetInt(UIMgr.LevelKey, 2));
        var bank = ui.LevelObject!.GetComponentInChildren<PluginCtrl>()!;
        // The second step of this level's solution is the power bank's drag, used alone here to
        // test the refusal.
        var drag = VoltwiseSolutionReplayTests.Authoring(1)["solution"]![1]!;
        var from = VoltwiseSolutionReplayTests.Point(drag["from"]);
        var to = VoltwiseSolutionReplayTests.Point(drag["to"]);

        shell.Click("Canvas/MainMenu/Card/Start");
        shell.Host.Advance(0.6f);

        // While the manager is not ready (menu, slide) the bank takes no drag.
        GameMgr.Instance!.SetReady(false);
        input.Press(from).DragAlong([from, to], 0.1f).Wait(2).Release();
        Assert.False(bank.IsPluged);

        GameMgr.Instance.SetReady(true);
        // The refused drag left the bank where it was, so the whole stored solution still starts
        // from the right points.
        Play(input, shell, 1);
        Assert.True(bank.IsPluged);
        Assert.True(shell.Host.RunUntil(() => Shown("Complete"), 5f));
        Assert.Equal(3, ui.CurrentLevel);
    }

    [Fact]
    public void On_the_mode_screen_the_truck_picks_up_the_coins_in_its_lane_and_they_fly_to_the_counter()
    {
        var (shell, input, ui) = Open(s => s.Preferences.SetInt(UIMgr.LevelKey, 9));
        shell.Click("Canvas/MainMenu/Card/Start");
        shell.Host.Advance(0.6f);
        // The coins are collected before play, because their final scale is checked after they
        // have been picked up.
        var coins = ui.LevelObject!.Transform.Children.Where(c => c.SceneObject.CompareTag(Tags.Coin)).ToList();
        Assert.Equal(2, coins.Count);

        Play(input, shell, 8);
        shell.Host.Advance(2f);

        // The level itself pays 60 and each of the two coins adds CoinValue. A collected coin is
        // not removed but shrunk to zero scale.
        Assert.Equal(60 + (2 * LightCtrl.CoinValue), ui.TotalCoin);
        Assert.All(coins, c => Assert.Equal(0f, c.LocalScale.X, 3));
    }

    [Fact]
    public void The_level_grid_of_Voltwise_leads_to_the_mode_screen_and_Esc_leads_back()
    {
        var shell = new ShellRig(fixtureLevels: false);
        var button = shell.Find("Canvas/Menu/SelectLevel/Safe/Screen");
        // With the current level at the maximum, Play opens the level grid. Slideout goes first to
        // show that the button to the mode screen stays hidden for another mode.
        DataManager.GetGame(GameMode.Slideout)!.CurrentLevel = DataManager.GetGame(GameMode.Slideout)!.MaxLevel;
        shell.Play(GameMode.Slideout);
        Assert.True(shell.Shown("Canvas/Menu/SelectLevel"));
        Assert.False(button.ActiveInHierarchy);
        shell.Menu.OnCloseSelectLevel();

        DataManager.GetGame(GameMode.Voltwise)!.CurrentLevel = DataManager.GetGame(GameMode.Voltwise)!.MaxLevel;
        shell.Play(GameMode.Voltwise);
        shell.Host.Step();
        Assert.True(button.ActiveInHierarchy);
        shell.Click("Canvas/Menu/SelectLevel/Safe/Screen");
        shell.Host.Step(2);
        Assert.NotNull(SceneObject.FindObjectOfType<UIMgr>());

        shell.PressKey(Key.Escape);
        shell.Host.Step(2);
        Assert.NotNull(shell.Menu);
        // Finding no UIMgr shows that the mode screen has been left, not just covered by the menu.
        Assert.Null(SceneObject.FindObjectOfType<UIMgr>());
    }

    [Theory]
    [InlineData(-3, 1)]
    [InlineData(49, 49)]
    [InlineData(50, 50)]
    public void Stored_counters_are_read_back_and_bad_ones_fall_back_to_their_defaults(int stored, int expected)
    {
        var (_, _, ui) = Open(shell =>
        {
            shell.Preferences.SetInt(UIMgr.LevelKey, stored);
            // The coin counter is stored as text that is not a number, and has to read as 0.
            shell.Preferences.SetString(UIMgr.CoinKey, "lots");
        });
        Assert.Equal(expected, ui.CurrentLevel);
        Assert.Equal(0, ui.TotalCoin);
        // Turns the 1-based counter into a file number from 0 to 49: 1 gives 50 % 50 = 0, 49 gives
        // 98 % 50 = 48, and 50 gives 99 % 50 = 49.
        Assert.Equal("Voltwise" + ((expected + 49) % 50), ui.LevelObject!.Name);
    }

    /// <summary>
    /// ScreenPath takes the counter modulo 50, so 50 becomes Level0 and 51 becomes Level1. Resolve
    /// then steps back by one with wrap-around: Level1 is file 0 and Level0 is file 49. A path of
    /// another form passes through unchanged.
    /// </summary>
    [Fact]
    public void Level_numbers_wrap_every_fifty_onto_the_shell_s_level_files_the_first_onto_the_tutorial()
    {
        Assert.Equal("Levels/Level0", VoltwiseLevels.ScreenPath(50));
        Assert.Equal("Levels/Level1", VoltwiseLevels.ScreenPath(51));
        Assert.Equal("levels/voltwise/0", VoltwiseLevels.Resolve(VoltwiseLevels.ScreenPath(1)));
        Assert.Equal("levels/voltwise/49", VoltwiseLevels.Resolve(VoltwiseLevels.ScreenPath(50)));
        Assert.Equal("levels/voltwise/0", VoltwiseLevels.Resolve(VoltwiseLevels.ScreenPath(51)));
        Assert.Equal("levels/other/3", VoltwiseLevels.Resolve("levels/other/3"));
    }

    /// <summary>
    /// The halves go to the even neighbour: 2.5 down to 2, 3.5 up to 4 and -0.5 up to 0. Rounding
    /// away from zero would give 3, 4 and -1.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    public void The_count_up_rounds_halves_to_even(float value, int expected) => Assert.Equal(expected, UIMgr.RoundHalfEven(value));

    /// <summary>
    /// Counts the root objects that carry a ChargeLevel, leaving out destroyed ones that may still
    /// be listed.
    /// </summary>
    private static int CountLevels() =>
        GameLoop.Current!.Roots.Count(o => !o.IsDestroyed && o.GetComponent<ChargeLevel>() != null);
}
