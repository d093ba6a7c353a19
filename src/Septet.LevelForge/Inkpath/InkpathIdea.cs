namespace Septet.LevelForge.Inkpath;

/// <summary>What a level may ask of the player; each comes in on an easy level of its own (<see cref="InkpathPlan.Intro"/>).</summary>
public enum InkpathIdea
{
    /// <summary>Walls lengthen the way: a line follows a corridor.</summary>
    Corridors,

    /// <summary>One pair's shortest way shuts another pair in, so it must go round.</summary>
    GoRound,

    /// <summary>A wall stands free of the outline and a line may pass it on either side.</summary>
    Island,

    /// <summary>An endpoint sits in a dead end: its line leaves by the one opening and nothing else passes.</summary>
    Pocket,

    /// <summary>Three or more pairs must go round, each forced by another.</summary>
    Chain,

    /// <summary>A line takes the long way, eight steps or more past its shortest.</summary>
    LongWay,
}
