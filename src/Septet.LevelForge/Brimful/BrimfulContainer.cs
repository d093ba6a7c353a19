namespace Septet.LevelForge.Brimful;

/// <summary>A container: its walls, the drop point above it and the brim height its balls must stay under.</summary>
public sealed record BrimfulContainer(string Shape, IReadOnlyList<BrimfulSegment> Walls, float SpawnX, float Brim, float BrimLeft, float BrimRight);
