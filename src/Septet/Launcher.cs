using Septet.Engine.Core;
using Septet.Engine.Hosting;

namespace Septet;

/// <summary>Builds the host the options ask for and runs the game in it.</summary>
public static class Launcher
{
    public static int Run(LaunchOptions options)
    {
        Log.Echo = Console.Out;
        var host = new HeadlessHost(new EngineOptions { Headless = true, DataDirectory = options.DataDirectory });
        GameScenes.Register(host.Loop);
        if (!host.LoadScene(options.Scene))
        {
            Console.Error.WriteLine($"Unknown scene '{options.Scene}'.");
            return 3;
        }

        host.Step(options.Frames ?? 600);
        return 0;
    }
}
