namespace Septet.LevelForge.Twistoff;

/// <summary>One move: the screw in board hole <paramref name="From"/> goes to board hole <paramref name="To"/>.</summary>
public readonly record struct ScrewMove(int From, int To);
