using System.Diagnostics;
using Septet.Engine.Core;
using Septet.Engine.Input;
using Septet.Engine.Testing;
using Septet.Modes.Brimful;
using Septet.Shell;
using Septet.Tests.Shell;

namespace Septet.Bench;

/// <summary>
/// A Brimful level in the real main scene with the whole pool in play: 100 balls dropped one a frame, falling
/// and heaping in the container, then all sent back and dropped again, round after round. Reports frames per
/// second while they move, bytes per frame between drops, and bytes per drop (the fresh collider each drop makes).
/// </summary>
public static class BrimfulBench
{
    private const int Rounds = 12;
    private const int RoundFrames = 240;

    public static void Run()
    {
        var rig = new ShellRig(fixtureLevels: false);
        rig.Play(GameMode.Brimful);
        rig.Load(0);
        rig.Host.Step(60);
        var level = rig.Menu.LevelObject!.GetComponent<FillFitLevel>()!;
        var spr = rig.Menu.LevelObject.GetComponentInChildren<BallButton>()!.SprBall;

        Round(rig, level, spr, out _, out _);
        Round(rig, level, spr, out _, out _);
        long dropBytes = 0;
        long quietBytes = 0;
        var quietFrames = 0;
        var watch = Stopwatch.StartNew();
        for (var r = 0; r < Rounds; r++)
        {
            Round(rig, level, spr, out var drops, out var quiet);
            dropBytes += drops;
            quietBytes += quiet;
            quietFrames += RoundFrames - PoolManager.PoolSize;
        }

        var fps = Rounds * RoundFrames / watch.Elapsed.TotalSeconds;
        Console.WriteLine($"brimful: level 0 with {PoolManager.PoolSize} balls dropped, heaping and reset, {Rounds} rounds of {RoundFrames} frames");
        Console.WriteLine($"  {fps:F0} frames/s, {quietBytes / (double)quietFrames:F1} B/frame between drops, {dropBytes / (double)(Rounds * PoolManager.PoolSize):F0} B per drop (goal ≥ 3,000 frames/s, 0 B per steady frame)");
    }

    private static void Round(ShellRig rig, FillFitLevel level, Engine.Rendering.SpriteRenderer? spr, out long dropBytes, out long quietBytes)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < PoolManager.PoolSize; i++)
        {
            level.OnSpawnBall(spr);
            rig.Host.Step();
        }

        dropBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        rig.Host.Step(RoundFrames - PoolManager.PoolSize);
        quietBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        level.OnReset();
    }
}
