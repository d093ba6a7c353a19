namespace Septet.LevelForge.Brimful;

/// <summary>
/// How often the rules a player might try without thinking win, each counted over every proof seed and cadence:
/// emptying the buttons smallest ball first, largest ball first, and left to right as they are shown.
/// </summary>
public readonly record struct BrimfulPlainRules(int SmallestFirst, int LargestFirst, int LeftToRight)
{
    public bool AnyWins => SmallestFirst > 0 || LargestFirst > 0 || LeftToRight > 0;
}
