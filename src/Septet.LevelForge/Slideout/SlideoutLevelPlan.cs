namespace Septet.LevelForge.Slideout;

/// <summary>How big a level is and what it may hold; rises with the level index.</summary>
public sealed record SlideoutLevelPlan(int Width, int Height, double Density, int Walls, int Saws, int Rotators)
{
    public const int LevelCount = 100;

    public const int FirstSaw = 20;
    public const int FirstRotator = 30;
    public const int FirstWall = 40;

    /// <summary>
    /// Board sizes in order, each a little bigger than the one before, so no step in size is a jump;
    /// a level keeps its size for a few levels while the board fills up, and a new size starts sparser.
    /// </summary>
    private static readonly (int W, int H)[] Sizes =
    [
        (3, 4), (3, 5), (4, 5), (4, 6), (5, 6), (5, 7), (6, 7), (6, 8), (6, 9), (7, 9),
        (7, 10), (8, 10), (8, 11), (8, 12), (9, 12), (9, 13), (10, 13), (10, 14),
    ];

    /// <summary>The first level of each size.</summary>
    private static readonly int[] SizeStarts = [0, 2, 5, 9, 14, 19, 25, 31, 37, 43, 49, 55, 61, 67, 73, 79, 86, 93];

    /// <summary>
    /// From a few tiles on a 3 x 4 board to full 10 x 14 boards. Saws come in at level 20, rotators at 30
    /// and walls at 40; the first level of each shows it on its own, on a sparse board, before later ones
    /// mix them.
    /// </summary>
    public static SlideoutLevelPlan For(int index, Common.ForgeRandom random)
    {
        var size = 0;
        while (size + 1 < SizeStarts.Length && SizeStarts[size + 1] <= index)
        {
            size++;
        }

        var (width, height) = Sizes[size];
        var end = size + 1 < SizeStarts.Length ? SizeStarts[size + 1] : LevelCount;
        var within = (index - SizeStarts[size]) / (double)Math.Max(1, end - SizeStarts[size] - 1);
        var t = index / (double)(LevelCount - 1);
        var density = index switch
        {
            0 => 0.3,
            1 => 0.4,
            _ => Math.Min(0.95, 0.45 + (0.3 * Math.Pow(t, 0.6)) + (0.2 * within)),
        };

        var saws = index >= FirstSaw && (index == FirstSaw || random.Chance(0.5)) ? random.Next(1, 2 + (index / 40)) : 0;
        var rotators = index >= FirstRotator && (index == FirstRotator || random.Chance(0.8)) ? random.Next(1, index >= 70 ? 4 : index >= 45 ? 3 : 2) : 0;
        var walls = index >= FirstWall && (index == FirstWall || random.Chance(0.7)) ? random.Next(1, 3 + (index / 30)) : 0;
        if (index == FirstSaw)
        {
            density = 0.5;
        }

        if (index == FirstRotator)
        {
            (saws, walls, density) = (0, 0, 0.45);
        }

        if (index == FirstWall)
        {
            (saws, rotators) = (0, Math.Max(1, rotators));
        }

        // A wall can only matter to a tile that turns, so walls come with rotators.
        if (rotators == 0)
        {
            walls = 0;
        }

        return new SlideoutLevelPlan(width, height, density, walls, saws, rotators);
    }
}
