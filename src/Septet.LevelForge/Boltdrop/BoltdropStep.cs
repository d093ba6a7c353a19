namespace Septet.LevelForge.Boltdrop;

/// <summary>One pull of a stored solution: wait <paramref name="Wait"/> seconds after the previous pull, then tap or drag the key.</summary>
public sealed record BoltdropStep(string Key, bool Drag, float Wait);
