using Septet.Engine.Hosting;

namespace Septet.Engine.Tests.Hosting;

public class HeapCompactorTests
{
    private const long Mb = 1L << 20;

    // Bytes allocated in each frame, and the frames (1-based) after which the heap must have been compacted.
    [Theory]
    [InlineData(new long[] { 0, 0, 0 }, new int[0])]
    [InlineData(new long[] { 3 * Mb, 3 * Mb, 3 * Mb, 0, 0 }, new[] { 4 })]
    [InlineData(new long[] { 9 * Mb, Mb, Mb, 0, 0, 0 }, new[] { 4 })]
    [InlineData(new long[] { 2 * Mb, 2 * Mb, 0, Mb, 0 }, new[] { 3 })]
    [InlineData(new long[] { 9 * Mb, 0, 9 * Mb, 0, 0 }, new[] { 2, 4 })]
    [InlineData(new long[] { 100_000, 100_000, 100_000, 100_000, 100_000, 100_000, 100_000, 100_000, 100_000, 100_000 }, new int[0])]
    public void Compacts_once_after_each_burst_has_settled(long[] perFrame, int[] expected)
    {
        long allocated = 0;
        var compacted = new List<int>();
        var frame = 0;
        var compactor = new HeapCompactor(() => allocated, () => compacted.Add(frame));
        foreach (var bytes in perFrame)
        {
            frame++;
            allocated += bytes;
            compactor.EndFrame();
        }

        Assert.Equal(expected, compacted);
    }

    [Fact]
    public void Steady_small_allocation_never_counts_as_a_burst()
    {
        long allocated = 0;
        var count = 0;
        var compactor = new HeapCompactor(() => allocated, () => count++);
        for (var frame = 0; frame < 1000; frame++)
        {
            allocated += 200_000;
            compactor.EndFrame();
        }

        // 200 MB over the frames, each of them quiet: left to the collector's own passes.
        Assert.Equal(0, count);
    }
}
