namespace Septet.LevelForge.Twistoff;

/// <summary>
/// What the solver found: a shortest solution (null when there is none within the limit), how many positions it
/// reached, and how many of them can no longer be won (dead ends), when the whole space was explored.
/// </summary>
public sealed record SolveResult(IReadOnlyList<ScrewMove>? Solution, int Positions, int DeadEnds, bool Complete);
