namespace Septet.LevelForge.Quench;

/// <summary>What the generator aims for at one level: the difficulty knobs, all non-decreasing with the level.</summary>
public sealed record QuenchLevelPlan(int Bottles, bool Machine, int Targets, int Moves, int MaxCapacity)
{
    /// <summary>
    /// Level 1 is a two-move puzzle and level 99 a fourteen-move one. Bottles go from three to five;
    /// targets from one to three (machine levels take the larger count: a refill makes a lone target
    /// easy); the machine appears in every third level from level 8 on. More
    /// bottles give more ways to the goal, so capacities grow too, or the long puzzles could not exist.
    /// </summary>
    public static QuenchLevelPlan For(int level)
    {
        if (level < 1 || level >= QuenchGenerator.LevelCount)
        {
            throw new ArgumentOutOfRangeException(nameof(level), $"generated levels are 1 to {QuenchGenerator.LevelCount - 1}");
        }

        var moves = 2 + (12 * (level - 1) / 98);
        var machine = level >= 8 && level % 3 == 2;
        var (bottles, targets, maxCapacity) = level switch
        {
            <= 20 => (3, 1, Math.Min(12, 5 + (level / 3))),
            <= 55 => (4, machine || level % 2 == 0 ? 2 : 1, 9 + ((level - 21) / 8)),
            <= 79 => (5, machine || level % 2 == 0 ? 3 : 2, 11 + ((level - 56) / 12)),
            _ => (5, 3, 13 + ((level - 80) / 10)),
        };
        return new QuenchLevelPlan(bottles, machine, targets, moves, maxCapacity);
    }
}
