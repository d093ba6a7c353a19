using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using nkast.Aether.Physics2D.Dynamics;
using Septet.Engine.Animation;
using Septet.Engine.Assets;
using Septet.Engine.Audio;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Rendering;
using Septet.Shell;
using Septet.Tests.Shell;

namespace Septet.Bench;

/// <summary>
/// The shipped game in its real main scene: resident memory with every asset loaded, then for each mode's
/// heaviest level the first frames after it opens (warm-up, JIT), idle frames per second once warm, the engine's
/// physics step against the library stepping the same world, bytes allocated per steady frame on all threads
/// (ours beside the physics library's) and the time to instantiate the level; last, the heaviest level with 100
/// dynamic circles added, measured while they are awake.
/// </summary>
public static class LevelsBench
{
    private const int WarmFrames = 600;
    private const int AllocFrames = 600;
    private const int TimedFrames = 35_000;
    private const int Loads = 21;

    private static readonly (GameMode Mode, string Folder)[] Modes =
    [
        (GameMode.Quench, "quench"),
        (GameMode.Inkpath, "inkpath"),
        (GameMode.Slideout, "slideout"),
        (GameMode.Voltwise, "voltwise"),
        (GameMode.Boltdrop, "boltdrop"),
        (GameMode.Twistoff, "twistoff"),
    ];

    public static void Run()
    {
        Memory();
        Console.WriteLine("levels: each mode's heaviest shipped level in the main scene, idle (min/median/max over rounds)");
        Console.WriteLine($"  {"level",-14} {"objects",7} {"warm-up µs/fr",13} {"frames/s",24} {"physics µs/step engine | raw | ratio",37} {"B/fr ours",9} {"B/fr lib",8} {"inst. ms",8}");
        foreach (var (mode, folder) in Modes)
        {
            var (level, objects) = Heaviest(folder);
            if (level < 0)
            {
                continue;
            }

            var rig = Enter(mode, level, out var warmUp);
            var fps = FramesPerSecond(rig.Host, TimedFrames);
            var (engineStep, rawStep) = PhysicsSideBySide(rig.Host);
            var (ours, library) = AllocationPerFrame(rig.Host);
            var instantiate = InstantiateMs(rig, $"levels/{folder}/{level}");
            Console.WriteLine($"  {folder + "/" + level,-14} {objects,7} {warmUp,13:F1} {Spread(fps, "F0"),24} {engineStep,14:F2} | {rawStep,6:F2} | {engineStep / rawStep,5:F2} {ours,9:F1} {library,8:F1} {instantiate,8:F2}");
        }

        Console.WriteLine($"  warm-up: the first {WarmFrames} frames after the level opened (JIT and first uses), reported apart from the warm rounds");
        Console.WriteLine("  goals: ≥ 20,000 frames/s without dynamic bodies, physics ≤ 1.3× the library, 0 B/frame ours, instantiate < 5 ms");
        WithDynamicBodies();
        TwistoffAllDynamic();
    }

    // Every Boltdrop level left idle once it opened: characters that pace or patrol keep bodies moving.
    internal static void BoltdropIdle()
    {
        Console.WriteLine("boltdrop: bytes per steady idle frame, every level (ours beside the library's)");

        // A first pass opens every level, so sprites decoded on workers the first time they show are done with.
        for (var level = 0; level < 65; level++)
        {
            Enter(GameMode.Boltdrop, level);
        }

        var worst = (Level: -1, Ours: 0.0);
        var allocating = 0;
        for (var level = 0; level < 65; level++)
        {
            var rig = Enter(GameMode.Boltdrop, level);
            var (ours, library) = AllocationPerFrame(rig.Host);
            if (ours > 0.5 || library > 0.5)
            {
                allocating++;
                Console.WriteLine($"  boltdrop/{level,-3} {ours,8:F1} B/frame ours {library,8:F1} B/frame library");
            }

            if (ours > worst.Ours)
            {
                worst = (level, ours);
            }
        }

        Console.WriteLine($"  {allocating} of 65 levels allocate; most ours {worst.Ours:F1} B/frame (level {worst.Level}); goal 0 B");
    }

    // The heaviest Twistoff board with every piece let go at once: each hangs on its screws, swings or falls.
    internal static void TwistoffAllDynamic()
    {
        var (level, _) = Heaviest("twistoff");
        var rig = Enter(GameMode.Twistoff, level);
        rig.Host.Step(WarmFrames);
        foreach (var body in rig.Menu.LevelObject!.GetComponentsInChildren<Septet.Engine.Physics.Rigidbody2D>())
        {
            body.BodyType = Septet.Engine.Physics.RigidbodyType2D.Dynamic;
        }

        // The first seconds after the release, while pieces swing and fall, are the heavy ones.
        var rates = FramesPerSecond(rig.Host, 3_000);
        var (ours, library) = AllocationPerFrame(rig.Host);
        Console.WriteLine($"  twistoff/{level} every piece dynamic: {Spread(rates, "F0")} frames/s (goal ≥ 3,000), {ours:F1} B/frame ours, {library:F1} B/frame library");
    }

