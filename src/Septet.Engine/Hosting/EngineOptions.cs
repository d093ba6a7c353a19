namespace Septet.Engine.Hosting;

/// <summary>How a host sets up the engine.</summary>
public sealed class EngineOptions
{
    /// <summary>Null render and audio backends, scripted input.</summary>
    public bool Headless { get; init; } = true;

    /// <summary>The folder holding the assets; by default "assets" next to the binaries.</summary>
    public string AssetRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");

    public string? DataDirectory { get; init; }

    /// <summary>Where a window run keeps rasterised sprites between runs; null keeps none.</summary>
    public string? CacheDirectory { get; init; }
}
