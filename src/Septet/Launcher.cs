using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Platform;
using Septet.Shell;

namespace Septet;

/// <summary>Builds the host the options ask for and runs the game in it.</summary>
public static class Launcher
{
    /// <summary>The exit code of a run that stopped on an asset error (a missing or broken scene or prefab).</summary>
    public const int AssetErrorExit = 3;

    public static int Run(LaunchOptions options)
    {
        if (!options.Headless)
        {
            NativeHeap.Tune();
        }

        var engine = new EngineOptions
        {
            Headless = options.Headless,
            DataDirectory = options.DataDirectory,
            AssetRoot = options.AssetRoot ?? new EngineOptions().AssetRoot,
            CacheDirectory = options.Headless ? null : DataFolder.ResolveCache(options.CacheDirectory, options.DataDirectory),
        };
        LogRouter? router = null;
        void Prepare()
        {
            // A first start has no record of what it compiles: the first scene's code is compiled on a spare core.
            if (!options.Headless && !StartupJit.Replaying)
            {
                _ = Task.Run(() => CodeWarmup.ForScene(Path.Combine(engine.AssetRoot, "scenes", options.Scene + ".json")));
            }

            GameServices.Current = ChooseServices(options, engine);

            // The record lives in this run's preferences, whatever an earlier run in this process pointed it at.
            DataManager.Store = null;

            // The console shows what needs attention; the whole debug log goes to the data folder's log file.
            router = new LogRouter(Console.Out, options.Verbose, GameServices.Current.DataDirectory);
            Log.Echo = router;
        }

        try
        {
            if (options.Headless)
            {
                Prepare();
                return RunHeadless(options, engine);
            }

            // A window run makes its services while the window opens.
            return RunWindow(options, engine, Prepare);
        }
        finally
        {
            Log.Echo = null;
            if (router != null)
            {
                router.Dispose();

                // Lets the next run in this process (tests, tools) take the data folder.
                GameServices.Current.Release();
            }
        }
    }

    private static int RunHeadless(LaunchOptions options, EngineOptions engine)
    {
        var host = new HeadlessHost(engine);
        var failure = WatchScenes(host.Loop);
        GameScenes.Register(host.Loop);
        if (!host.LoadScene(options.Scene))
        {
            return Fail(failure);
        }

        AddDirectStart(options);

        // Frame by frame, so a scene that fails to load later (the loading screen opening a broken main scene) ends the run.
        var frames = options.Frames ?? 600;
        for (var i = 0; i < frames && failure.Problem == null; i++)
        {
            host.Step();
        }

        return failure.Problem == null ? 0 : Fail(failure);
    }

    private static int RunWindow(LaunchOptions options, EngineOptions engine, Action prepare)
    {
        var window = new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            SafeArea = options.SafeArea,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
        };
        var host = new WindowHost(window, engine) { WhileOpening = prepare };

        // The start's code compiled ahead of need stops at its goal: the first frame, or the level asked for.
        if (options.Start == null)
        {
            host.FirstFramePresented += StartupJit.End;
        }

        SceneFailure? failure = null;
        var code = host.Run(loop =>
        {
            failure = WatchScenes(loop, () => host.Stop(AssetErrorExit));
            GameScenes.Register(loop);
            if (!loop.Scenes.LoadNow(options.Scene))
            {
                return false;
            }

            AddDirectStart(options);

            return true;
        });
        return failure?.Problem != null ? Fail(failure) : code;
    }

    /// <summary>Records the first scene that cannot be loaded; <paramref name="stop"/> ends a window run.</summary>
    private static SceneFailure WatchScenes(GameLoop loop, Action? stop = null)
    {
        var failure = new SceneFailure();
        loop.Scenes.SceneFailed += (name, problem) =>
        {
            failure.Problem ??= problem;
            stop?.Invoke();
        };
        loop.SetService(new StartProblems(problem =>
        {
            failure.Problem ??= problem;
            stop?.Invoke();
        }));
        return failure;
    }

    private static int Fail(SceneFailure failure)
    {
        var problem = (failure.Problem ?? "a scene could not be loaded").ReplaceLineEndings(" ");
        Console.Error.WriteLine($"Asset error: {problem}");
        return AssetErrorExit;
    }

    /// <summary>The level start runs before the first frame, after the menu has built its grid.</summary>
    private static void AddDirectStart(LaunchOptions options)
    {
        if (options.Start is { } start)
        {
            new SceneObject("DirectStart").AddComponent<DirectStartRunner>().Request = start;
        }
    }

    /// <summary>Headless runs without a data folder keep everything in memory; otherwise the real doors.</summary>
    private static GameServices ChooseServices(LaunchOptions options, EngineOptions engine)
    {
        if (options.Headless && options.DataDirectory == null)
        {
            return new GameServices
            {
                AssetRoot = engine.AssetRoot,
                Reachability = new ReachabilitySwitch(new SimulatedReachability(true), options.Offline),
            };
        }

        var services = GameServices.CreateDefault(new PlatformOptions { DataDirectory = options.DataDirectory, Offline = options.Offline, AssetRoot = engine.AssetRoot });
        if (options.Start is not { Panel: not StartPanel.None } || services.Preferences is not MemoryPreferenceStore stored)
        {
            return services;
        }

        // A screenshot aid shows the player's progress but must change nothing stored: a copy in memory.
        var copy = MemoryPreferenceStore.CopyOf(stored);
        (services.Preferences as IDisposable)?.Dispose();
        (services.Analytics as IDisposable)?.Dispose();
        return new GameServices
        {
            AssetRoot = services.AssetRoot,
            Preferences = copy,
            Reachability = services.Reachability,
            UrlOpener = services.UrlOpener,
            NetworkSettings = services.NetworkSettings,
            Review = services.Review,
            Lifecycle = services.Lifecycle,
            AdSdk = services.AdSdk,
        };
    }

    private sealed class SceneFailure
    {
        public string? Problem { get; set; }
    }
}
