namespace Septet.LevelForge.Slideout;

/// <summary>The solver's verdict, the taps of a solution when there is one, and how many boards it visited.</summary>
public sealed record SolveResult(SolveVerdict Verdict, IReadOnlyList<Cell> Steps, int Visited);
