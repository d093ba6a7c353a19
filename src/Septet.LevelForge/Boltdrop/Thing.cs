namespace Septet.LevelForge.Boltdrop;

/// <summary>What stands in a slot of the corridor: on its floor, or in a box above it.</summary>
public enum Thing
{
    Empty,
    Woman,
    Man,
    Pirate,
    PiratePatrol,
    Dog,
    Cannon,
    Arrow,
    Bomb,
    RoundBomb,

    /// <summary>A fixed step under a high shelf's neighbour: the woman lands on it and walks on off its far edge.</summary>
    Step,
}
