namespace Septet.LevelForge.Slideout;

/// <summary>One tap: the cell of the tile or rotator hub to tap, where it stands at that moment.</summary>
public sealed class Step
{
    public int X { get; set; }

    public int Y { get; set; }
}
