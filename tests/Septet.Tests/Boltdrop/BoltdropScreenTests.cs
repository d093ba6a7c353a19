/*
 * Drives the Boltdrop scene in a headless host and checks its screen from title to end panel. Each
 * test may first put a level number in the in-memory preferences, then loads the scene through
 * Open, passes the title through StartLevel and, where a win is needed, replays the stored pulls
 * through Win. The checks read scene objects by path, the live screen through UIManager.Instance,
 * and the same preferences object, which shows what the screen has saved. A level number must be
 * stored before Open to decide which level starts.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Rendering;
using Septet.Engine.Testing;
using Septet.Engine.UI;
using Septet.Modes.Boltdrop;
using Septet.Platform;

namespace Septet.Tests.Boltdrop;

/// <summary>The mode's own screen, from its scene document: title, levels, the staged end and the end panel.</summary>
public class BoltdropScreenTests
{
    private readonly MemoryPreferenceStore _prefs = new();
    private readonly HeadlessHost _host;

    public BoltdropScreenTests()
    {
        Log.Clear();
        Rand.Seed(5);
        // The services are replaced before the host and its scenes exist, so the screen reads and
        // writes _prefs, which the tests can seed and inspect.
        GameServices.Current = new GameServices { Preferences = _prefs };
        _host = new HeadlessHost();
        GameScenes.Register(_host.Loop);
    }

    private UIManager Screen => UIManager.Instance!;

    private string TextOf(string path) => Find(path).GetComponent<Text>()!.Value;

    /// <summary>
    /// The part before the first slash is looked up as a scene root and the rest from that root's
    /// transform: "Canvas/Safe/Title/Start" becomes "Canvas" and "Safe/Title/Start". The path
    /// therefore needs a root and at least one child. Going through the transform also reaches
    /// objects that are switched off, which the ActiveSelf checks depend on.
    /// </summary>
    private SceneObject Find(string path) => SceneObject.Find(path.Split('/')[0])!.Transform.Find(path[(path.IndexOf('/') + 1)..])!.SceneObject;

    private void Open()
    {
        Assert.True(_host.LoadScene("Boltdrop"));
        _host.Step();
    }

    private void StartLevel()
    {
        // The start button is hidden while the bar loads for a second and a half; 1.8 s leaves a
        // margin before the click.
        _host.Advance(1.8f);
        UiScript.Click(_host, Find("Canvas/Safe/Title/Start"));
        _host.Step(2);
    }

    /// <summary>Plays the level on screen by its stored pulls, as a player would, until the end panel opens.</summary>
    private void Win()
    {
        // The digits after the prefix are the zero-based level index, which also picks the
        // authoring document: "Boltdrop64" gives 64, while the screen calls that level 65.
        var index = int.Parse(Screen.LevelObject!.Name["Boltdrop".Length..], System.Globalization.CultureInfo.InvariantCulture);
        var input = new InputScript(_host);
        foreach (var pull in BoltdropRig.Pulls(BoltdropRig.AuthoringDocument("boltdrop", index), "solution"))
        {
            _host.Advance(pull.Wait);
            var key = Screen.LevelObject.Transform.Find(pull.Key)!;
            var p = new Vector2(key.Position.X, key.Position.Y);
            if (pull.Drag)
            {
                // The key is dragged to the target its own controller reports, so the gesture
                // follows the level's layout and not fixed coordinates.
                input.Press(p).DragTo(key.SceneObject.GetComponent<KeyDragCtrl>()!.TargetPoint, 6);
                input.Release();
            }
            else
            {
                input.Tap(p);
            }
        }

        // The last pull only sets things moving; the end panel opens once the outcome has played
        // out, so up to 14 s of game time are allowed.
        Assert.True(_host.RunUntil(() => Find("Canvas/Safe/EndTitle").ActiveSelf, 14f));
    }

    [Fact]
    public void The_title_loads_for_a_second_and_a_half_then_offers_level_one_and_the_couple()
    {
        Open();
        var bar = Find("Canvas/Safe/Title/LoadingBar/Fill").GetComponent<Image>()!;
        // Half of the 1.5 s load should fill half the bar; the range allows for whole frames.
        _host.Advance(0.75f);
        Assert.InRange(bar.FillAmount, 0.45f, 0.56f);
        Assert.False(Find("Canvas/Safe/Title/Start").ActiveSelf);
        _host.Advance(1f);
        Assert.False(Find("Canvas/Safe/Title/LoadingBar").ActiveSelf);
        Assert.Equal("Level 1", TextOf("Canvas/Safe/Title/LevelStart"));
        Assert.True(Find("Canvas/Safe/Title/Start").ActiveSelf);
        Assert.False(Find("Canvas/Safe/Title/Couple").ActiveSelf);
        // The couple is still hidden at 1.75 s and must be showing by 2.8 s, so it appears after
        // the start button does.
        _host.Advance(1.05f);
        Assert.True(Find("Canvas/Safe/Title/Couple").ActiveSelf);

        UiScript.Click(_host, Find("Canvas/Safe/Title/Start"));
        _host.Step(2);
        Assert.False(Find("Canvas/Safe/Title").ActiveSelf);
        Assert.Equal("Boltdrop0", Screen.LevelObject!.Name);
        Assert.Equal(Vector3.Zero, Screen.LevelObject.Transform.Position);
        Assert.Equal("Level 1", TextOf("Canvas/Safe/Hud/TopBar/Level"));
    }

    [Fact]
    public void A_won_level_moves_the_camera_to_the_couple_opens_next_and_stores_the_level()
    {
        Open();
        StartLevel();
        var level = Screen.LevelObject!.GetComponent<BoltdropLevel>()!;
        Win();
        Assert.Equal("LEVEL COMPLETE", TextOf("Canvas/Safe/EndTitle"));
        Assert.Equal("NEXT", TextOf("Canvas/Safe/Action/Label"));
        // The stored number is one-based and names the level to play next: winning Boltdrop0,
        // shown as level 1, stores 2.
        Assert.Equal(2, _prefs.GetInt(UIManager.LevelKey));
        var cam = Camera.Main!.Transform.Position;
        var m = level.Man!.Transform.Position;
        var w = level.Woman!.Transform.Position;
        // The camera should stop midway between the two and one unit above the man, compared to
        // one decimal place; its depth stays at -10 so the scene remains in view.
        Assert.Equal((m.X + w.X) / 2f, cam.X, 1);
        Assert.Equal(m.Y + 1f, cam.Y, 1);
        Assert.Equal(-10f, cam.Z, 3);

        UiScript.Click(_host, Find("Canvas/Safe/Action"));
        _host.Step(2);
        Assert.Equal("Boltdrop1", Screen.LevelObject!.Name);
        Assert.Equal("Level 2", TextOf("Canvas/Safe/Hud/TopBar/Level"));
        Assert.False(Find("Canvas/Safe/EndTitle").ActiveSelf);
        Assert.Equal(new Vector3(0f, 0f, -10f), Camera.Main.Transform.Position);
    }

    [Fact]
    public void A_lost_level_offers_replay_of_the_same_level_and_leaves_the_stored_level_alone()
    {
        // A stored 7 opens Boltdrop6. Starting away from the default level makes an unwanted reset
        // or advance of the number visible.
        _prefs.SetInt(UIManager.LevelKey, 7);
        Open();
        StartLevel();
        var level = Screen.LevelObject!.GetComponent<BoltdropLevel>()!;
        var woman = level.Woman!.Transform.Position;
        // Striking the woman directly brings about the loss without needing a losing order of
        // pulls.
        level.Woman.BeAttack();
        Assert.True(_host.RunUntil(() => Find("Canvas/Safe/EndTitle").ActiveSelf, 3f));
        Assert.Equal("LEVEL FAIL", TextOf("Canvas/Safe/EndTitle"));
        Assert.Equal("REPLAY", TextOf("Canvas/Safe/Action/Label"));
        Assert.Equal(woman.X, Camera.Main!.Transform.Position.X, 1);
        Assert.Equal(7, _prefs.GetInt(UIManager.LevelKey));

        UiScript.Click(_host, Find("Canvas/Safe/Action"));
        _host.Step(2);
        Assert.Equal("Boltdrop6", Screen.LevelObject!.Name);
        // The same name with a different object shows that replay builds the level anew and does
        // not reuse the lost one.
        Assert.NotSame(level.SceneObject, Screen.LevelObject);
    }

    [Fact]
    public void Esc_returns_to_the_menu_and_the_grid_button_opens_the_screen_again()
    {
        Open();
        StartLevel();
        // The key is held for one frame and then released, so it counts as a single press; the
        // further frames let the menu scene replace this one.
        UiScript.InputOf(_host).SetKey(Septet.Engine.Input.Key.Escape, true);
        _host.Step();
        UiScript.InputOf(_host).SetKey(Septet.Engine.Input.Key.Escape, false);
        _host.Step(3);
        var menu = Septet.Shell.MenuCtrl.Instance;
        Assert.NotNull(menu);
        Assert.Null(UIManager.Instance);

        menu.OnSelectGame(Septet.Shell.GameMode.Boltdrop);
        _host.Advance(0.6f);
        menu.OnShowSelectLevel();
        var button = SceneObject.Find("Canvas")!.Transform.Find("Menu/SelectLevel/Safe/Screen")!.SceneObject;
        Assert.True(button.ActiveInHierarchy);
        Assert.Equal("OWN SCREEN", button.GetComponentInChildren<Text>()!.Value);
        UiScript.Click(_host, button);
        _host.Step(3);
        Assert.NotNull(UIManager.Instance);
    }

    /// <summary>
    /// The rows fit a cycle of 66 numbers over 65 maps: 66 and 132 leave remainder 0 and play map
    /// 1, 67 and 133 leave 1 and play map 1 too, and 68 leaves 2. The first map thus comes twice in
    /// a row at each wrap.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(65, 65)]
    [InlineData(66, 1)]
    [InlineData(67, 1)]
    [InlineData(68, 2)]
    [InlineData(132, 1)]
    [InlineData(133, 1)]
    public void Level_numbers_past_the_last_map_start_again_from_the_first(int level, int asset) =>
        Assert.Equal(asset, UIManager.AssetNumber(level));

    [Fact]
    public void Winning_the_last_map_stores_66_which_plays_the_first_map_labelled_66()
    {
        _prefs.SetInt(UIManager.LevelKey, 65);
        Open();
        StartLevel();
        Assert.Equal("Boltdrop64", Screen.LevelObject!.Name);
        Win();
        // The stored number keeps counting past the last map; only the choice of map wraps, so the
        // label reads 66 over Boltdrop0.
        Assert.Equal(66, _prefs.GetInt(UIManager.LevelKey));
        UiScript.Click(_host, Find("Canvas/Safe/Action"));
        _host.Step(2);
        Assert.Equal("Boltdrop0", Screen.LevelObject!.Name);
        Assert.Equal("Level 66", TextOf("Canvas/Safe/Hud/TopBar/Level"));
    }
}
