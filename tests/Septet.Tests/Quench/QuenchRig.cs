using System.Globalization;
using System.Text;
using Septet.Engine.Assets;
using Septet.Engine.Audio;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Testing;
using Septet.Engine.UI;
using Septet.Modes.Quench;
using Septet.Platform;
using Septet.Shell;

namespace Septet.Tests.Quench;

/// <summary>
/// A headless host with a canvas, the progress store and the menu's completion step, and one
/// Quench level on it; taps go through the real event system onto the bottles' and machine's buttons.
/// </summary>
internal sealed class QuenchRig : ModeRig<string>
{
    /// <summary>Longer than any pour, refill or finale, so a wait that reaches it means the level got stuck.</summary>
    private const int MaxWaitFrames = 600;

    private static readonly SoundType[] HeardTypes = [SoundType.Click, SoundType.Correct, SoundType.RotNuoc, SoundType.Complete];
    private static string? _fixtureRoot;
    private readonly Dictionary<AudioClip, SoundType> _clips = [];

    public QuenchRig()
    {
        Analytics = new MemoryAnalytics();
        GameServices.Current = new GameServices { Analytics = Analytics };
        DataManager.Store = new MemoryPreferenceStore();
        Host = new HeadlessHost(new EngineOptions { AssetRoot = FixtureRoot });
        Log.Clear();
        new SceneObject("Data").AddComponent<DataManager>();

        var sound = new SceneObject("Sound").AddComponent<SoundMgr>();
        sound.AudioCenter = sound.SceneObject.AddComponent<AudioSource>();
        var assets = Host.Loop.RequireService<AssetDatabase>();
        foreach (var type in HeardTypes)
        {
            var clip = assets.Load<AudioClip>("audio/" + type);
            _clips[clip] = type;
            sound.AllSound.Add(new Sound { Type = type, Audio = clip });
        }

    }

    /// <summary>
    /// The shipped assets, copied once per run to a folder where tests may add their own small levels.
    /// </summary>
    private static string FixtureRoot
    {
        get
        {
            if (_fixtureRoot == null)
            {
                var root = Path.Combine(Path.GetTempPath(), $"septet-quench-{Environment.ProcessId}");
                DeleteLeftovers();
                CopyTree(Path.Combine(AppContext.BaseDirectory, "assets"), root);
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(root, recursive: true);
                _fixtureRoot = root;
            }

            return _fixtureRoot;
        }
    }

