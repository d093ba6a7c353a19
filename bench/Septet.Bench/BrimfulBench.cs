/*
 * Measures Brimful physics in three phases that share one rig and one level. Run loads level 0,
 * Tub adds wide walls to it, and Round drops the pool and lets it heap while frames and bytes are
 * counted. The next two phases repeat the drop but measure only a tight loop of physics steps,
 * first on the library's world and then on the engine's own step. Each phase must hand the balls
 * back with OnReset before the next one fills the tub again.
 */
using System.Diagnostics;
using System.Numerics;
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Rendering;
using Septet.Modes.Brimful;
using Septet.Shell;
using Septet.Tests.Shell;

namespace Septet.Bench;

/// <summary>
/// A Brimful level in the real main scene with the whole pool in play: a wide tub around the first level's cup,
/// 100 balls dropped one a frame, falling and heaping, then all sent back and dropped again, round after round.
/// Reports frames per second while they move, the same steps of the physics library alone, bytes per frame
/// between drops (ours beside the library's) and bytes per drop (each drop makes a fresh collider).
/// </summary>
public static class BrimfulBench
{
    private const int Rounds = 12;
    /// <summary>
    /// Must exceed the pool size, since the frames left after the drops are the quiet ones: with
    /// 100 balls, 240 - 100 = 140 per round.
    /// </summary>
    private const int RoundFrames = 240;

    public static void Run()
    {
        var rig = new ShellRig(fixtureLevels: false);
        rig.Play(GameMode.Brimful);
        rig.Load(0);
        rig.Host.Step(60);
        // Read only after the 60 frames above; a level still missing then stops the run instead of
        // letting it measure an empty scene.
        var root = rig.Menu.LevelObject ?? throw new InvalidOperationException("Brimful level 0 did not load");
        var level = root.GetComponent<FillFitLevel>()!;
        var spr = root.GetComponentInChildren<BallButton>()!.SprBall;
        Tub(root.Transform);

        // One round with its figures discarded, so first-use costs such as JIT compilation stay
        // out of the totals.
        Round(rig, level, spr, out _, out _, out _);
        long dropBytes = 0;
        long quietBytes = 0;
        long libraryBytes = 0;
        var quietFrames = 0;
        var watch = Stopwatch.StartNew();
        for (var r = 0; r < Rounds; r++)
        {
            Round(rig, level, spr, out var drops, out var quiet, out _);
            dropBytes += drops;
            quietBytes += quiet;
            quietFrames += RoundFrames - PoolManager.PoolSize;
        }

        // Covers drops, quiet frames and resets alike: 12 × 240 = 2,880 frames over the time of
        // all the measured rounds.
        var fps = Rounds * RoundFrames / watch.Elapsed.TotalSeconds;

        // The library alone stepping the same world through the heaping part of a round.
        var world = LevelsBench.AetherWorldOf(rig.Host.Loop);
        // Turns the quiet frames into fixed steps covering the same simulated time. For example,
        // 140 frames of 1/60 s at a fixed step of 0.02 s come to 116.7, rounded to 117.
        var steps = (int)Math.Round((RoundFrames - PoolManager.PoolSize) * rig.Host.FrameTime / GameLoop.FixedStep);
        var libraryWatch = new Stopwatch();
        for (var r = 0; r < 3; r++)
        {
            for (var i = 0; i < PoolManager.PoolSize; i++)
            {
                level.OnSpawnBall(spr);
                rig.Host.Step();
            }

            // Taken after the drops, so the library is charged only for its own steps and not for
            // new colliders.
            var before = GC.GetAllocatedBytesForCurrentThread();
            libraryWatch.Start();
            for (var i = 0; i < steps; i++)
            {
                world.Step(GameLoop.FixedStep);
            }

            libraryWatch.Stop();
            libraryBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            level.OnReset();
            rig.Host.Step();
        }

        // The engine's own physics step (sync, step, pull, contacts) through the same kind of round.
        var physics = typeof(HeadlessHost).Assembly.GetType("Septet.Engine.Physics.PhysicsWorld", throwOnError: true)!;
        var engineWorld = physics.GetMethod("For", System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)!.Invoke(null, [rig.Host.Loop])!;
        // Binding the method to a delegate once keeps reflection, with its argument boxing, out of
        // the timed loop.
        var step = (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), engineWorld, physics.GetMethod("Step")!);
        var engineWatch = new Stopwatch();
        for (var r = 0; r < 3; r++)
        {
            for (var i = 0; i < PoolManager.PoolSize; i++)
            {
                level.OnSpawnBall(spr);
                rig.Host.Step();
            }

            engineWatch.Start();
            for (var i = 0; i < steps; i++)
            {
                step(GameLoop.FixedStep);
            }

            engineWatch.Stop();
            level.OnReset();
            rig.Host.Step();
        }

