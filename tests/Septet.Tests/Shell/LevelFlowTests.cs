/*
 * Follows the menu from choosing a mode through playing and completing a level to the next one.
 * The tests set up the stored record first, then call the menu's handlers directly and advance the
 * host's clock. The usual wait is 0.6 s, because a level is swapped in half way through a
 * one-second transition. Results are read from the scene tree, the record and the recorded
 * analytics events. Level numbers start at zero in the code and in events, while the player sees
 * them one higher.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Rendering;
using Septet.Shell;

namespace Septet.Tests.Shell;

public class LevelFlowTests
{
    private const string GridPath = "Canvas/Menu/SelectLevel";
    private const string GamePlayPath = "Canvas/Menu/GamePlay";
    private const string CompletePath = "Canvas/Menu/Complete";

    /// <summary>
    /// Edits the record object that DataManager hands out, so call it before selecting the mode.
    /// MaxLevel is the index of the last level and not a count: 49 means fifty levels. A null max
    /// keeps the value the record already has.
    /// </summary>
    private static ShellRig RigWith(GameMode mode, int current, int? max = null)
    {
        var rig = new ShellRig();
        var game = DataManager.GetGame(mode)!;
        game.MaxLevel = max ?? game.MaxLevel;
        game.CurrentLevel = current;
        return rig;
    }

    [Fact]
    public void Selecting_a_mode_swaps_in_its_current_level_half_way_through_a_one_second_transition()
    {
        var rig = new ShellRig();
        rig.Menu.OnSelectGame(GameMode.Quench);
        Assert.Equal(["select_mode"], rig.Events());
        Assert.Equal("Quench", rig.Analytics.Events[0].Text("mode"));
        var transition = ScreenTransition.Current!;
        Assert.True(transition.IsPlaying);
        Assert.Equal((1f, 0.3f), (transition.Duration, transition.Size));

        // 0.45 s is just short of the half-way point at 0.5 s, so the old screen must still be in
        // place.
        rig.Host.Advance(0.45f);
        Assert.Null(rig.Menu.LevelObject);
        Assert.True(rig.Shown("Canvas/Menu/GameList"));

        // Now at 0.55 s: the swap is done, but the transition still has 0.45 s to run, which the
        // last assertion relies on.
        rig.Host.Advance(0.1f);
        var level = rig.Menu.LevelObject!;
        Assert.Equal("Fixture 0", level.Name);
        // This mode's level hangs under the gameplay panel, so a scale or offset picked up from
        // the canvas would show in the next two checks.
        Assert.Same(rig.Find(GamePlayPath).Transform, level.Transform.Parent);
        Assert.Equal(Vector3.One, level.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, level.Transform.Position);
        Assert.Equal("LEVEL 1", rig.Get<Septet.Engine.UI.Text>(GamePlayPath + "/Safe/Header/Level").Value);
        Assert.Equal("QUENCH", rig.Get<Septet.Engine.UI.Text>(GamePlayPath + "/Safe/Header/Mode").Value);
        Assert.False(rig.Shown("Canvas/Menu/GameList"));
        Assert.True(rig.Shown(GamePlayPath + "/Safe/Hint"));
        Assert.Equal(["select_mode", "play_game"], rig.Events());
        // The event carries the zero-based index "0" for the level whose header reads "LEVEL 1".
        Assert.Equal(("Quench", "0"), (rig.Analytics.Events[1].Text("mode"), rig.Analytics.Events[1].Text("level")));
        Assert.True(transition.IsPlaying);
    }

    /// <summary>
    /// These levels have no parent, so their position is a world position: Boltdrop sits one unit
    /// up, the other two at the origin. Of the three, Inkpath alone shows the hint control.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Boltdrop, 0f, 1f, false)]
    [InlineData(GameMode.Slideout, 0f, 0f, false)]
    [InlineData(GameMode.Inkpath, 0f, 0f, true)]
    public void Levels_of_other_modes_stay_at_the_root_at_their_place(GameMode mode, float x, float y, bool hint)
    {
        var rig = new ShellRig();
        rig.Play(mode);
        var level = rig.Menu.LevelObject!;
        Assert.Null(level.Transform.Parent);
        Assert.Equal(new Vector3(x, y, 0f), level.Transform.Position);
        Assert.Equal(hint, rig.Shown(GamePlayPath + "/Safe/Hint"));
    }

    [Fact]
    public void Loading_another_level_keeps_the_old_one_until_the_swap_and_a_second_request_in_between_is_ignored()
    {
        var rig = new ShellRig();
        rig.Play(GameMode.Brimful);
        var first = rig.Menu.LevelObject!;
        // Both requests arrive before the swap. The first one wins, so level 2 is loaded and the
        // request for 3 leaves no trace.
        rig.Menu.OnLoadGame(2);
        rig.Menu.OnLoadGame(3);
        rig.Host.Advance(0.4f);
        Assert.Same(first, rig.Menu.LevelObject);
        rig.Host.Advance(0.2f);
        Assert.True(first.IsDestroyed);
        Assert.Equal("Fixture 2", rig.Menu.LevelObject!.Name);
        // One event comes from the first Play and one from level 2; a third would mean the second
        // request had been carried out.
        Assert.Equal(2, rig.Analytics.Count("play_game"));
    }

    [Fact]
    public void A_mode_on_its_last_level_opens_the_grid_with_only_its_levels_and_their_states()
    {
        // Voltwise's last index is 49, so this record has reached the end and selecting the mode
        // opens the grid instead of a level.
        var rig = RigWith(GameMode.Voltwise, current: 49);
        rig.Menu.OnSelectGame(GameMode.Voltwise);
        // Waiting past the swap point shows that no level is loaded late behind the grid.
        rig.Host.Advance(0.6f);
        Assert.Null(rig.Menu.LevelObject);
        Assert.True(rig.Shown(GridPath));
        // The grid lies over the mode list, which stays active beneath it.
        Assert.True(rig.Shown("Canvas/Menu/GameList"));
        Assert.Equal("Voltwise", rig.Get<Septet.Engine.UI.Text>(GridPath + "/Safe/Title").Value);
        // The left number is the current index and the right one is the last index plus one: 49
        // and 49 + 1.
        Assert.Equal("49/50", rig.Get<Septet.Engine.UI.Text>(GridPath + "/Safe/Progress").Value);
        Assert.Equal("thumb_voltwise", rig.Get<Septet.Engine.UI.Image>(GridPath + "/Safe/Thumb").Sprite!.Name);
        var cells = rig.Menu.ListLevel;
        // The hundred cells serve all modes; those beyond the mode's fifty levels are switched off
        // and not removed, so the count stays the same.
        Assert.Equal(100, cells.Count);
        Assert.All(cells.Take(50), c => Assert.True(c.SceneObject.ActiveSelf));
        Assert.All(cells.Skip(50), c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.Equal("10", cells[9].TxtLevel!.Value);
        Assert.Equal(["select_mode"], rig.Events());
    }

    [ExpectsLoggedErrors("the fixture has no level 5, which selecting the mode opens first")]
    [Fact]
    public void Grid_cells_show_passed_current_and_locked_and_a_locked_cell_only_shows_the_notice()
    {
        var rig = RigWith(GameMode.Twistoff, current: 5);
        rig.Play(GameMode.Twistoff);
        rig.Menu.OnClickLevelList();
        // The order is unlocked, current, locked, and exactly one of the three is on in the cells
        // checked below.
        static (bool, bool, bool) Look(ItemLevel c) => (c.ObjUnlocked!.ActiveSelf, c.ObjCurrent!.ActiveSelf, c.ObjLock!.ActiveSelf);
        // Cells are compared with the current index 5: 4 is below it and passed, 5 is current, 6
        // is above it and locked.
        Assert.Equal((true, false, false), Look(rig.Menu.ListLevel[4]));
        Assert.Equal((false, true, false), Look(rig.Menu.ListLevel[5]));
        Assert.Equal((false, false, true), Look(rig.Menu.ListLevel[6]));

        rig.Menu.OnClickLevel(9);
        // The notice names the current level as the player sees it, 5 + 1 = 6, and not the clicked
        // level, which would be 10.
        Assert.Equal("Unlock Lv.6", rig.Get<Septet.Engine.UI.Text>("Canvas/Menu/Notice/Pill/Text").Value);
        rig.Host.Step();
        Assert.Equal("Show", rig.Get<Septet.Engine.Animation.Animator>("Canvas/Menu/Notice").CurrentStateName);
        Assert.True(rig.Shown("Canvas/Menu/Notice/Pill"));
        // Past the moment at which a swap would have happened, so the locked click really started
        // no load. The further 1.5 s lets the notice go away by itself.
        rig.Host.Advance(0.6f);
        Assert.Null(rig.Menu.LevelObject);
        rig.Host.Advance(1.5f);
        Assert.False(rig.Shown("Canvas/Menu/Notice/Pill"));

        // Level 2 lies below the current one, so it may be played again.
        rig.Menu.OnClickLevel(2);
        // The log text is matched literally; changing the wording in the menu breaks this check.
        Assert.True(Log.Contains("zo game : 2"));
        rig.Host.Advance(0.6f);
        Assert.Equal("Fixture 2", rig.Menu.LevelObject!.Name);
        Assert.Equal(2, rig.Menu.CacheLevel);
    }

    [Fact]
    public void The_grid_opens_with_the_current_levels_row_in_view_whatever_the_last_mode_scrolled_to()
    {
        // Index 60 is far enough down that the list has to scroll: with its row in view, the first
        // row is out of view, as checked below.
        var rig = RigWith(GameMode.Inkpath, current: 60);
        var scroll = rig.Get<Septet.Engine.UI.ScrollRect>("Canvas/Menu/SelectLevel/Safe/Scroll");
        // Compares screen heights. The view's size is in canvas units, so it is multiplied by the
        // scale factor before halving. A cell cut by the edge still counts while its centre is
        // inside.
        bool InView(int level)
        {
            var view = scroll.RectTransform;
            var cell = rig.Menu.ListLevel[level].SceneObject;
            var y = Septet.Engine.Testing.UiScript.ScreenCenterOf(cell).Y;
            var centre = Septet.Engine.Testing.UiScript.ScreenCenterOf(view.SceneObject).Y;
            var half = view.Size.Y * view.Canvas!.ScaleFactor / 2f;
            return y > centre - half && y < centre + half;
        }

        rig.Menu.OnSelectGame(GameMode.Inkpath);
        rig.Menu.OnShowSelectLevel();
        rig.Host.Step();
        Assert.True(InView(60));
        Assert.False(InView(0));

        rig.Menu.OnCloseSelectLevel();
        var slideout = DataManager.GetGame(GameMode.Slideout)!;
        // Sets both values to 3, so the mode is on its last level and selecting it opens the grid
        // straight away. Its four cells must be visible although the list was last scrolled down
        // to level 60.
        slideout.CurrentLevel = slideout.MaxLevel = 3;
        rig.Menu.OnSelectGame(GameMode.Slideout);
        rig.Host.Step();
        Assert.True(InView(0));
        Assert.True(InView(3));
    }

    /// <summary>
    /// With four shipped levels, index 10 has nothing to load and the grid opens (null), while
    /// index 2 exists and is loaded.
    /// </summary>
    [Theory]
    [InlineData(10, null)]
    [InlineData(2, 2)]
    public void A_stored_max_level_beyond_the_shipped_levels_opens_only_shipped_ones_and_keeps_the_record(int current, int? loads)
    {
        var rig = RigWith(GameMode.Slideout, current: current, max: 99);
        // Entry 6 is Slideout. A count of 4 means the indices 0 to 3, against a stored last index
        // of 99.
        rig.Menu.ListMode[6].LevelCount = 4;
        rig.Play(GameMode.Slideout);
        Assert.Equal(loads, rig.Menu.LevelObject == null ? null : rig.Menu.CacheLevel);
        // The mode does have levels, so the notice for an empty mode must not appear when the
        // stored index is too high.
        Assert.NotEqual("Slideout: coming soon!", rig.Get<Septet.Engine.UI.Text>("Canvas/Menu/Notice/Pill/Text").Value);
        if (loads == null)
        {
            Assert.True(rig.Shown("Canvas/Menu/SelectLevel"));
            Assert.Equal(4, rig.Menu.ListLevel.Count(c => c.SceneObject.ActiveSelf));
        }

        // Limiting the choice to shipped levels must not rewrite the record: 99 and the current
        // index come back unchanged.
        var record = DataManager.GetGame(GameMode.Slideout)!;
        Assert.Equal((99, current), (record.MaxLevel, record.CurrentLevel));
    }

    // Nothing stands on screen before a start straight into a level, so no wipe hides the swap: the level is up at once.
    [Fact]
    public void A_command_line_start_opens_its_level_on_the_first_frame()
    {
        var rig = new ShellRig();
        new Septet.Engine.Core.SceneObject("DirectStart").AddComponent<DirectStartRunner>().Request = new DirectStart(GameMode.Quench, 0);
        rig.Host.Step();
        Assert.NotNull(rig.Menu.LevelObject);
        Assert.True(rig.Shown(GamePlayPath));
    }

    [ExpectsLoggedErrors("the broken level is reported")]
    [Fact]
    public void A_broken_level_file_is_a_clear_notice_on_the_menu_and_ends_a_command_line_start()
    {
        var rig = new ShellRig();
        // The folder is created among the assets next to the test binaries, where the resource
        // path set below is looked up. The JSON breaks off inside an array, so the file is found
        // but cannot be parsed.
        var folder = Path.Combine(AppContext.BaseDirectory, "assets", "levels", "broken-test");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "0.json"), "{ \"name\": \"Broken\", \"components\": [ ");
        try
        {
            rig.Menu.ListMode[0].ResourcePath = "levels/broken-test";
            string? reported = null;
            // Registered before the first frame, so that the start finds it when its level fails
            // and the message ends up in the local variable.
            rig.Host.Loop.SetService(new StartProblems(p => reported = p));
            new Septet.Engine.Core.SceneObject("DirectStart").AddComponent<DirectStartRunner>().Request = new DirectStart(GameMode.Quench, 0);
            rig.Host.Advance(1f);
            Assert.Null(rig.Menu.LevelObject);
            // The report names the file, while the notice for the player names the mode and the
            // one-based level number.
            Assert.Contains("0.json", reported, StringComparison.Ordinal);
            Assert.Equal("Quench level 1 could not be loaded", rig.Get<Septet.Engine.UI.Text>("Canvas/Menu/Notice/Pill/Text").Value);
            Assert.True(Log.Contains("The level 'levels/broken-test/0' could not be loaded"));
        }
        finally
        {
            // Runs even when an assertion fails, so the broken level does not stay behind in the
            // shared assets folder.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Notices_cover_no_control_on_the_mode_list_or_the_grid()
    {
        var rig = RigWith(GameMode.Slideout, current: 3);
        var pill = rig.Get<Septet.Engine.UI.Image>("Canvas/Menu/Notice/Pill");
        // Waits 0.8 s so the notice is up, then collects the names of covered buttons, so a
        // failure lists them together. Buttons that cannot be pressed are skipped, since covering
        // them takes nothing from the player.
        void AssertCoversNoButton(string screen)
        {
            rig.Host.Advance(0.8f);
            Assert.True(rig.Shown("Canvas/Menu/Notice/Pill"), screen);
            var covered = new List<string>();
            foreach (var button in rig.Find("Canvas").GetComponentsInChildren<Septet.Engine.UI.Button>())
            {
                if (!button.IsInteractable())
                {
                    continue;
                }

                // Both rectangles are in window coordinates, so the pill and a button can be
                // compared although they hang under different parents.
                if (ScreenRects.Overlap(ScreenRects.Of(pill.RectTransform), ScreenRects.Of(button.RectTransform)))
                {
                    covered.Add(button.SceneObject.Name);
                }
            }

            Assert.True(covered.Count == 0, screen + ": " + string.Join(", ", covered));
        }

        // Without levels, selecting Brimful raises a notice and leaves the mode list on screen,
        // which is the situation to measure.
        rig.Menu.ListMode[2].HasLevels = false;
        rig.Menu.OnSelectGame(GameMode.Brimful);
        AssertCoversNoButton("mode list");
        rig.Menu.OnSelectGame(GameMode.Slideout);
        rig.Menu.OnShowSelectLevel();
        // With current level 3, index 9 is locked, so the click raises the notice over the grid.
        rig.Menu.OnClickLevel(9);
        AssertCoversNoButton("grid");
    }

    [Fact]
    public void A_stored_max_level_above_99_still_shows_a_hundred_cells()
    {
        // The record asks for 151 levels, more than there are cells. Current equals max, so
        // selecting the mode opens the grid at once.
        var rig = RigWith(GameMode.Slideout, current: 150, max: 150);
        rig.Menu.OnSelectGame(GameMode.Slideout);
        Assert.Equal(100, rig.Menu.ListLevel.Count(c => c.SceneObject.ActiveSelf));
    }

    [ExpectsLoggedErrors("the missing level is reported")]
    [Fact]
    public void A_missing_level_asset_leaves_the_player_on_the_menu_with_a_notice()
    {
        var rig = new ShellRig();
        // A missing file is treated differently from an unreadable one: the notice says "coming
        // soon!" and not that the level could not be loaded.
        rig.Menu.ListMode[2].ResourcePath = "levels/absent";
        rig.Play(GameMode.Brimful);
        Assert.Null(rig.Menu.LevelObject);
        Assert.True(rig.Shown("Canvas/Menu/GameList"));
        Assert.False(rig.Shown(GamePlayPath));
        Assert.Equal("Brimful: coming soon!", rig.Get<Septet.Engine.UI.Text>("Canvas/Menu/Notice/Pill/Text").Value);
        // play_game is logged for a level that really opened, so a failed load leaves just the
        // selection.
        Assert.Equal(["select_mode"], rig.Events());
    }

    [Fact]
    public void Completion_advances_the_mode_by_one_capped_saves_praises_and_logs()
    {
        var rig = RigWith(GameMode.Inkpath, current: 7);
        // Plays level 2 while the record stands at 7. Completion moves the record from 7 to 8, but
        // the event reports the level that was played, 2.
        rig.Menu.PlayLevel(GameMode.Inkpath, 2);
        rig.Host.Advance(0.6f);
        rig.Menu.OnShowComplete();
        Assert.Equal(8, DataManager.GetGame(GameMode.Inkpath)!.CurrentLevel);
        // Read straight after completion, with no separate save call, so completing must have
        // written the record itself.
        Assert.Contains("\"Inkpath\":{\"MaxLevel\":84,\"CurrentLevel\":8}", rig.StoredRecord);
        Assert.True(rig.Shown(CompletePath));
        Assert.True(rig.Shown(GamePlayPath));
        // The finished level stays in place behind the panel until the player moves on.
        Assert.NotNull(rig.Menu.LevelObject);
        Assert.Contains(rig.Get<Septet.Engine.UI.Text>(CompletePath + "/Card/Praise").Value, rig.Menu.ListExplain);
        var complete = rig.Analytics.Events[^1];
        Assert.Equal(("level_complete", "Inkpath", "2"), (complete.Name, complete.Text("mode"), complete.Text("level")));
        Assert.Equal("That\u2019s right!", rig.Menu.ListExplain[0]);
        Assert.Equal(7, rig.Menu.ListExplain.Count);
    }

    [Fact]
    public void On_the_last_levels_next_returns_to_the_grid_and_the_last_level_stays_current()
    {
        // Finishing index 2 moves the record to 3, which is the last index; there is no step
        // beyond it.
        var rig = RigWith(GameMode.Slideout, current: 2, max: 3);
        rig.Play(GameMode.Slideout);
        rig.Menu.OnShowComplete();
        Assert.Equal(3, DataManager.GetGame(GameMode.Slideout)!.CurrentLevel);

        rig.Menu.OnClickNextLevel();
        // No time is advanced here: going back to the grid happens within the call, unlike loading
        // a level.
        Assert.Null(rig.Menu.LevelObject);
        Assert.True(rig.Shown(GridPath));
        Assert.False(rig.Shown(CompletePath));

        rig.Menu.OnClickLevel(3);
        rig.Host.Advance(0.6f);
        Assert.Equal("Fixture 3", rig.Menu.LevelObject!.Name);
        rig.Menu.OnShowComplete();
        // 3 + 1 would pass the last index, so the value is held at 3.
        Assert.Equal(3, DataManager.GetGame(GameMode.Slideout)!.CurrentLevel);
    }

    [Fact]
    public void Next_level_loads_the_new_current_level()
    {
        var rig = new ShellRig();
        rig.Play(GameMode.Twistoff);
        // Completion raises the current index from 0 to 1, and that is what Next loads. The order
        // matters, because Next reads the record that completion has just changed.
        rig.Menu.OnShowComplete();
        rig.Menu.OnClickNextLevel();
        rig.Host.Advance(0.6f);
        Assert.Equal("Fixture 1", rig.Menu.LevelObject!.Name);
        Assert.False(rig.Shown(CompletePath));
        Assert.Equal("LEVEL 2", rig.Get<Septet.Engine.UI.Text>(GamePlayPath + "/Safe/Header/Level").Value);
    }
}
