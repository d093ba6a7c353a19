namespace Septet.LevelForge.Slideout;

/// <summary>How big a level is and what it may hold; rises with the level index.</summary>
public sealed record SlideoutLevelPlan(int Width, int Height, double Density, int Walls, int Saws, int Rotators)
{
    public const int LevelCount = 100;

    /// <summary>
    /// From a few tiles on a 3 x 4 board to full 10 x 15 boards. Walls come in at level 20, saws at 35
    /// and rotators at 50; the first level of each shows it alone, later ones mix them.
    /// </summary>
    public static SlideoutLevelPlan For(int index, Common.ForgeRandom random)
    {
        var t = index / (double)(LevelCount - 1);
        var width = Math.Clamp((int)Math.Round(3 + (7 * Math.Pow(t, 0.8))), 3, SlideoutGeometry.MaxWidth);
        var height = Math.Clamp((int)Math.Round(width * 1.45), 4, SlideoutGeometry.MaxHeight);
        var density = index switch
        {
            0 => 0.3,
            1 => 0.4,
            _ => Math.Min(0.95, 0.5 + (0.45 * Math.Pow(t, 0.6))),
        };

        var walls = index >= 20 && (index == 20 || random.Chance(0.7)) ? random.Next(1, 2 + (index / 25)) : 0;
        var saws = index >= 35 && (index == 35 || random.Chance(0.6)) ? random.Next(1, 2 + (index / 40)) : 0;
        var rotators = index >= 50 && (index == 50 || random.Chance(0.75)) ? random.Next(1, index >= 75 ? 4 : 2) : 0;
        if (index is 35 or 50)
        {
            walls = 0;
        }

        if (index == 50)
        {
            saws = 0;
        }

        return new SlideoutLevelPlan(width, height, density, walls, saws, rotators);
    }
}