    // The test host is often killed rather than ended, so ProcessExit never ran for earlier runs.
    private static void DeleteLeftovers()
    {
        foreach (var folder in Directory.EnumerateDirectories(Path.GetTempPath(), "septet-quench-*"))
        {
            if (int.TryParse(Path.GetFileName(folder)["septet-quench-".Length..], out var pid) && !IsRunning(pid))
            {
                try
                {
                    Directory.Delete(folder, recursive: true);
                }
                catch (IOException)
                {
                    // Another run may be clearing it at the same moment.
                }
                catch (UnauthorizedAccessException)
                {
                    // Not ours to clear.
                }
            }
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The effects played so far, in order (only the ones the mode plays).</summary>
    public IReadOnlyList<SoundType> Sounds
    {
        get
        {
            var backend = (NullAudioBackend)Host.Loop.RequireService<AudioSystem>().Backend;
            return [.. backend.OneShots.Select(s => _clips[s.Clip])];
        }
    }

    public override HeadlessHost Host { get; }

    public MemoryAnalytics Analytics { get; }

    public MenuCtrl Menu { get; private set; } = null!;

    public SceneObject Level { get; private set; } = null!;

    public LevelManager Manager { get; private set; } = null!;

    /// <summary>A level's stored shortest solution from its authoring document: "i>j" pours, "M>j" refills.</summary>
    public static IReadOnlyList<string> StoredSolution(int level) =>
        [.. AuthoringDocument("quench", level)["solution"]!.AsArray().Select(m => m!.GetValue<string>())];

    public override IReadOnlyList<string> SolutionSteps(int level) => StoredSolution(level);

    public override void PlayStep(string step) => Play(step);

    protected override bool Settled => !Manager.IsDrank;

    /// <summary>Opens a shipped level the way the menu does (its transition, its gameplay panel).</summary>
    public QuenchRig Load(int level) => LoadThroughMenu("levels/quench", level);

    /// <summary>
    /// Loads a small level made for a test: bottles as (capacity, contents, target or null) from left
    /// to right, and the machine if asked for.
    /// </summary>
    public QuenchRig Load(bool machine, params (int Capacity, int Contents, int? Target)[] bottles)
    {
        var json = new StringBuilder("""{ "name": "Level", "rect": { "SizeDelta": [1080, 1920], "AnchoredPosition": [0, 0] }, "components": [ { "type": "LevelManager", "HintText": "test" } ], "children": [""");
        for (var i = 0; i < bottles.Length; i++)
        {
            var (cap, contents, target) = bottles[i];
            var x = (i - ((bottles.Length - 1) / 2f)) * 240f;
            json.Append(CultureInfo.InvariantCulture, $$"""{ "name": "Bottle{{i}}", "prefab": "prefabs/quench/bottle", "position": [{{x}}, -420], "set": { "BottleBase": { "_capacity": {{cap}}, "_currentCapacity": {{contents}}, "_needCapacity": {{(target.HasValue ? "true" : "false")}}, "_trueCapacity": {{target ?? 0}} }, "TxtCapacity/Text": { "Value": "{{cap}} L" } } },""");
        }

        if (machine)
        {
            json.Append("""{ "name": "Machine", "prefab": "prefabs/quench/machine", "position": [0, 520] },""");
        }

        json.Length--;
        json.Append("] }");
        var folder = $"levels/quench-test/{Guid.NewGuid():N}";
        Directory.CreateDirectory(Path.Combine(FixtureRoot, folder));
        File.WriteAllText(Path.Combine(FixtureRoot, folder, "0.json"), json.ToString());
        return LoadThroughMenu(folder, 0);
    }

    private QuenchRig LoadThroughMenu(string resourcePath, int level)
    {
        // A menu with only what a Quench level touches: the mode entry, the gameplay panel and the hint panel.
        var menuPath = $"prefabs/quench-test/menu-{Guid.NewGuid():N}";
        Directory.CreateDirectory(Path.Combine(FixtureRoot, "prefabs", "quench-test"));
        File.WriteAllText(Path.Combine(FixtureRoot, menuPath + ".json"), $$"""
            { "name": "Canvas", "components": [ { "type": "Canvas" } ],
              "children": [
                { "name": "Menu", "components": [ { "type": "MenuCtrl",
                    "_listMode": [ { "Name": "Quench", "Game": "Quench", "ResourcePath": "{{resourcePath}}",
                        "Replay": "ResetInPlace", "Hint": "Text", "HintMessage": "OnShowLabel", "UnderGameplayPanel": true } ],
                    "_pnGamePlay": { "ref": "GamePlay" }, "_pnHint": { "ref": "Hint" }, "_txtHint": { "ref": "Hint/Text" } } ] },
                { "name": "GamePlay", "active": false, "rect": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0], "AnchoredPosition": [0, 0] } },
                { "name": "Hint", "active": false, "rect": { "SizeDelta": [900, 400], "AnchoredPosition": [0, 0] },
                  "children": [ { "name": "Text", "rect": { "SizeDelta": [860, 300], "AnchoredPosition": [0, 0] }, "components": [ { "type": "Text" } ] } ] } ] }
            """);
        var canvas = SceneObject.Instantiate(Host.Loop.RequireService<AssetDatabase>().Load<SceneObject>(menuPath));
        Menu = canvas.Transform.Find("Menu")!.SceneObject.GetComponent<MenuCtrl>()!;
        Host.Step();
        Menu.OnLoadGame(level);
        Host.Advance(MenuCtrl.SwapDelay);
        Host.Step();
        Level = Menu.LevelObject ?? throw new InvalidOperationException($"the menu did not open {resourcePath}/{level}");
        Manager = Level.GetComponent<LevelManager>() ?? throw new InvalidOperationException("the level has no LevelManager");
        Host.Step();
        return this;
    }

    public BottleBase Bottle(int index) => Find($"Bottle{index}").GetComponent<BottleBase>()!;

    public MachineWater Machine => Find("Machine").GetComponent<MachineWater>()!;

    public SceneObject Find(string path) =>
        Level.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"the level has no '{path}'");

    /// <summary>Taps a bottle as a player would: once its button takes taps (the lesson opens them one by one).</summary>
    public void TapBottle(int index) => TapWhenOpen(Find($"Bottle{index}/Button"));

    public void TapMachine() => TapWhenOpen(Find("Machine/Button"));

    /// <summary>Taps a bottle now, whether or not its button takes taps.</summary>
    public void TapNow(int index) => UiScript.Click(Host, Find($"Bottle{index}/Button"));

    private void TapWhenOpen(SceneObject target)
    {
        var button = target.GetComponent<Button>()!;
        for (var i = 0; i < MaxWaitFrames && !button.IsInteractable(); i++)
        {
            Host.Step();
        }

        UiScript.Click(Host, target);
    }

    /// <summary>Plays one stored move as its two taps and waits until the controller is ready again.</summary>
    public void Play(string move)
    {
        var parts = move.Split('>');
        var to = int.Parse(parts[1]);
        if (parts[0] == "M")
        {
            TapBottle(to);
            TapMachine();
        }
        else
        {
            TapBottle(int.Parse(parts[0]));
            TapBottle(to);
        }

        WaitIdle();
    }

    public void WaitIdle() => RunUntilSettled(MaxWaitFrames, "a pour or refill never ended");

    public void Seconds(float seconds) => Host.Advance(seconds);

    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
        }
    }
}
