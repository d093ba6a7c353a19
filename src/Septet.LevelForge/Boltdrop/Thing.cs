namespace Septet.LevelForge.Boltdrop;

/// <summary>What stands in a slot of the corridor: on its floor, or in the box above it.</summary>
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
}
