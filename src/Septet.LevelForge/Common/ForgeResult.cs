namespace Septet.LevelForge.Common;

/// <summary>What a run wrote or found: in a check, every difference from the committed files.</summary>
public sealed record ForgeResult(int FileCount, IReadOnlyList<string> Differences)
{
    /// <summary>The per-level measures the mode reported.</summary>
    public ForgeReport Report { get; init; } = new();

    public bool Ok => Differences.Count == 0;
}
