using Septet.Engine.Hosting;

namespace Septet.Engine.Core;

/// <summary>Game time of the loop that is running now.</summary>
public static class Time
{
    public const float FixedDeltaTime = GameLoop.FixedStep;

    /// <summary>Seconds since the loop started, as of the start of this frame.</summary>
    public static float TimeSinceStart => (float)Clock.Now;

    public static double TimeAsDouble => Clock.Now;

    /// <summary>The frame time, or the fixed step while fixed updates run.</summary>
    public static float DeltaTime => GameLoop.Current is { InFixedStep: true } ? FixedDeltaTime : Clock.Delta;

    public static long FrameCount => Clock.Frame;

    /// <summary>Real seconds since the process started, not affected by the loop.</summary>
    public static float RealtimeSinceStartup => (float)System.Diagnostics.Stopwatch.GetElapsedTime(StartStamp).TotalSeconds;

    private static readonly long StartStamp = System.Diagnostics.Stopwatch.GetTimestamp();

    private static GameClock Clock => GameLoop.Current?.Clock ?? GameClock.Idle;
}
