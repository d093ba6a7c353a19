using System.Numerics;

namespace Septet.LevelForge.Voltwise;

/// <summary>A socket; one mounted on a door panel (0 left, 1 right) moves with it.</summary>
public sealed record VoltSocket(Vector2 Position, int Panel = -1);
