namespace Septet.LevelForge.Inkpath;

/// <summary>
/// The shape of the levels from <see cref="FirstLevel"/> on: board size, how many pairs and walls (each rising
/// from its low to its high value across the tier), the longest wall in cells, the path lengths in cells and how
/// often a path turns.
/// </summary>
public sealed record InkpathTier(
    int FirstLevel,
    int Cols,
    int Rows,
    int MinPairs,
    int MaxPairs,
    int MinWalls,
    int MaxWalls,
    int MaxWallLength,
    int MinPathCells,
    int MaxPathCells,
    double TurnChance)
{
    /// <summary>From one pair on a small board to many pairs winding around obstacles on the largest.</summary>
    public static IReadOnlyList<InkpathTier> All { get; } =
    [
        new(1, 5, 7, 2, 2, 0, 1, 2, 4, 7, 0.25),
        new(5, 5, 8, 2, 3, 1, 2, 2, 4, 9, 0.3),
        new(15, 6, 9, 3, 4, 2, 3, 3, 5, 11, 0.35),
        new(30, 7, 10, 4, 5, 2, 4, 3, 5, 13, 0.4),
        new(50, 7, 11, 5, 6, 3, 5, 3, 6, 14, 0.45),
        new(70, 8, 11, 6, 7, 4, 6, 4, 6, 16, 0.5),
    ];

    public static InkpathTier For(int level)
    {
        var tier = All[0];
        foreach (var t in All)
        {
            if (level >= t.FirstLevel)
            {
                tier = t;
            }
        }

        return tier;
    }

    /// <summary>Where <paramref name="level"/> stands in its tier, 0 at its first level, 1 at its last.</summary>
    public double Progress(int level, int levelCount)
    {
        var next = levelCount;
        foreach (var t in All)
        {
            if (t.FirstLevel > FirstLevel)
            {
                next = Math.Min(next, t.FirstLevel);
            }
        }

        var span = Math.Max(1, next - 1 - FirstLevel);
        return Math.Clamp((level - FirstLevel) / (double)span, 0, 1);
    }

    public int Pairs(double progress) => Lerp(MinPairs, MaxPairs, progress);

    public int Walls(double progress) => Lerp(MinWalls, MaxWalls, progress);

    private static int Lerp(int lo, int hi, double t) => lo + (int)Math.Floor(((hi - lo) + 1) * Math.Min(t, 0.999));
}