    // Resident set of the process once the main scene runs and every sprite, clip, animation, prefab and level is loaded.
    private static void Memory()
    {
        var rig = new ShellRig(fixtureLevels: false);
        var assets = rig.Host.Loop.RequireService<AssetDatabase>();
        var root = assets.Root;
        var counts = new Dictionary<string, int>();
        var sceneOnly = ResidentMegabytes();
        void LoadAll(string folder, string pattern, Func<string, object> load)
        {
            var dir = Path.Combine(root, folder);
            var n = 0;
            foreach (var file in Directory.EnumerateFiles(dir, pattern, SearchOption.AllDirectories))
            {
                // Sidecar metadata beside a sprite is not an asset of its own.
                if (file.EndsWith(".svg.json", StringComparison.Ordinal))
                {
                    continue;
                }

                var path = Path.ChangeExtension(Path.GetRelativePath(root, file), null).Replace(Path.DirectorySeparatorChar, '/');
                load(path);
                n++;
            }

            counts[folder] = n;
        }

        LoadAll("sprites", "*.svg", p => assets.Load<Sprite>(p));
        LoadAll("audio", "*.json", p => assets.Load<AudioClip>(p));
        LoadAll("anim", "*.json", p => assets.Load<AnimatorController>(p));
        LoadAll("prefabs", "*.json", p => assets.Load<SceneObject>(p));
        LoadAll("levels", "*.json", p => assets.Load<SceneObject>(p));
        rig.Host.Step(60);
        var loaded = string.Join(", ", counts.Select(c => $"{c.Value} {c.Key}"));
        var all = ResidentMegabytes();
        Console.WriteLine($"memory: main scene running, every asset loaded once ({loaded})");
        Console.WriteLine($"  working set {all:F1} MB (main scene alone {sceneOnly:F1} MB), managed heap {GC.GetTotalMemory(false) / 1048576.0:F1} MB (goal < 200 MB resident)");
        GC.KeepAlive(assets);
    }

