using System.Text.Json.Nodes;
using Septet.Engine.Assets;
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
internal sealed class QuenchRig
{
    /// <summary>Longer than any pour, refill or finale, so a wait that reaches it means the level got stuck.</summary>
    private const int MaxWaitFrames = 600;

    public QuenchRig(bool withMenu = true)
    {
        Analytics = new MemoryAnalytics();
        GameServices.Current = new GameServices { Analytics = Analytics };
        DataManager.Store = new MemoryPreferenceStore();
        Host = new HeadlessHost();
        Log.Clear();
        new SceneObject("Data").AddComponent<DataManager>();
        if (withMenu)
        {
            Menu = new SceneObject("Menu").AddComponent<MenuCtrl>();
        }

        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }

    public MemoryAnalytics Analytics { get; }

    public MenuCtrl? Menu { get; }

    public Canvas Canvas { get; }

    public SceneObject Level { get; private set; } = null!;

    public LevelManager Manager { get; private set; } = null!;

    public static string RepositoryRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Septet.slnx")))
                {
                    return dir.FullName;
                }
            }

            throw new InvalidOperationException("tests run outside the repository");
        }
    }

    /// <summary>A level's stored shortest solution from its authoring document: "i>j" pours, "M>j" refills.</summary>
    public static IReadOnlyList<string> StoredSolution(int level)
    {
        var path = Path.Combine(RepositoryRoot, "src", "Septet.LevelForge", "authoring", "quench", $"{level}.json");
        var json = JsonNode.Parse(File.ReadAllText(path))!;
        return [.. json["solution"]!.AsArray().Select(m => m!.GetValue<string>())];
    }

    public QuenchRig Load(int level)
    {
        var asset = Host.Loop.RequireService<AssetDatabase>().Load<SceneObject>($"levels/quench/{level}");
        return Place(asset);
    }

    public QuenchRig Place(SceneObject asset)
    {
        Level = SceneObject.Instantiate(asset, Canvas.Transform);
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

    public void WaitIdle()
    {
        for (var i = 0; i < MaxWaitFrames && Manager.IsDrank; i++)
        {
            Host.Step();
        }

        Assert.False(Manager.IsDrank, "a pour or refill never ended");
    }

    public void Seconds(float seconds) => Host.Advance(seconds);
}
