namespace Septet.LevelForge.Quench;

/// <summary>What the generator aims for at one level: the difficulty knobs and the idea the level must show.</summary>
public sealed record QuenchLevelPlan(int Bottles, bool Machine, int Targets, int Moves, int MaxCapacity, QuenchIdea Idea = QuenchIdea.None)
{
    /// <summary>From here on no level is won by a naive way of playing (the first tenth teaches).</summary>
    public const int NaiveFreeFrom = 10;

    /// <summary>The first level with the water machine: short, so the machine is the only thing to learn.</summary>
    public const int FirstMachine = 8;

    /// <summary>No level's boards may be more than this share dead ends (boards the targets can no longer be reached from).</summary>
    public const double MaxDeadShare = 0.6;

    /// <summary>Shortest solutions of the first tenth: two moves, then three, with the machine's own level short again.</summary>
    private static readonly int[] FirstTenth = [2, 2, 2, 3, 2, 3, 3, 3, 2, 3];

    /// <summary>
    /// The shortest solution rises from two moves (level 1) to about fourteen (level 99), with a breather
    /// (two moves fewer) every seventh level and a standout (two more) every thirteenth. Bottles go from
    /// three to five and targets from one to three. The machine comes in at level 8 on a two-move level of
    /// its own and then turns up in about a third of the levels, not on a fixed beat. Some levels must show
    /// an idea: a bottle already at its target that is needed as scratch space, or a decoy bottle.
    /// More bottles give more ways to the goal, so capacities grow too, or the long puzzles could not exist.
    /// </summary>
    public static QuenchLevelPlan For(int level)
    {
        if (level < 1 || level >= QuenchGenerator.LevelCount)
        {
            throw new ArgumentOutOfRangeException(nameof(level), $"generated levels are 1 to {QuenchGenerator.LevelCount - 1}");
        }

        var moves = level < NaiveFreeFrom ? FirstTenth[level] : 2 + (12 * (level - 1) / 98);
        if (level % 7 == 0 && level >= NaiveFreeFrom)
        {
            // Past the first tenth even a breather needs three moves: shorter ones random tapping finds.
            moves = Math.Max(3, moves - 2);
        }
        else if (level % 13 == 6 && level > 13)
        {
            moves += 2;
        }

        var machine = level == FirstMachine || (level > FirstMachine + 2 && (level * 37 % 100) < 33);
        var idea = (level % 15) switch
        {
            10 when level >= 25 => QuenchIdea.Scratch,
            0 when level >= 30 => QuenchIdea.Decoy,
            _ => QuenchIdea.None,
        };
        var (bottles, targets, maxCapacity) = level switch
        {
            <= 14 => (3, 1, Math.Min(12, 5 + (level / 3))),
            <= 20 => (3, machine || level % 2 == 0 ? 2 : 1, Math.Min(12, 5 + (level / 3))),
            <= 55 => (4, machine || level % 2 == 0 ? 2 : 1, 9 + ((level - 21) / 8)),
            <= 79 => (5, machine || level % 2 == 0 ? 3 : 2, 11 + ((level - 56) / 12)),
            _ => (5, 3, 13 + ((level - 80) / 10)),
        };
        if (level == FirstMachine)
        {
            (moves, targets) = (2, 1);
        }

        if (idea == QuenchIdea.Scratch)
        {
            // Scratch space needs a second target: the one already met, and the one it helps to reach.
            targets = Math.Max(2, targets);
            moves = Math.Max(3, moves - 1);
        }

        if (idea == QuenchIdea.Decoy)
        {
            targets = Math.Min(targets, bottles - 2);
        }

        return new QuenchLevelPlan(bottles, machine, targets, moves, maxCapacity, idea);
    }
}
