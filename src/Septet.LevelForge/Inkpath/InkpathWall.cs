namespace Septet.LevelForge.Inkpath;

/// <summary>A straight obstacle over the cells from <paramref name="From"/> to <paramref name="To"/> (one row or one column).</summary>
public sealed record InkpathWall(GridCell From, GridCell To)
{
    public IEnumerable<GridCell> Cells()
    {
        var dc = Math.Sign(To.Col - From.Col);
        var dr = Math.Sign(To.Row - From.Row);
        var c = From;
        while (true)
        {
            yield return c;
            if (c == To)
            {
                yield break;
            }

            c = new GridCell(c.Col + dc, c.Row + dr);
        }
    }
}
