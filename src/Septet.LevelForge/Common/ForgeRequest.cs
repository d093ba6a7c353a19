namespace Septet.LevelForge.Common;

/// <summary>What to forge: the seed and how many levels, counted from level 0.</summary>
public sealed record ForgeRequest(ulong Seed, int LevelCount)
{
    /// <summary>Where the mode puts its per-level measures; the tool prints them after the run.</summary>
    public ForgeReport Report { get; init; } = new();
}
