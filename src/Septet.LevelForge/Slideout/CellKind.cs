namespace Septet.LevelForge.Slideout;

/// <summary>What a cell holds apart from tiles.</summary>
public enum CellKind
{
    Empty,
    Wall,
    Saw,
    Hub,
}
