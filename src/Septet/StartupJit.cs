using System.Runtime;
using Septet.Platform;

namespace Septet;

/// <summary>
/// Compiles the methods a window start needs on spare cores, ahead of the main thread: each start records the
/// methods it compiled (until compiling calms down, about when the first screen is up) into the cache folder, and the
/// next start of the same kind compiles them in the background from its first line on. A first run, or a missing or
/// unreadable record, only starts as before.
/// </summary>
public static class StartupJit
{
    private static string? _profile;

    /// <summary>True when this start found a record of an earlier one to compile from.</summary>
    public static bool Replaying { get; private set; }

    /// <summary>
    /// Called first thing in a window run. The folder comes from a glance at the arguments (the same choice the launcher
    /// makes after parsing them); a normal start and a direct level start keep separate records, as they compile
    /// different code.
    /// </summary>
    public static void Begin(IReadOnlyList<string> args)
    {
        // Only for the game's own process: a host calling Main (a test run) has its own methods to compile.
        if (System.Reflection.Assembly.GetEntryAssembly() != typeof(StartupJit).Assembly)
        {
            return;
        }

        try
        {
            if (Plan(args) is { } plan)
            {
                Begin(plan.CacheFolder, plan.Kind);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // No record this run; the start is only slower.
        }
    }

    /// <summary>The cache folder and the kind of start the arguments make; null for a run without a window.</summary>
    internal static (string CacheFolder, string Kind)? Plan(IReadOnlyList<string> args)
    {
        string? cache = null, data = null;
        var direct = false;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--headless" or "--export-audio" or "--help" or "-h" or "-?":
                    return null;
                case "--cache-dir" when i + 1 < args.Count:
                    cache = args[++i];
                    break;
                case "--data-dir" when i + 1 < args.Count:
                    data = args[++i];
                    break;
                case "--mode":
                    direct = true;
                    break;
            }
        }

        return (DataFolder.ResolveCache(cache, data), direct ? "level" : "start");
    }

    /// <summary>
    /// Ends the recording: what comes after the start (a level, another mode) is not compiled ahead next time, where it
    /// would only cost memory. Called when the start's goal is on screen.
    /// </summary>
    public static void End()
    {
        if (Interlocked.Exchange(ref _profile, null) is not { } profile)
        {
            return;
        }

        ProfileOptimization.StartProfile(null);

        // A start that rasterised pictures (its sprite cache was empty) compiled the SVG library; replayed, that record
        // would load the library into later starts that read every picture from the cache: it is dropped.
        if (AppDomain.CurrentDomain.GetAssemblies().Any(a => a.GetName().Name == "Svg.Skia"))
        {
            try
            {
                File.Delete(profile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The next start replays it once and records a clean one.
            }
        }
    }

    /// <summary>Replays and records the profile named <paramref name="kind"/> under <paramref name="cacheFolder"/>.</summary>
    public static void Begin(string cacheFolder, string kind)
    {
        var folder = Path.Combine(cacheFolder, "jit");
        Directory.CreateDirectory(folder);
        Replaying = File.Exists(Path.Combine(folder, $"{kind}.profile"));
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile($"{kind}.profile");
        _profile = Path.Combine(folder, $"{kind}.profile");
    }
}
