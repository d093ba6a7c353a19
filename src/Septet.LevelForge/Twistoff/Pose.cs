using System.Numerics;

namespace Septet.LevelForge.Twistoff;

/// <summary>
/// Where a piece rests: its origin and turn, which board holes it covers, which lie within reach of the query
/// that lets pieces go when a screw leaves, at which board hole each of its own holes sits (−1 where none), and
/// whether any of these answers is too close to call.
/// </summary>
public sealed record Pose(Vector2 Position, float Angle, ulong Covers, ulong Near, int[] HoleAt, bool Ambiguous);
