namespace Septet.LevelForge.Slideout;

/// <summary>The board's size in cells.</summary>
public sealed class Size
{
    public int Width { get; set; }

    public int Height { get; set; }
}
