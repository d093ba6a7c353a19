namespace Septet.LevelForge.Twistoff;

/// <summary>
/// How a level plays: the length of its shortest solution, the positions reachable and how many are dead ends,
/// whether the naive player wins, the ideas its solution uses, and what its optional parts are worth.
/// </summary>
public sealed record LevelMeasures(
    int Moves,
    int Positions,
    int DeadEnds,
    bool NaiveWins,
    bool Overlap,
    bool Swing,
    bool FreedByFall,
    int Layers,
    int AdMoves,
    int IdleFreeHoles);
