namespace Septet.LevelForge.Twistoff;

/// <summary>One piece in a position of the puzzle: gone or not, still held in place by the level, its pose and the board holes whose screws pin it.</summary>
public readonly record struct PieceState(bool Gone, bool Kinematic, int Pose, ulong Pins);
