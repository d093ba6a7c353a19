using System.CommandLine;
using Septet.Engine.Core;
using Septet.Engine.Hosting;

namespace Septet;

public static class Program
{
    public static int Main(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window at fixed 1/60 s frames." };
        var frames = new Option<int?>("--frames") { Description = "Exit after this many frames." };
        var dataDir = new Option<DirectoryInfo?>("--data-dir") { Description = "Folder for preferences and logs." };
        var scene = new Option<string>("--scene") { Description = "The scene to start in.", DefaultValueFactory = _ => "Loading" };

        var offline = new Option<bool>("--offline") { Description = "Start as if the internet connection were lost." };

        var root = new RootCommand("Septet: seven puzzle games behind one menu.") { headless, frames, dataDir, scene, offline };
        root.SetAction(parse =>
        {
            var frameLimit = parse.GetValue(frames);
            if (frameLimit is < 0)
            {
                Console.Error.WriteLine("--frames must be zero or more.");
                return 2;
            }

            var options = new LaunchOptions
            {
                Headless = parse.GetValue(headless),
                Frames = frameLimit,
                DataDirectory = parse.GetValue(dataDir)?.FullName,
                Scene = parse.GetValue(scene) ?? "Loading",
                Offline = parse.GetValue(offline),
            };
            return Launcher.Run(options);
        });

        return root.Parse(args).Invoke();
    }
}
