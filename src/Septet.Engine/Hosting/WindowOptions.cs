namespace Septet.Engine.Hosting;

/// <summary>How the window host opens and runs its window.</summary>
public sealed class WindowOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public string Title { get; init; } = "Septet";

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public SafeAreaInsets SafeArea { get; init; } = SafeAreaInsets.None;

    /// <summary>Frames per second at most; null: the monitor's refresh rate; 0: no cap (benchmarks).</summary>
    public int? FrameRateCap { get; init; }

    /// <summary>Close after this many frames (null: when the window is closed).</summary>
    public int? Frames { get; init; }

    /// <summary>Save the last frame (of <see cref="Frames"/>, default 1) as a PNG here, then close.</summary>
    public string? ScreenshotPath { get; init; }
}
