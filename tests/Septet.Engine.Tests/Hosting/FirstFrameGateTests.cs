/*
 * Checks that work passed to FirstFrameGate is kept back between Hold and Release and runs without
 * a further release afterwards.
 */
using Septet.Engine.Hosting;

namespace Septet.Engine.Tests.Hosting;

public class FirstFrameGateTests
{
    [Fact]
    public async Task Work_started_while_held_waits_for_the_release_and_work_started_after_runs_at_once()
    {
        FirstFrameGate.Hold();
        var ran = 0;
        Task held;
        try
        {
            held = FirstFrameGate.Run(() => Interlocked.Increment(ref ran));
            await Task.Delay(100);
            Assert.Equal(0, Volatile.Read(ref ran));
            Assert.False(held.IsCompleted);
        }
        finally
        {
            // The gate is static, so it must be opened even when an assertion fails, or later work
            // would stay held.
            FirstFrameGate.Release();
        }

        await held.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(1, ran);
        await FirstFrameGate.Run(() => Interlocked.Increment(ref ran)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(2, ran);
    }
}
