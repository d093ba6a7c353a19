namespace Septet.LevelForge.Inkpath;

/// <summary>What one level asks for: board size, pairs, how much of the board the intended lines cover, how often they turn, and how many shortcuts are laid.</summary>
public sealed record InkpathPlan(int Cols, int Rows, int Pairs, double Coverage, double TurnChance, int Shortcuts)
{
    public static InkpathPlan For(int level)
    {
        if (level < 5)
        {
            return new InkpathPlan(5, 7, 2, 0.5, 0.3, 0);
        }

        if (level < 20)
        {
            return new InkpathPlan(5, 8, level < 12 ? 2 : 3, 0.7, 0.35, 2);
        }

        if (level < 40)
        {
            return new InkpathPlan(6, 9, level < 30 ? 3 : 4, 0.75, 0.4, 3);
        }

        if (level < 60)
        {
            return new InkpathPlan(7, 10, level < 50 ? 4 : 5, 0.8, 0.4, 3);
        }

        return new InkpathPlan(8, 11, level < 72 ? 5 : 6, 0.8, 0.45, 4);
    }
}
