namespace Septet.LevelForge.Slideout;

/// <summary>An arrow tile: its cell and the direction of its arrow (0 down, 1 left, 2 up, 3 right).</summary>
public sealed class Tile
{
    public Position Position { get; set; } = new();

    public int Direction { get; set; }
}
