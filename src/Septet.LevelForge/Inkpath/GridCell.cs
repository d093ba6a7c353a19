namespace Septet.LevelForge.Inkpath;

/// <summary>A cell of a board's grid: column from the left, row from the bottom.</summary>
public readonly record struct GridCell(int Col, int Row)
{
    public static int Manhattan(GridCell a, GridCell b) => Math.Abs(a.Col - b.Col) + Math.Abs(a.Row - b.Row);

    public override string ToString() => $"({Col},{Row})";
}
