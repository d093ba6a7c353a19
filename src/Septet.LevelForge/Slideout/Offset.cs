namespace Septet.LevelForge.Slideout;

/// <summary>Where the board's centre sits, in world units from the level's origin.</summary>
public sealed class Offset
{
    public double X { get; set; }

    public double Y { get; set; }
}
