namespace Septet.LevelForge.Slideout;

/// <summary>
/// A rotator hub on a cell. Each entry of <see cref="Hands"/> is a direction (the tile numbering): the
/// hub holds the tile on the neighbouring cell that way. Every hub turns counter-clockwise, so
/// <see cref="Direction"/> (0 to 3) is read and checked but changes nothing.
/// </summary>
public sealed class Rotator
{
    public Position Position { get; set; } = new();

    public List<int> Hands { get; set; } = [];

    public int Direction { get; set; }
}
