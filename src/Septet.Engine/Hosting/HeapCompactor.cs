namespace Septet.Engine.Hosting;

/// <summary>
/// Gives the space a burst of allocation leaves behind (a scene or a level being built) back to the system.
/// A steady frame allocates nothing, so the collector would keep that space committed for the rest of the run:
/// once busy frames have allocated <see cref="BurstBytes"/> since the last compaction and a quiet frame follows,
/// the heap is compacted once. Frames that allocate a little never add up to a burst; the collector's own
/// young-generation passes deal with them.
/// </summary>
public sealed class HeapCompactor
{
    /// <summary>Allocation in busy frames that makes a compaction worth its few milliseconds.</summary>
    public const long BurstBytes = 3L << 20;

    /// <summary>A frame allocating no more than this is quiet.</summary>
    public const long QuietBytes = 256L << 10;

    private readonly Func<long> _allocated;
    private readonly Action _compact;
    private long _lastFrame;
    private long _burst;

    /// <param name="allocated">Bytes allocated so far on all threads.</param>
    /// <param name="compact">Compacts the heap and returns its free space.</param>
    public HeapCompactor(Func<long> allocated, Action compact)
    {
        _allocated = allocated;
        _compact = compact;
        _lastFrame = allocated();
    }

    /// <summary>For the window: a blocking compaction that also returns the freed regions to the system.</summary>
    public static HeapCompactor ForProcess() =>
        new(() => GC.GetTotalAllocatedBytes(), () =>
        {
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            NativeHeap.Trim();
        });

    /// <summary>Called at the end of each frame; true when it compacted.</summary>
    public bool EndFrame()
    {
        var now = _allocated();
        var frame = now - _lastFrame;
        _lastFrame = now;
        if (frame > QuietBytes)
        {
            _burst += frame;
            return false;
        }

        if (_burst < BurstBytes)
        {
            return false;
        }

        _compact();
        _burst = 0;
        _lastFrame = _allocated();
        return true;
    }
}
