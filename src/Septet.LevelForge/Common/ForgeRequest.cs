namespace Septet.LevelForge.Common;

/// <summary>What to forge: the seed and how many levels, counted from level 0.</summary>
public sealed record ForgeRequest(ulong Seed, int LevelCount);
