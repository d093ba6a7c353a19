using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Platform;
using Septet.Shell;

namespace Septet;

/// <summary>Builds the host the options ask for and runs the game in it.</summary>
public static class Launcher
{
    public static int Run(LaunchOptions options)
    {
        Log.Echo = Console.Out;
        var engine = new EngineOptions { Headless = options.Headless, DataDirectory = options.DataDirectory };
        GameServices.Current = ChooseServices(options, engine);
        return options.Headless ? RunHeadless(options, engine) : RunWindow(options, engine);
    }

    private static int RunHeadless(LaunchOptions options, EngineOptions engine)
    {
        var host = new HeadlessHost(engine);
        GameScenes.Register(host.Loop);
        if (!host.LoadScene(options.Scene))
        {
            Console.Error.WriteLine($"Unknown scene '{options.Scene}'.");
            return 3;
        }

        AddDirectStart(options);

        host.Step(options.Frames ?? 600);
        return 0;
    }

    private static int RunWindow(LaunchOptions options, EngineOptions engine)
    {
        var window = new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            SafeArea = options.SafeArea,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
        };
        var host = new WindowHost(window, engine);
        return host.Run(loop =>
        {
            GameScenes.Register(loop);
            if (!loop.Scenes.LoadNow(options.Scene))
            {
                Console.Error.WriteLine($"Unknown scene '{options.Scene}'.");
                return false;
            }

            AddDirectStart(options);

            return true;
        });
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

        return GameServices.CreateDefault(new PlatformOptions { DataDirectory = options.DataDirectory, Offline = options.Offline, AssetRoot = engine.AssetRoot });
    }
}
