namespace Septet.Platform;

/// <summary>What start-up knows when it picks the platform implementations.</summary>
public sealed class PlatformOptions
{
    /// <summary>--data-dir; null uses the OS's per-user data folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>--offline: start as if the connection were lost.</summary>
    public bool Offline { get; init; }

    public string AssetRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");
}
