namespace Septet.LevelForge.Twistoff;

/// <summary>
/// How a level plays: the length of its shortest solution, the positions reachable and how many are dead ends
/// (all of them where the whole space was searched, otherwise the different ones random play walked into, a
/// lower bound), how many of the naive strategies win, how often random play walks into a dead end, the ideas
/// its solution uses, and what its optional parts are worth.
/// </summary>
public sealed record LevelMeasures(
    int Moves,
    int Positions,
    int DeadEnds,
    int NaiveWinners,
    bool Overlap,
    bool Swing,
    bool FreedByFall,
    int Layers,
    int AdMoves,
    int IdleFreeHoles)
{
    public bool NaiveWins => NaiveWinners > 0;

    /// <summary>True when <see cref="DeadEnds"/> counts every dead end, false when it only counts those random play found.</summary>
    public bool DeadEndsCounted { get; init; }

    public StuckShare Stuck { get; init; } = StuckShare.None;

    /// <summary>The share of the sampled dead ends the ad hole gets the player out of, −1 without an ad hole or dead ends.</summary>
    public double AdRescue { get; init; } = -1;

    /// <summary>Plays of the random beginner through the game that did not clear the board, of <see cref="GamePlays"/>.</summary>
    public int GameTrapped { get; init; }

    public int GamePlays { get; init; }

    public double GameTrappedShare => GamePlays == 0 ? 0 : (double)GameTrapped / GamePlays;

    /// <summary>Plays of the careless player (any screw, idle ones too) through the game that did not clear the board.</summary>
    public int CarelessTrapped { get; init; }

    public int CarelessPlays { get; init; }

    public double CarelessTrappedShare => CarelessPlays == 0 ? 0 : (double)CarelessTrapped / CarelessPlays;

    /// <summary>The lower of the two players' trapped shares: the one a floor is held against.</summary>
    public double LeastTrappedShare => Math.Min(GameTrappedShare, CarelessTrappedShare);
}
