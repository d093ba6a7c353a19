namespace Septet.LevelForge.Slideout;

public enum SolveVerdict
{
    Solvable,

    /// <summary>Every reachable board was tried and none is empty.</summary>
    Unsolvable,

    /// <summary>The search gave up at its limit of boards.</summary>
    Unknown,
}
