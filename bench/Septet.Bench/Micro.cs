using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Septet.Bench;

/// <summary>
/// Runs BenchmarkDotNet benchmarks in this process (the engine's statics make a separate build pointless): its own
/// warm-up and pilot phases, several iterations, allocated bytes per operation, and the ratio to a baseline.
/// </summary>
public static class Micro
{
    public static void Run<T>()
    {
        var config = ManualConfig.CreateMinimumViable()
            .AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(8).WithIterationCount(30))
            .AddDiagnoser(MemoryDiagnoser.Default)
            .WithOptions(ConfigOptions.DisableLogFile);
        BenchmarkRunner.Run<T>(config);
    }
}
