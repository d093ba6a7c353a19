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

    // Laid out by hand, at uneven gaps, so the player cannot feel a beat.
    private static readonly HashSet<int> Breathers = [14, 21, 27, 35, 40, 49, 55, 62, 70, 76, 83, 91, 97];
    private static readonly HashSet<int> Standouts = [19, 32, 46, 59, 68, 81, 88, 96];
    private static readonly HashSet<int> ScratchLevels = [25, 38, 52, 63, 72, 85, 93];
    private static readonly HashSet<int> DecoyLevels = [FirstDecoy, 31, 44, 57, 66, 79, 90];

    /// <summary>The first level planned around a decoy bottle: a move shorter than its neighbours, to teach it.</summary>
    private const int FirstDecoy = 23;

    /// <summary>
    /// The shortest solution rises from two moves (level 1) to about fourteen (level 99), with breathers
    /// (two moves fewer) and standouts (two more) at uneven gaps. Bottles go from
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
        if (Breathers.Contains(level))
        {
            // Past the first tenth even a breather needs three moves: shorter ones random tapping finds.
            moves = Math.Max(3, moves - 2);
        }
        else if (Standouts.Contains(level))
        {
            moves += 2;
        }

        var machine = level == FirstMachine || (level > FirstMachine + 2 && (level * 37 % 100) < 33);
        var idea = ScratchLevels.Contains(level) ? QuenchIdea.Scratch : DecoyLevels.Contains(level) ? QuenchIdea.Decoy : QuenchIdea.None;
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
            moves = level == FirstDecoy ? Math.Max(3, moves - 1) : moves;
        }

        return new QuenchLevelPlan(bottles, machine, targets, moves, maxCapacity, idea);
    }
}
