using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Dynamics;
using Septet.Engine.Hosting;
using Septet.Engine.Physics;

namespace Septet.Bench;

/// <summary>
/// 100 circles dropped into a cup, stepped from the drop while they tumble (awake): the library stepping a world it
/// built alone (the baseline), the library stepping the engine's world (so the engine's contact callbacks run but
/// not its passes), and the engine's whole physics step (transform sync, step, write-back, trigger checks,
/// callbacks). Each iteration starts from a fresh drop.
/// </summary>
public class PhysicsStepBenchmarks
{
    private const float Dt = 0.02f;
    private const int Steps = 100;
    private World _raw = null!;

    [IterationSetup(Target = nameof(Engine))]
    public void DropEngineCup() => Drop();

    [IterationSetup(Target = nameof(Raw))]
    public void DropRawCup() => _raw = PhysicsStepBench.BuildRawCup();

    [IterationSetup(Target = nameof(LibraryInEngineWorld))]
    public void DropCupForLibrary() => _raw = LevelsBench.AetherWorldOf(Drop().Loop);

    [Benchmark(Baseline = true, Description = "library alone, 100 steps")]
    [InvocationCount(1)]
    public void Raw() => StepRaw();

    [Benchmark(Description = "library in the engine's world, 100 steps")]
    [InvocationCount(1)]
    public void LibraryInEngineWorld() => StepRaw();

    [Benchmark(Description = "engine, 100 steps")]
    [InvocationCount(1)]
    public void Engine()
    {
        for (var i = 0; i < Steps; i++)
        {
            Physics2D.Simulate(Dt);
        }
    }

    private void StepRaw()
    {
        for (var i = 0; i < Steps; i++)
        {
            _raw.Step(Dt);
        }
    }

    private static HeadlessHost Drop()
    {
        var host = new HeadlessHost();
        PhysicsStepBench.BuildEngineCup(System.Numerics.Vector3.Zero);
        Physics2D.SyncTransforms();
        return host;
    }
}
