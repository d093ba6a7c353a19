namespace Septet.LevelForge.Quench;

/// <summary>
/// Level 0: the lesson's 3, 2 and 1 litre bottles. The 3 L starts full and every bottle must end
/// with 1 litre, which the lesson's taps do (3 L into 2 L, then 2 L into 1 L) and nothing shorter does.
/// </summary>
public static class QuenchTutorial
{
    public static QuenchPuzzle Puzzle { get; } = new([3, 2, 1], [3, 0, 0], [1, 1, 1], hasMachine: false);

    /// <summary>The lesson's four taps as moves: select 3 L, tap 2 L; select 2 L, tap 1 L.</summary>
    public static IReadOnlyList<QuenchMove> Lesson { get; } = [QuenchMove.Pour(0, 1), QuenchMove.Pour(1, 2)];
}
