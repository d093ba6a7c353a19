namespace Septet.LevelForge.Slideout;

/// <summary>A grid cell: x counts columns from the left, y rows from the bottom, both from 0.</summary>
public sealed class Position
{
    public int X { get; set; }

    public int Y { get; set; }
}