        // Both loops ran 3 × steps steps, so the totals divide directly without a per-step
        // conversion.
        var stepRatio = engineWatch.Elapsed.TotalMicroseconds / libraryWatch.Elapsed.TotalMicroseconds;
        var libraryUsPerFrame = libraryWatch.Elapsed.TotalMicroseconds / (3 * steps) * (GameLoop.FixedStep / rig.Host.FrameTime);
        var libraryPerStep = libraryBytes / (3.0 * steps);
        var stepsPerFrame = rig.Host.FrameTime / GameLoop.FixedStep;
        var quietPerFrame = quietBytes / (double)quietFrames;
        Console.WriteLine($"brimful: level 0 in a wide tub, {PoolManager.PoolSize} balls dropped one a frame, heaping, then back to the pool; {Rounds} rounds of {RoundFrames} frames");
        Console.WriteLine($"  {fps:F0} frames/s ({1e6 / fps:F1} µs/frame, the library's steps alone {libraryUsPerFrame:F1} µs/frame, ratio {1e6 / fps / libraryUsPerFrame:F2})");
        Console.WriteLine($"  between drops {quietPerFrame:F1} B/frame in all, {libraryPerStep * stepsPerFrame:F1} B/frame when the library steps the same heaping alone (ours is the difference, at most {Math.Max(0.0, quietPerFrame - (libraryPerStep * stepsPerFrame)):F1}); {dropBytes / (double)(Rounds * PoolManager.PoolSize):F0} B per drop (new collider and its fixture)");
        Console.WriteLine($"  engine physics step / library step over the same heaping: {stepRatio:F2}");
        Console.WriteLine("  goals: ≥ 3,000 frames/s, engine physics step ≤ 1.2 × the library's, 0 B per steady frame ours");
    }

    private static void Tub(Transform level)
    {
        var holder = new SceneObject("Tub");
        // Stays inactive until every wall has its end points, so the walls first become active
        // with their final A and B.
        holder.SetActive(false);
        holder.Transform.SetParent(level, false);
        var prefab = Resources.Load<SceneObject>("prefabs/brimful/wall")!;
        Vector2[] points = [new(-3.6f, 0.5f), new(-3.6f, -4.9f), new(3.6f, -4.9f), new(3.6f, 0.5f)];
        // Each neighbouring pair of points makes one wall, so four points give the left side, the
        // floor and the right side, with the top left open for the balls.
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var wall = SceneObject.Instantiate(prefab, holder.Transform).GetComponent<ContainerWall>()!;
            wall.A = points[i];
            wall.B = points[i + 1];
        }

        holder.SetActive(true);
    }

    /// <summary>
    /// Splits one round's allocations into the frames that drop a ball and the frames after the
    /// last drop. The counters see the calling thread only. OnReset runs after the last reading, so
    /// its own bytes fall in neither figure.
    /// </summary>
    private static void Round(ShellRig rig, FillFitLevel level, SpriteRenderer? spr, out long dropBytes, out long quietBytes, out int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < PoolManager.PoolSize; i++)
        {
            level.OnSpawnBall(spr);
            rig.Host.Step();
        }

        dropBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        frames = RoundFrames - PoolManager.PoolSize;
        rig.Host.Step(frames);
        quietBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        level.OnReset();
    }
}
