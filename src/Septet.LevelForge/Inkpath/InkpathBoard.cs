using System.Numerics;
using System.Text;

namespace Septet.LevelForge.Inkpath;

/// <summary>
/// A level's layout: a grid of <see cref="Cols"/> × <see cref="Rows"/> cells of <see cref="CellSize"/> world units
/// centred at (0, <see cref="CentreY"/>), walls along the grid lines between cells (the outline is a wall too),
/// and pairs whose paths run through cell centres. A wall is <see cref="WallRadius"/> thick on each side of its
/// line, so a corridor one cell wide is 0.44 across: room for one line (0.24) and not for two (0.48).
/// </summary>
public sealed record InkpathBoard(int Index, int Cols, int Rows, IReadOnlyList<InkpathWall> Walls, IReadOnlyList<InkpathPair> Pairs)
{
    public const float CellSize = 0.8f;
    public const float CentreY = -0.2f;
    public const float WallRadius = 0.18f;

    /// <summary>The endpoint's collider: radius 0.34 at the prefab's scale 0.65, so a dot fits a one-line corridor.</summary>
    public const float EndpointRadius = 0.34f * EndpointScale;

    public const float EndpointScale = 0.65f;

    /// <summary>Paper shown around the outline wall.</summary>
    public const float PanelMargin = 0.1f;

    public bool IsTutorial => Index == 0;

    /// <summary>Half the size of the free area inside the outline wall; strokes fail past it.</summary>
    public Vector2 HalfExtent => new((Cols * CellSize / 2f) - WallRadius, (Rows * CellSize / 2f) - WallRadius);

    /// <summary>Half the size of the paper panel, outline wall included.</summary>
    public Vector2 PanelHalfExtent => PanelHalf(Cols, Rows);

    public static Vector2 PanelHalf(int cols, int rows) =>
        new((cols * CellSize / 2f) + WallRadius + PanelMargin, (rows * CellSize / 2f) + WallRadius + PanelMargin);

    public Vector2 Centre(GridCell cell) => new(
        Round((cell.Col - ((Cols - 1) / 2f)) * CellSize),
        Round(CentreY + ((cell.Row - ((Rows - 1) / 2f)) * CellSize)));

    public Vector2 Corner(GridCorner corner) => new(
        Round((corner.X - (Cols / 2f)) * CellSize),
        Round(CentreY + ((corner.Y - (Rows / 2f)) * CellSize)));

    /// <summary>The outline: bottom, right, top and left, as walls like the others.</summary>
    public IReadOnlyList<InkpathWall> Frame =>
    [
        new(new(0, 0), new(Cols, 0)),
        new(new(Cols, 0), new(Cols, Rows)),
        new(new(0, Rows), new(Cols, Rows)),
        new(new(0, 0), new(0, Rows)),
    ];

    /// <summary>Every wall's line in world units, the outline's first.</summary>
    public IEnumerable<(Vector2 A, Vector2 B)> Segments()
    {
        foreach (var wall in Frame.Concat(Walls))
        {
            yield return (Corner(wall.From), Corner(wall.To));
        }
    }

    public HashSet<WallEdge> WallEdges()
    {
        var edges = new HashSet<WallEdge>();
        foreach (var wall in Walls)
        {
            edges.UnionWith(wall.Edges());
        }

        return edges;
    }

    /// <summary>The pair's path as world points: its ends and the cells where it turns.</summary>
    public IReadOnlyList<Vector2> Polyline(InkpathPair pair)
    {
        var points = new List<Vector2> { Centre(pair.Path[0]) };
        for (var i = 1; i < pair.Path.Count - 1; i++)
        {
            var a = pair.Path[i - 1];
            var b = pair.Path[i];
            var c = pair.Path[i + 1];
            if ((b.Col - a.Col, b.Row - a.Row) != (c.Col - b.Col, c.Row - b.Row))
            {
                points.Add(Centre(b));
            }
        }

        points.Add(Centre(pair.Path[^1]));
        return points;
    }

    /// <summary>What the player sees: size, walls and endpoints (not the paths, not the colours).</summary>
    public string Layout()
    {
        var text = new StringBuilder().Append(Cols).Append('x').Append(Rows).Append(':');
        foreach (var e in WallEdges().OrderBy(e => (e.X, e.Y, e.Horizontal)))
        {
            text.Append(e.Horizontal ? 'h' : 'v').Append(e.X).Append(',').Append(e.Y).Append(' ');
        }

        text.Append('|');
        foreach (var ends in Pairs.Select(p => new[] { p.Start, p.End }.OrderBy(c => (c.Col, c.Row)).ToArray()).OrderBy(e => (e[0].Col, e[0].Row)))
        {
            text.Append(ends[0]).Append(ends[1]).Append(' ');
        }

        return text.ToString();
    }

    /// <summary>Coordinates kept to a few decimals so documents read cleanly and round-trip exactly.</summary>
    private static float Round(float v) => MathF.Round(v * 1000f) / 1000f;
}
