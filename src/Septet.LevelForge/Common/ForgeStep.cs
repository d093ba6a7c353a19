namespace Septet.LevelForge.Common;

/// <summary>Progress of a forge run: <paramref name="Done"/> of <paramref name="Total"/> levels.</summary>
public readonly record struct ForgeStep(int Done, int Total);
