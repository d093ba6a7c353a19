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
        (2, "bomb"),
        (3, "drag"),
        (7, "dog"),
        (12, "waypoint"),
        (11, "patrol"),
        (15, "arrow"),
        (21, "cannon"),
        (27, "dropenemy"),
        (33, "floorbomb"),
        (39, "dogbite"),
    ];

    public static BoltdropRecipe For(int level)
    {
        var ideas = Introductions.Where(i => i.Level <= level).Select(i => i.Idea).ToList();
        var introduces = Introductions.FirstOrDefault(i => i.Level == level).Idea;

        // Every fifth level from ten on is a breather: fewer keys and a gentler order.
        var breather = level >= 10 && level % 5 == 4;
        if (introduces != null)
        {
            var cells = level < 10 ? 3 : 4;
            var min = level < OrderMattersFrom ? 0.0 : 0.3;
            return new BoltdropRecipe(2, cells, 1, level < 5 ? 3 : 4, min, ideas, introduces);
        }

        if (breather)
        {
            return new BoltdropRecipe(3, 4, 3, 4, 0.5, ideas, null);
        }

        return level switch
        {
            < 10 => new BoltdropRecipe(3, 3, 3, 4, 0.5, ideas, null),
            < 20 => new BoltdropRecipe(3, 4, 3, 5, 0.6, ideas, null),
            < 35 => new BoltdropRecipe(4, 4, 4, 6, 0.75, ideas, null),
            < 50 => new BoltdropRecipe(4, 4, 5, 6, 0.85, ideas, null),
            _ => new BoltdropRecipe(4, 4, 5, 7, 0.9, ideas, null),
        };
    }
}
