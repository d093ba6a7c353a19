namespace Septet.LevelForge.Inkpath;

/// <summary>
/// One cell side of wall: from corner (X, Y) one step right (<paramref name="Horizontal"/>) or up. A horizontal
/// edge parts cell (X, Y - 1) from (X, Y); a vertical one parts (X - 1, Y) from (X, Y).
/// </summary>
public readonly record struct WallEdge(int X, int Y, bool Horizontal)
{
    public GridCorner A => new(X, Y);

    public GridCorner B => Horizontal ? new(X + 1, Y) : new(X, Y + 1);

    /// <summary>The unit edge between two side-by-side cells.</summary>
    public static WallEdge Between(GridCell a, GridCell b) =>
        a.Row == b.Row ? new WallEdge(Math.Max(a.Col, b.Col), a.Row, false) : new WallEdge(a.Col, Math.Max(a.Row, b.Row), true);

}
