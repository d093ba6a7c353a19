namespace Septet.LevelForge.Inkpath;

/// <summary>A straight wall along a grid line, from corner <paramref name="From"/> to corner <paramref name="To"/>.</summary>
public sealed record InkpathWall(GridCorner From, GridCorner To)
{
    public bool Horizontal => From.Y == To.Y;

    public int Length => Math.Abs(To.X - From.X) + Math.Abs(To.Y - From.Y);

    /// <summary>The unit edges it covers, each named by its lower-left corner and direction.</summary>
    public IEnumerable<WallEdge> Edges()
    {
        var x0 = Math.Min(From.X, To.X);
        var y0 = Math.Min(From.Y, To.Y);
        for (var i = 0; i < Length; i++)
        {
            yield return Horizontal ? new WallEdge(x0 + i, y0, true) : new WallEdge(x0, y0 + i, false);
        }
    }
}
