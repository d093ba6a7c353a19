using Septet.Ads;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Input;
using Septet.Engine.Rendering;
using Septet.Engine.Testing;
using Septet.Platform;
using Septet.Shell;
using Septet.Tests.Ads;

namespace Septet.Tests.Shell;

/// <summary>
/// A headless game on the real scenes with in-memory doors. Levels come from the fixture under
/// assets/levels/test, so the tests do not depend on which modes have shipped their levels.
/// </summary>
internal sealed class ShellRig
{
    public const string FixturePath = "levels/test";

    private bool _adsStarted;

    /// <param name="drawn">Frames are drawn (as in the window) rather than skipped as headless runs do.</param>
    public ShellRig(string? storedRecord = null, bool startInMain = true, bool fixtureLevels = true, IAdSdk? adSdk = null, bool drawn = false, string? notSaving = null)
    {
        Log.Clear();
        Rand.Seed(7);
        if (storedRecord != null)
        {
            Preferences.SetString("game-data", storedRecord);
        }

        Services = new GameServices { Preferences = Preferences, Analytics = Analytics, Reachability = Reachability, Review = Review, UrlOpener = Urls, NetworkSettings = Settings, AdSdk = adSdk ?? Ads, NotSavingReason = notSaving };
        GameServices.Current = Services;
        AdBuildSettings.Current = AdsRig.TestSettings;
        DataManager.Store = null;
        Host = new HeadlessHost();
        Host.Loop.RequireService<RenderSystem>().SkipsDrawing = !drawn;
        GameScenes.Register(Host.Loop);
        Assert.True(Host.LoadScene(startInMain ? GameScenes.Main : GameScenes.Loading));
        Host.Step();
        if (startInMain && fixtureLevels)
        {
            UseFixtureLevels();
        }
    }

    public HeadlessHost Host { get; }

    public MemoryPreferenceStore Preferences { get; } = new();

    public MemoryAnalytics Analytics { get; } = new();

    public ReachabilitySwitch Reachability { get; } = new(new SimulatedReachability(true));

    public InGameReviewService Review { get; } = new();

    public RecordingOpener Urls { get; } = new();

    public RecordingOpener Settings { get; } = new();

    public GameServices Services { get; }

    /// <summary>The ad SDK: nothing is ready until a test says so.</summary>
    public FakeAdSdk Ads { get; } = new();

    public MenuCtrl Menu => MenuCtrl.Instance ?? throw new InvalidOperationException("No menu.");

    public GameData Data => DataManager.Data;

    public string StoredRecord => Preferences.GetString("game-data");

    /// <summary>Makes a rewarded ad ready; <see cref="PayReward"/> then pays the request that showed it.</summary>
    public void ReadyReward()
    {
        if (!_adsStarted)
        {
            _adsStarted = true;
            Ads.RaiseInitialized();
            Host.Step(2);
        }

        Ads.RewardedReady = true;
    }

    public void PayReward()
    {
        Ads.Raise(nameof(FakeAdSdk.RewardedReceived));
        Host.Step(2);
    }

    public void UseFixtureLevels()
    {
        foreach (var mode in Menu.ListMode)
        {
            mode.ResourcePath = FixturePath;
            mode.HasLevels = true;
            mode.LevelCount = MenuCtrl.GridCells;
        }
    }

    public SceneObject Find(string path)
    {
        var slash = path.IndexOf('/');
        var root = SceneObject.Find(slash < 0 ? path : path[..slash]) ?? throw new InvalidOperationException($"No '{path}'.");
        return slash < 0 ? root : root.Transform.Find(path[(slash + 1)..])?.SceneObject ?? throw new InvalidOperationException($"No '{path}'.");
    }

    public bool Shown(string path) => Find(path).ActiveInHierarchy;

    public T Get<T>(string path)
        where T : Component => Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on '{path}'.");

    public void Click(string path) => UiScript.Click(Host, Find(path));

    public void PressKey(Key key)
    {
        var input = UiScript.InputOf(Host);
        input.BeginFrame();
        input.SetKey(key, true);
        Host.Step();
        input.BeginFrame();
        input.SetKey(key, false);
        Host.Step();
    }

    /// <summary>The names of the analytics events logged so far, in order.</summary>
    public List<string> Events() => [.. Analytics.Names];

    /// <summary>Selects a mode and lets the level swap (half-way through the transition) happen.</summary>
    public void Play(GameMode mode)
    {
        Menu.OnSelectGame(mode);
        Host.Advance(0.6f);
    }

    public void Load(int level)
    {
        Menu.OnLoadGame(level);
        Host.Advance(0.6f);
    }

}
