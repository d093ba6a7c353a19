namespace Septet.LevelForge.Slideout;

/// <summary>
/// A rotator hub on a cell. Each entry of <see cref="Hands"/> is a direction (the tile numbering): the
/// hub holds the tile on the neighbouring cell that way. <see cref="Direction"/> is reserved: the
/// game's hubs all turn counter-clockwise and have no setting for it, so it is range-checked (0 to 3)
/// and otherwise ignored, and generated documents carry 0.
/// </summary>
public sealed class Rotator
{
    public Position Position { get; set; } = new();

    public List<int> Hands { get; set; } = [];

    public int Direction { get; set; }
}
