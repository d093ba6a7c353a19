namespace Septet.LevelForge.Twistoff;

/// <summary>A point of the board's hole lattice, counted from the bottom-left.</summary>
public readonly record struct Lattice(int X, int Y)
{
    public Lattice Offset(int dx, int dy) => new(X + dx, Y + dy);
}