    private static double ResidentMegabytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64 / 1048576.0;
    }

    /// <summary>The level of a mode whose document builds the most objects.</summary>
    internal static (int Level, int Objects) Heaviest(string folder)
    {
        // Level documents name the game's components: its assembly must be loaded before they are read.
        _ = typeof(MenuCtrl).Assembly;
        _ = new HeadlessHost();
        var best = (Level: -1, Objects: -1);
        for (var level = 0; ; level++)
        {
            var path = $"levels/{folder}/{level.ToString(CultureInfo.InvariantCulture)}";
            if (!AssetDatabase.Current!.Exists<SceneObject>(path))
            {
                break;
            }

            var n = Count(Resources.Load<SceneObject>(path)!.Transform);
            if (n > best.Objects)
            {
                best = (level, n);
            }
        }

        return best;
    }

    private static int Count(Transform t)
    {
        var n = 1;
        for (var i = 0; i < t.ChildCount; i++)
        {
            n += Count(t.GetChild(i));
        }

        return n;
    }

    /// <summary>A fresh game in the main scene with the level placed by the menu, its transition and intro played out.</summary>
    private static ShellRig Enter(GameMode mode, int level) => Enter(mode, level, out _);

    private static ShellRig Enter(GameMode mode, int level, out double warmUpMicroseconds)
    {
        var rig = new ShellRig(fixtureLevels: false);
        rig.Play(mode);
        rig.Load(level);
        var watch = Stopwatch.StartNew();
        rig.Host.Step(WarmFrames);
        warmUpMicroseconds = watch.Elapsed.TotalMicroseconds / WarmFrames;
        if (rig.Menu.LevelObject == null || rig.Menu.CacheLevel != level)
        {
            throw new InvalidOperationException($"{mode} level {level} did not load");
        }

        return rig;
    }

    private static string Spread(double[] values, string format) =>
        $"{values.Min().ToString(format, CultureInfo.InvariantCulture)}/{values[values.Length / 2].ToString(format, CultureInfo.InvariantCulture)}/{values.Max().ToString(format, CultureInfo.InvariantCulture)}";

    /// <summary>
    /// Microseconds per fixed step: the engine's step (transform sync, the library's step, write-back, trigger
    /// checks, callbacks) and the library stepping the same world by itself, taken in turn so noise falls on both.
    /// </summary>
    private static (double Engine, double Raw) PhysicsSideBySide(HeadlessHost host, int steps = 4000)
    {
        host.Loop.MakeCurrent();
        var world = AetherWorldOf(host.Loop);
        for (var i = 0; i < steps / 10; i++)
        {
            Engine.Physics.Physics2D.Simulate(GameLoop.FixedStep);
            world.Step(GameLoop.FixedStep);
        }

        long engine = 0, raw = 0;
        for (var i = 0; i < steps; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            Engine.Physics.Physics2D.Simulate(GameLoop.FixedStep);
            var t1 = Stopwatch.GetTimestamp();
            world.Step(GameLoop.FixedStep);
            var t2 = Stopwatch.GetTimestamp();
            engine += t1 - t0;
            raw += t2 - t1;
        }

        return (engine * 1e6 / Stopwatch.Frequency / steps, raw * 1e6 / Stopwatch.Frequency / steps);
    }

    /// <summary>Frames per second over several timed rounds, sorted, so a stall on a busy machine shows as the minimum.</summary>
    private static double[] FramesPerSecond(HeadlessHost host, int frames)
    {
        const int rounds = 7;
        host.Step(frames / 10);
        var rates = new double[rounds];
        for (var r = 0; r < rounds; r++)
        {
            var watch = Stopwatch.StartNew();
            host.Step(frames / rounds);
            rates[r] = frames / rounds / watch.Elapsed.TotalSeconds;
        }

        Array.Sort(rates);
        return rates;
    }

    /// <summary>
    /// Bytes per frame over idle frames, split: the library's share is what stepping the same world directly
    /// allocates for the same number of fixed steps; the rest is ours.
    /// </summary>
    private static (double Ours, double Library) AllocationPerFrame(HeadlessHost host)
    {
        // All threads: work the game hands to a worker allocates too.
        host.Step(60);
        var before = GC.GetTotalAllocatedBytes(precise: true);
        host.Step(AllocFrames);
        var total = GC.GetTotalAllocatedBytes(precise: true) - before;

        var world = AetherWorldOf(host.Loop);
        var steps = (int)Math.Round(AllocFrames * host.FrameTime / GameLoop.FixedStep);
        world.Step(GameLoop.FixedStep);
        before = GC.GetTotalAllocatedBytes(precise: true);
        for (var i = 0; i < steps; i++)
        {
            world.Step(GameLoop.FixedStep);
        }

        var library = GC.GetTotalAllocatedBytes(precise: true) - before;
        return ((total - library) / (double)AllocFrames, library / (double)AllocFrames);
    }

    // The engine keeps its world internal; the bench reaches it once, outside any measured frame.
    internal static World AetherWorldOf(GameLoop loop)
    {
        var type = typeof(HeadlessHost).Assembly.GetType("Septet.Engine.Physics.PhysicsWorld", throwOnError: true)!;
        var physics = type.GetMethod("For", BindingFlags.Public | BindingFlags.Static)!.Invoke(null, [loop])!;
        return (World)type.GetProperty("AetherWorld", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(physics)!;
    }

    /// <summary>Median milliseconds of <c>Instantiate</c> (Awake and OnEnable included) over loads after one warm-up.</summary>
    private static double InstantiateMs(ShellRig rig, string path)
    {
        var asset = Resources.Load<SceneObject>(path)!;
        var times = new List<double>();
        for (var i = 0; i <= Loads; i++)
        {
            var watch = Stopwatch.StartNew();
            var copy = SceneObject.Instantiate(asset);
            watch.Stop();
            rig.Host.Step();
            SceneObject.Destroy(copy);
            rig.Host.Step();
            if (i > 0)
            {
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
        }

        times.Sort();
        return times[times.Count / 2];
    }

    // The heaviest Slideout board gets the physics bench's cup of 100 circles, timed while they fall and tumble
    // (awake): a settled cup sleeps and would flatter the figure. Each round drops a fresh cup.
    private static void WithDynamicBodies()
    {
        var (level, _) = Heaviest("slideout");
        var rig = Enter(GameMode.Slideout, level);
        const int rounds = 5;
        const int frames = 90;
        var rates = new double[rounds];
        var awake = new int[rounds];
        for (var r = 0; r < rounds; r++)
        {
            var cup = new SceneObject("Cup");
            PhysicsStepBench.BuildEngineCup(new Vector3(0f, 20f, 0f), cup.Transform);
            rig.Host.Step(3);
            var watch = Stopwatch.StartNew();
            rig.Host.Step(frames);
            rates[r] = frames / watch.Elapsed.TotalSeconds;
            awake[r] = cup.GetComponentsInChildren<Engine.Physics.Rigidbody2D>().Count(b => b.IsAwake);
            SceneObject.Destroy(cup);
            rig.Host.Step(2);
        }

        // The physics share side by side, on a fresh cup while it is awake.
        var fresh = new SceneObject("Cup");
        PhysicsStepBench.BuildEngineCup(new Vector3(0f, 20f, 0f), fresh.Transform);
        rig.Host.Step(3);
        var (engineStep, rawStep) = PhysicsSideBySide(rig.Host, 75);

        Array.Sort(rates);
        Console.WriteLine($"  slideout/{level} + {PhysicsStepBench.Balls} dynamic circles, awake (first {frames} frames after the drop; {awake.Min()}–{awake.Max()} still awake at the end): {Spread(rates, "F0")} frames/s (goal ≥ 3,000); physics {engineStep:F1} µs/step engine, {rawStep:F1} raw, ratio {engineStep / rawStep:F2}");
    }
}
