namespace Septet.LevelForge.Quench;

/// <summary>A forged level: its puzzle, a shortest solution, and the hint shown to the player.</summary>
public sealed record QuenchLevel(int Index, QuenchPuzzle Puzzle, IReadOnlyList<QuenchMove> Solution, string Hint)
{
    public bool IsTutorial => Index == 0;
}
