namespace Septet.LevelForge.Inkpath;

/// <summary>
/// One pair of endpoints and its intended path through neighbouring cells; the endpoints are the path's first
/// and last cells. <paramref name="Color"/> is "#RRGGBB".
/// </summary>
public sealed record InkpathPair(int Id, string Color, IReadOnlyList<GridCell> Path)
{
    public GridCell Start => Path[0];

    public GridCell End => Path[^1];
}
