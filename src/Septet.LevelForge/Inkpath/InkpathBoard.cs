using System.Numerics;

namespace Septet.LevelForge.Inkpath;

/// <summary>
/// A level's layout: a grid of <see cref="Cols"/> × <see cref="Rows"/> cells of <see cref="CellSize"/> world units
/// centred at (0, <see cref="CentreY"/>), straight walls over cells, and pairs whose paths run through cell
/// centres. Below the header and above the banner, the largest board (8 × 11) still fits the 9:16 view.
/// </summary>
public sealed record InkpathBoard(int Index, int Cols, int Rows, IReadOnlyList<InkpathWall> Walls, IReadOnlyList<InkpathPair> Pairs)
{
    public const float CellSize = 0.8f;
    public const float CentreY = -0.2f;

    /// <summary>The board panel reaches this far past the outer cell centres' half cell.</summary>
    public const float PanelMargin = 0.15f;

    public const float WallRadius = 0.26f;
    public const float EndpointRadius = 0.3f;

    public bool IsTutorial => Index == 0;

    public Vector2 HalfExtent => new((Cols * CellSize / 2f) + PanelMargin, (Rows * CellSize / 2f) + PanelMargin);

    public Vector2 Centre(GridCell cell) => new(
        Round((cell.Col - ((Cols - 1) / 2f)) * CellSize),
        Round(CentreY + ((cell.Row - ((Rows - 1) / 2f)) * CellSize)));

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

    /// <summary>Coordinates kept to a few decimals so documents read cleanly and round-trip exactly.</summary>
    private static float Round(float v) => MathF.Round(v * 1000f) / 1000f;
}
