using Septet.Engine.Core;
using Septet.Engine.Hosting;

namespace Septet.Platform;

/// <summary>
/// The platform implementations the game runs with, chosen once at start-up and reached through
/// <see cref="Current"/>. Every property defaults to an in-memory or harmless implementation, so a test
/// names only what it wants to watch: <c>GameServices.Current = new GameServices { Analytics = log };</c>
/// </summary>
public sealed class GameServices
{
    public const string AdSettingsPath = "settings/ads.json";

    private static GameServices? _current;
    private IAdSdk? _adSdk;
    private readonly IReachability _reachability = new ReachabilitySwitch(new SimulatedReachability(true));

    /// <summary>The services of this run; an in-memory set until start-up or a test sets its own.</summary>
    public static GameServices Current
    {
        get => Volatile.Read(ref _current) ?? CreateFallback();
        set => Volatile.Write(ref _current, value);
    }

    /// <summary>The data folder, or null for in-memory services.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Why progress is not saved this run (an unusable data folder, another copy of the game), or null.</summary>
    public string? NotSavingReason { get; init; }

    public IPreferenceStore Preferences { get; init; } = new MemoryPreferenceStore();

    public IAnalytics Analytics { get; init; } = new MemoryAnalytics();

    public IReachability Reachability
    {
        get => _reachability;
        init => _reachability = value;
    }

    public IUrlOpener UrlOpener { get; init; } = new RefusingOpener();

    public INetworkSettingsOpener NetworkSettings { get; init; } = new RefusingOpener();

    public IReviewService Review { get; init; } = new InGameReviewService();

    /// <summary>
    /// The app pause/resume source for loops that have none of their own (headless runs, tests); a window
    /// host's loop service takes precedence.
    /// </summary>
    public IAppLifecycle Lifecycle { get; init; } = new AppLifecycle();

    /// <summary>The ad SDK; by default a local network that loads at once and never fails.</summary>
    public IAdSdk AdSdk
    {
        get => _adSdk ?? LazyInitializer.EnsureInitialized(ref _adSdk, () => new LocalAdNetwork(AdNetworkSettings.Reliable, Reachability));
        init => _adSdk = value;
    }

    /// <summary>The embedded ad network when that is the SDK in use (its screens are drawn by the game).</summary>
    public LocalAdNetwork? LocalAds => AdSdk as LocalAdNetwork;

    /// <summary>The path of an asset settings file, for settings that live beside the assets.</summary>
    public string AssetRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Flips the simulated loss of connection (the developer key); false when reachability cannot be switched.</summary>
    public bool ToggleOffline()
    {
        if (Reachability is not ReachabilitySwitch s)
        {
            return false;
        }

        var offline = s.Toggle();
        Log.Info(offline ? "Connection: simulated offline." : "Connection: simulation ended.");
        return true;
    }

    /// <summary>The real implementations: files in the data folder, the OS network state and openers, the local ad network.</summary>
    public static GameServices CreateDefault(PlatformOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var dir = DataFolder.Resolve(options.DataDirectory);
        var reachability = new ReachabilitySwitch(new NetworkReachability(), options.Offline);
        var adSettings = AdNetworkSettings.Load(Path.Combine(options.AssetRoot, AdSettingsPath));
        IPreferenceStore preferences;
        IAnalytics analytics;
        string? notSaving = null;
        string? usedDir = dir;
        if (DataFolder.Problem(dir) is { } problem)
        {
            // A bad --data-dir is refused before this; the OS's own folder being unusable must not stop the game.
            notSaving = $"the data folder {dir} cannot be used ({problem})";
            Log.Warning($"Progress will not be saved: {notSaving}.");
            preferences = new MemoryPreferenceStore();
            analytics = new MemoryAnalytics();
            usedDir = null;
        }
        else
        {
            var store = new FilePreferenceStore(dir);
            notSaving = store.ReadOnlyReason;
            preferences = store;
            analytics = new FileAnalytics(dir);
        }

        return new GameServices
        {
            DataDirectory = usedDir,
            NotSavingReason = notSaving,
            AssetRoot = options.AssetRoot,
            Preferences = preferences,
            Analytics = analytics,
            Reachability = reachability,
            UrlOpener = new OsUrlOpener(),
            NetworkSettings = new OsNetworkSettingsOpener(),
            Review = new InGameReviewService(),
            Lifecycle = new AppLifecycle(),
            AdSdk = new LocalAdNetwork(adSettings, reachability),
        };
    }

    /// <summary>Closes what holds files open (the preference lock, the analytics file, the ad network's thread).</summary>
    public void Release()
    {
        (Preferences as IDisposable)?.Dispose();
        (Analytics as IDisposable)?.Dispose();
        if (_adSdk is IDisposable ads)
        {
            ads.Dispose();
        }
    }

    private static GameServices CreateFallback()
    {
        var created = new GameServices();
        return Interlocked.CompareExchange(ref _current, created, null) ?? created;
    }
}
