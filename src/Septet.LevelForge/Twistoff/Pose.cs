using System.Numerics;

namespace Septet.LevelForge.Twistoff;

/// <summary>
/// Where a piece rests: its origin and turn, which board holes it covers, at which board hole each of its own
/// holes sits (−1 where none), and whether any of these answers is too close to call.
/// </summary>
public sealed record Pose(Vector2 Position, float Angle, ulong Covers, int[] HoleAt, bool Ambiguous);
