namespace Septet;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public string? DataDirectory { get; init; }

    public string Scene { get; init; } = "Loading";

    /// <summary>Start as if the connection were lost.</summary>
    public bool Offline { get; init; }
}
