using System.Runtime.InteropServices;

namespace Septet.Engine.Hosting;

/// <summary>
/// Tunes the C allocator the drawing driver, Skia and raylib share (glibc on Linux). By default every thread that
/// allocates gets an arena of its own that keeps what it freed, and large blocks come from the main heap, which
/// keeps their space after they are freed: the picture rasteriser's workers and the driver's threads left
/// about 12 MB resident that way in a window run.
/// </summary>
public static class NativeHeap
{
    // mallopt parameters (malloc.h).
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;
    private const int ArenaMax = -8;

    private static bool _tuned;

    /// <summary>
    /// Called before the window opens and before the game starts its own threads: a thread that has allocated keeps
    /// its arena, whatever is set later.
    /// </summary>
    public static void Tune()
    {
        if (_tuned || !OperatingSystem.IsLinux())
        {
            return;
        }

        _tuned = true;

        try
        {
            _ = Mallopt(ArenaMax, 2);
            _ = Mallopt(MmapThreshold, 64 << 10);
            _ = Mallopt(TrimThreshold, 128 << 10);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own defaults stand.
        }
    }

    /// <summary>Gives the C allocator's free pages back to the system, from the middle of its arenas as well as their ends.</summary>
    public static void Trim()
    {
        if (!_tuned)
        {
            return;
        }

        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int Mallopt(int parameter, int value);
}
