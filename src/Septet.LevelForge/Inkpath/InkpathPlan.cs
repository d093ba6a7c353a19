namespace Septet.LevelForge.Inkpath;

/// <summary>
/// What one level asks for: board size, pairs, how much of the board the intended lines cover, how often they
/// turn, how many shortcuts are laid, which ideas are in play, the idea it introduces (if any) and the extra
/// steps it aims at (the steps the proven drawing takes past each pair's shortest way round the walls alone).
/// A light level (a breather, or the long way's first) must also be an easy board (<see cref="InkpathGenerator.Light"/>).
/// </summary>
public sealed record InkpathPlan(int Cols, int Rows, int Pairs, double Coverage, double TurnChance, int Shortcuts, IReadOnlySet<InkpathIdea> Ideas, InkpathIdea? Intro, double Target, bool Light = false)
{
    /// <summary>Where each idea first comes in.</summary>
    public static readonly IReadOnlyDictionary<InkpathIdea, int> Introduced = new Dictionary<InkpathIdea, int>
    {
        [InkpathIdea.Corridors] = 1,
        [InkpathIdea.GoRound] = InkpathGenerator.NaiveFreeFrom,
        [InkpathIdea.Pocket] = 11,
        [InkpathIdea.Island] = 17,
        [InkpathIdea.Chain] = 26,
        [InkpathIdea.LongWay] = 50,
    };

    /// <summary>Board sizes by the level they start at.</summary>
    private static readonly (int From, int Cols, int Rows, int Pairs, int Later)[] Sizes =
        [(0, 5, 7, 2, 2), (9, 5, 8, 2, 3), (17, 6, 8, 3, 3), (29, 6, 9, 3, 4), (41, 7, 9, 4, 4), (53, 7, 10, 4, 5), (65, 8, 10, 5, 5), (75, 8, 11, 6, 6)];

    /// <summary>Every sixth level from ten on rests: a pair fewer and a lower aim.</summary>
    public static bool Breather(int level) => level >= 10 && level % 6 == 4;

    public static InkpathPlan For(int level)
    {
        var size = Sizes.Last(s => s.From <= level);
        var ideas = Introduced.Where(i => i.Value <= level).Select(i => i.Key).ToHashSet();
        InkpathIdea? intro = Introduced.Where(i => i.Value == level).Select(i => (InkpathIdea?)i.Key).FirstOrDefault();

        // Pairs climb within each size, from two early to six at the end.
        var next = Sizes.Where(s => s.From > level).Select(s => s.From).DefaultIfEmpty(InkpathGenerator.LevelCount).First();
        var within = (level - size.From) / (double)Math.Max(1, next - size.From);
        var basePairs = within >= 0.5 ? size.Later : size.Pairs;
        var pairs = basePairs;
        var target = 4 + (0.22 * level);
        if (intro != null)
        {
            // A new idea on an easy board: few pairs, the smallest aim.
            pairs = intro is InkpathIdea.Chain ? 3 : 2;
            target = 0;
        }
        else if (Breather(level))
        {
            pairs = Math.Max(2, basePairs - 1);
            target *= 0.6;
        }

        var coverage = level < InkpathGenerator.NaiveFreeFrom ? 0.5 : 0.7 + (0.1 * level / InkpathGenerator.LevelCount);
        var turns = 0.3 + (0.45 * level / InkpathGenerator.LevelCount);
        return new InkpathPlan(size.Cols, size.Rows, pairs, coverage, turns, Math.Max(2, pairs - 1), ideas, intro, target, intro == InkpathIdea.LongWay || Breather(level));
    }
}
