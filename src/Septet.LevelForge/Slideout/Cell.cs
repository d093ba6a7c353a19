namespace Septet.LevelForge.Slideout;

/// <summary>A grid cell, or an offset between cells.</summary>
public readonly record struct Cell(int X, int Y)
{
    public static Cell operator +(Cell a, Cell b) => new(a.X + b.X, a.Y + b.Y);

    public static Cell operator -(Cell a, Cell b) => new(a.X - b.X, a.Y - b.Y);

    public int LengthSquared => (X * X) + (Y * Y);

    /// <summary>A quarter turn counter-clockwise, the way rotators turn.</summary>
    public Cell TurnedLeft => new(-Y, X);

    public Cell Turned(int quarters)
    {
        var c = this;
        for (var i = 0; i < ((quarters % 4) + 4) % 4; i++)
        {
            c = c.TurnedLeft;
        }

        return c;
    }

    public override string ToString() => $"({X}, {Y})";
}
