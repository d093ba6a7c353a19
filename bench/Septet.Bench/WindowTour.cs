using System.Collections;
using System.Globalization;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Rendering;
using Septet.Platform;
using Septet.Shell;

namespace Septet.Bench;

/// <summary>
/// One window run as a player makes it: the loading screen, the menu, then the heaviest shipped level of every
/// mode that has levels, one after another. Prints the process's resident memory after each step and its peak.
/// Run in a process of its own (a window opens once per process).
/// </summary>
public static class WindowTour
{
    private const float MenuSeconds = 3.5f;
    private const float LevelSeconds = 2.5f;

    /// <summary>
    /// Visits the levels given as MODE=LEVEL (chosen by the caller, so this process loads no other level); "--cache DIR"
    /// first keeps rasterised sprites in DIR (empty: a player's first run; filled by an earlier run: every later one).
    /// </summary>
    public static int Run(IReadOnlyList<string> args)
    {
        NativeHeap.Tune();

        string? cache = null;
        var levels = args;
        if (levels.Count >= 2 && levels[0] == "--cache")
        {
            cache = Path.GetFullPath(levels[1]);
            levels = [.. levels.Skip(2)];

            // As the game does, compiling what the last run needed on spare cores (a separate record: the tour's own).
            if (Environment.GetEnvironmentVariable("TOUR_NO_JIT_PROFILE") == null)
            {
                StartupJit.Begin(cache, "tour");
            }
        }

        var stops = new List<(GameMode Mode, int Level)>();
        foreach (var arg in levels)
        {
            var parts = arg.Split('=');
            stops.Add((Enum.Parse<GameMode>(parts[0]), int.Parse(parts[1], CultureInfo.InvariantCulture)));
        }

        // Who loads which assembly, for trimming what start-up pulls in.
        if (Environment.GetEnvironmentVariable("TOUR_LOADS") != null)
        {
            AppDomain.CurrentDomain.AssemblyLoad += (_, e) => Console.WriteLine($"LOAD {e.LoadedAssembly.GetName().Name}\n{Environment.StackTrace}");
        }

        var data = Path.Combine(Path.GetTempPath(), $"septet-tour-{Environment.ProcessId}");
        var engine = new EngineOptions { Headless = false, CacheDirectory = cache };
        GameServices.Current = GameServices.CreateDefault(new PlatformOptions { DataDirectory = data, Offline = false, AssetRoot = engine.AssetRoot });
        var host = new WindowHost(new WindowOptions { Width = 540, Height = 960 }, engine);
        host.FirstFramePresented += StartupJit.End;
        var code = host.Run(loop =>
        {
            GameScenes.Register(loop);
            if (!loop.Scenes.LoadNow(GameScenes.Loading))
            {
                return false;
            }

            var tour = new SceneObject("Tour");
            SceneObject.DontDestroyOnLoad(tour);
            var guide = tour.AddComponent<Guide>();
            guide.Stops = stops;
            guide.Stop = () => host.Stop(0);
            return true;
        });
        Directory.Delete(data, recursive: true);
        return code;
    }

    internal static (double Resident, double Peak) Memory()
    {
        double rss = 0, hwm = 0;
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                rss = Kb(line);
            }
            else if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                hwm = Kb(line);
            }
        }

        return (rss / 1024, hwm / 1024);

        static double Kb(string line) => double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
    }

    private sealed class Guide : Component
    {
        public Action Stop { get; set; } = () => { };

        public List<(GameMode Mode, int Level)> Stops { get; set; } = [];

        protected override void Start() => StartCoroutine(Walk());

        private static void Report(string step)
        {
            var (rss, peak) = Memory();
            var gc = GC.GetGCMemoryInfo();
            var gpu = GameLoop.Current?.GetService<IRenderBackend>() as RaylibRenderBackend;
            // The process's mappings at each step, to tell the runtime's, the driver's and our own memory apart.
            if (Environment.GetEnvironmentVariable("TOUR_SMAPS") is { } dir)
            {
                File.WriteAllText(Path.Combine(dir, step.Replace("/", "_", StringComparison.Ordinal) + ".smaps"), File.ReadAllText("/proc/self/smaps"));
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"tour {step} resident {rss:F1} peak {peak:F1} managed {gc.HeapSizeBytes / 1048576.0:F1} committed {gc.TotalCommittedBytes / 1048576.0:F1} frag {gc.FragmentedBytes / 1048576.0:F1} gen0s {GC.CollectionCount(0)} gen2s {GC.CollectionCount(2)} allocated {GC.GetTotalAllocatedBytes() / 1048576.0:F1} textures {(gpu?.TextureBytes ?? 0) / 1048576.0:F1}"));
        }

        private IEnumerator Walk()
        {
            yield return new WaitUntil(() => MenuCtrl.Instance != null);
            yield return new WaitForSeconds(MenuSeconds);
            Report("menu");
            using var ticks = Environment.GetEnvironmentVariable("TOUR_ALLOC") != null ? new AllocTicks() : null;
            foreach (var (mode, level) in Stops)
            {
                ticks?.TakeTop(0);
                MenuCtrl.Instance!.PlayLevel(mode, level);
                yield return new WaitForSeconds(LevelSeconds);
                if (ticks != null)
                {
                    Console.WriteLine($"alloc {mode}/{level}\n    {ticks.TakeTop(12)}");
                }

                Report($"{mode}/{level}");
            }

            Stop();
        }
    }
}
