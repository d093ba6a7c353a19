namespace Septet.LevelForge.Slideout;

/// <summary>How big a level is and what it may hold; rises with the level index.</summary>
public sealed record SlideoutLevelPlan(int Width, int Height, double Density, int Walls, int Saws, int Rotators, int Knots, int Snares)
{
    public const int LevelCount = 100;

    /// <summary>Tiles that block one another in a ring, untied by a part-way slide.</summary>
    public const int FirstKnot = 5;

    public const int FirstRotator = 8;

    /// <summary>From here on every level asks for a part-way slide or a turn that no naive way of playing finds.</summary>
    public const int FirstAsking = 10;

    /// <summary>From here on random tapping must fall into a trap in a good share of plays.</summary>
    public const int FirstSnaring = 30;

    public const int FirstSaw = 14;
    public const int FirstWall = 18;

    /// <summary>From here on rotator levels are made to need a half turn where a tile on a check point allows it.</summary>
    public const int FirstHalfTurn = 21;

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

    /// <summary>The level's board size and where it stands among the levels of that size (0 first, 1 last).</summary>
    public static ((int W, int H) Size, double Within) SizeOf(int index)
    {
        var size = 0;
        while (size + 1 < SizeStarts.Length && SizeStarts[size + 1] <= index)
        {
            size++;
        }

        var end = size + 1 < SizeStarts.Length ? SizeStarts[size + 1] : LevelCount;
        return (Sizes[size], (index - SizeStarts[size]) / (double)Math.Max(1, end - SizeStarts[size] - 1));
    }

    /// <summary>
    /// From a few tiles on a 3 x 4 board to full 10 x 14 boards. Each idea first comes on an easy level of
    /// its own: a knot at 5, a rotator at 8, a saw at 14, walls at 18; from level 10 every level has at least
    /// one knot, and every seventh level is a breather (sparser, no saws or walls).
    /// </summary>
    public static SlideoutLevelPlan For(int index, Common.ForgeRandom random)
    {
        var ((width, height), within) = SizeOf(index);
        var t = index / (double)(LevelCount - 1);
        var density = index switch
        {
            0 => 0.3,
            1 => 0.4,
            // Late boards grow in knots and snares rather than in plain tiles.
            _ => Math.Min(0.8, 0.45 + (0.3 * Math.Pow(t, 0.6)) + (0.2 * within)),
        };

        var knots = index switch
        {
            < FirstKnot or 7 or FirstRotator => 0,
            < 30 => 1,
            < 45 => 1 + (random.Chance(0.5) ? 1 : 0),
            < 70 => 2,
            _ => 2 + (random.Chance(0.6) ? 1 : 0),
        };
        var saws = index >= FirstSaw && (index == FirstSaw || random.Chance(0.5)) ? random.Next(1, 2 + (index / 40)) : 0;
        var rotators = index >= FirstRotator && (index is FirstRotator or 9 || (index >= FirstAsking && index < 30) || random.Chance(index < 20 ? 0.6 : 0.8))
            ? random.Next(1, index >= 70 ? 4 : index >= 45 ? 3 : 2)
            : 0;
        var walls = index >= FirstWall && (index == FirstWall || random.Chance(0.7)) ? random.Next(2, 4 + (index / 30)) : 0;
        switch (index)
        {
            case FirstKnot:
                density = 0.1;
                break;
            case FirstRotator:
                (saws, walls, rotators, density) = (0, 0, 1, 0.35);
                break;
            case FirstSaw:
                (saws, walls, rotators, density) = (1, 0, 0, 0.5);
                break;
            case FirstWall:
                (saws, rotators, density) = (0, 1, 0.45);
                break;
        }

        if (index > FirstAsking && index % 7 == 5)
        {
            (saws, walls, density) = (0, 0, density - 0.2);
        }

        // A wall can only matter to a tile that turns, so walls come with rotators.
        if (rotators == 0)
        {
            walls = 0;
        }

        var snares = index < FirstAsking ? 0 : Math.Min(4 * knots, 4 + (index / 34));
        return new SlideoutLevelPlan(width, height, density, walls, saws, rotators, knots, snares);
    }
}
