using Septet.Engine.Hosting;
using Septet.Shell;

namespace Septet;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public string? DataDirectory { get; init; }

    /// <summary>Where rasterised pictures are kept between runs; null for the default (see DataFolder.ResolveCache).</summary>
    public string? CacheDirectory { get; init; }

    public string Scene { get; init; } = "Loading";

    public int Width { get; init; } = WindowOptions.DefaultWidth;

    public int Height { get; init; } = WindowOptions.DefaultHeight;

    public SafeAreaInsets SafeArea { get; init; } = SafeAreaInsets.None;

    /// <summary>Save a PNG of the last frame here and exit (window runs only).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Start straight in a level (--mode, --level), or null for the normal start.</summary>
    public DirectStart? Start { get; init; }

    /// <summary>Echo the whole debug log to the console, not only warnings and errors.</summary>
    public bool Verbose { get; init; }

    /// <summary>Start as if the connection were lost.</summary>
    public bool Offline { get; init; }

    /// <summary>The assets folder; null for the one next to the binaries (tests point it at fixtures).</summary>
    public string? AssetRoot { get; init; }
}
