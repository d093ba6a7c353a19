namespace Septet.LevelForge.Slideout;

/// <summary>A spinning saw on a cell: a tile that slides onto it is removed.</summary>
public sealed class Saw
{
    public Position Position { get; set; } = new();
}
