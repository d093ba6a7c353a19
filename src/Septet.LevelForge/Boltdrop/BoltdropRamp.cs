namespace Septet.LevelForge.Boltdrop;

/// <summary>The difficulty ramp of the 65 levels: a new idea every few levels, each first met in an easy level, with breathers.</summary>
public static class BoltdropRamp
{
    public const int LevelCount = 65;

    /// <summary>From this level on, some order of the keys must lose.</summary>
    public const int OrderMattersFrom = 5;

    /// <summary>The level that introduces each idea, in the order they arrive.</summary>
    public static readonly (int Level, string Idea)[] Introductions =
    [
        (0, "tap"),
        (1, "ledge"),
        (2, "pirate"),
        (3, "drag"),
        (5, "roundbomb"),
        // Top boxes come first: without them no small board from level 7 escapes every naive player.
        (7, "tower"),
        (10, "dog"),
        (11, "patrol"),
        (12, "waypoint"),
        (13, "catch"),
        (15, "arrow"),
        (17, "downgate"),
        (21, "cannon"),
        (23, "draggate"),
        (25, "corner"),
        (27, "dropenemy"),
        (30, "highshelf"),
        (33, "floorbomb"),
        (42, "stairs"),
        (39, "dogbite"),
    ];

    /// <summary>Levels that stand out: the most demanding plan the draw finds.</summary>
    public static readonly int[] Standouts = [26, 41, 52, 60, 64];

    public static bool IsBreather(int level) => level >= 14 && level % 5 == 4 && level < LevelCount - 1;

    public static BoltdropRecipe For(int level)
    {
        var ideas = Introductions.Where(i => i.Level <= level).Select(i => i.Idea).ToList();
        var introduces = Introductions.FirstOrDefault(i => i.Level == level).Idea;
        var towerFrom = Introductions.First(i => i.Idea == "tower").Level;
        var towers = level < towerFrom ? 0.0 : Math.Min(0.6, 0.2 + ((level - towerFrom) * 0.012));
        if (introduces != null)
        {
            // Past the first tenth a three-cell board puts its middle key nearest the couple, and the naive
            // players between them cover every order of three keys: such lessons take four cells.
            var cells = level < BoltdropNaive.MustLoseFrom ? 3 : 4;
            var min = level < OrderMattersFrom ? 0.0 : 0.3;
            return new BoltdropRecipe(2, cells, 1, level < 5 ? 3 : level < 10 ? 4 : 5, min, ideas, introduces) { Towers = level < towerFrom ? 0.0 : 0.35 };
        }

        if (IsBreather(level))
        {
            return new BoltdropRecipe(3, 4, 3, 5, 0.5, ideas, null) { Towers = 0.15, Breather = true };
        }

        if (Standouts.Contains(level))
        {
            var keys = 8;
            return new BoltdropRecipe(4, 4, keys, 9, 0.97, ideas, null) { Towers = 0.7, Standout = true };
        }

        return level switch
        {
            < 10 => new BoltdropRecipe(3, level < BoltdropNaive.MustLoseFrom ? 3 : 4, 3, 4, 0.5, ideas, null) { Towers = towers },
            < 20 => new BoltdropRecipe(3, 4, 4, 5, 0.6, ideas, null) { Towers = towers },
            < 35 => new BoltdropRecipe(4, 4, 5, 7, 0.85, ideas, null) { Towers = towers },
            < 50 => new BoltdropRecipe(4, 4, 6, 8, 0.92, ideas, null) { Towers = towers },
            _ => new BoltdropRecipe(4, 4, 7, 9, 0.96, ideas, null) { Towers = towers },
        };
    }
}
