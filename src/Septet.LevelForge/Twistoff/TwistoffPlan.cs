namespace Septet.LevelForge.Twistoff;

/// <summary>
/// What one level asks for: board size, pieces, layers, spare holes, an ad hole, and which ideas it may use.
/// Ideas arrive one at a time, each first in an easy level: overlapping pieces (3), the ad hole (10), a piece
/// that swings out of the way (20), a hole freed by a fall (30), a third layer (40) and a fourth (60). Past its
/// lesson the swing comes back on purpose (levels ending in 3 and 7), and from the first tenth on every level but
/// the lessons and the breathers has dead ends that a random beginner walks into at least a fifth of the time
/// (<see cref="StuckFloor"/>), and the lessons and breathers have some. What counts in the end is the same
/// beginner playing the game itself (<see cref="TrappedFloor"/>).
/// </summary>
public sealed record TwistoffPlan(int Index, int Width, int Height, int Pieces, int Layers, int FreeHoles, bool Ad, bool Intro, string? Idea)
{
    public const int LevelCount = 100;

    public const int OverlapLevel = 3;
    public const int AdLevel = 10;
    public const int SwingLevel = 20;
    public const int FallLevel = 30;
    public const int ThreeLayerLevel = 40;
    public const int FourLayerLevel = 60;

    /// <summary>From here on the naive player must lose.</summary>
    public const int NaiveLosesFrom = 10;

    /// <summary>The length of shortest solution the level aims at: rising through the levels, lower on breathers.</summary>
    public int TargetMoves => (int)Math.Round(3 + (Index * 0.13) - (Index % 10 is 0 or 1 ? 2 : 0));

    /// <summary>The two levels after each tenth (and the lessons) are the easy ones.</summary>
    public bool Breather => Index % 10 is 0 or 1;

    /// <summary>The solution must use a hole that a swinging piece freed.</summary>
    public bool WantsSwing => Index > SwingLevel && !Intro && Index % 10 is 3 or 7;

    /// <summary>The least share of random plays that must end in a dead end: none early, on lessons and on breathers.</summary>
    public double StuckFloor => Index < NaiveLosesFrom ? 0 : Intro || Breather ? 0.05 : 0.2;

    /// <summary>
    /// The least share of plays through the game in which the random beginner does not clear the board: none
    /// early, gentler on lessons and breathers. Set above the share wanted, as a sample of plays wanders.
    /// </summary>
    public double TrappedFloor => Index < NaiveLosesFrom ? 0 : Reviewed.Contains(Index) ? ReviewedFloor : Intro || Breather ? 0.15 : 0.3;

    /// <summary>
    /// Boards that an outside play-test cleared too often are drawn again under a higher floor, so the board that
    /// replaces them leaves no doubt.
    /// </summary>
    public static readonly int[] Reviewed = [54, 85];

    public const double ReviewedFloor = 0.6;

    public static TwistoffPlan For(int n)
    {
        var idea = n switch
        {
            OverlapLevel => "overlap",
            AdLevel => "ad",
            SwingLevel => "swing",
            FallLevel => "fall",
            ThreeLayerLevel => "three layers",
            FourLayerLevel => "four layers",
            _ => null,
        };
        var intro = idea != null;
        var layers = n < OverlapLevel ? 1 : n < ThreeLayerLevel ? 2 : n < FourLayerLevel ? 3 : 4;

        // A rising line with a breather after every tenth level and an easy level for every new idea.
        var pieces = (int)Math.Round(2 + (10.0 * Math.Pow(n / 99.0, 0.85)));
        var phase = n % 10;
        if (phase is 0 or 1)
        {
            pieces -= 2;
        }
        else if (phase == 5)
        {
            pieces -= 1;
        }

        if (intro)
        {
            pieces = idea is "three layers" or "four layers" ? layers + 1 : 3;
        }

        pieces = Math.Clamp(pieces, 2, 12);
        var width = pieces <= 3 ? 5 : pieces <= 7 ? 6 : 7;
        var height = Math.Clamp(5 + ((pieces + 1) / 2), 6, 10);
        var free = n < 10 ? 2 : pieces >= 7 ? 1 + (n % 4 == 0 ? 1 : 0) : 1 + (n % 3 == 0 ? 1 : 0);
        var ad = n == AdLevel || (n > AdLevel && n % 3 == 1 && !intro);
        return new TwistoffPlan(n, width, height, pieces, layers, free, ad, intro, idea);
    }
}
