namespace Septet.LevelForge.Inkpath;

/// <summary>A corner of the grid's cells: x from 0 (left edge) to the column count, y from 0 (bottom) to the row count.</summary>
public readonly record struct GridCorner(int X, int Y)
{
    public override string ToString() => $"<{X},{Y}>";
}
