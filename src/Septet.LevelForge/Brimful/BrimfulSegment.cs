using System.Numerics;

namespace Septet.LevelForge.Brimful;

/// <summary>One straight wall of a container, between two world points.</summary>
public readonly record struct BrimfulSegment(Vector2 A, Vector2 B);
