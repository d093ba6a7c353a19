namespace Septet.LevelForge.Twistoff;

/// <summary>The piece shapes, as lattice cells from (0, 0): bars, plates, L and T shapes.</summary>
public static class TwistoffShapes
{
    public static readonly Lattice[][] All =
    [
        [new(0, 0), new(1, 0)],
        [new(0, 0), new(1, 0), new(2, 0)],
        [new(0, 0), new(1, 0), new(2, 0), new(3, 0)],
        [new(0, 0), new(1, 0), new(0, 1), new(1, 1)],
        [new(0, 0), new(1, 0), new(2, 0), new(0, 1), new(1, 1), new(2, 1)],
        [new(0, 0), new(1, 0), new(0, 1)],
        [new(0, 0), new(1, 0), new(2, 0), new(0, 1)],
        [new(0, 0), new(1, 0), new(2, 0), new(1, 1)],
    ];

    /// <summary>A shape turned by a multiple of 90° and mirrored, moved so its lowest cell row and column are 0.</summary>
    public static Lattice[] Orient(Lattice[] shape, int turns, bool mirror)
    {
        var cells = shape.Select(c =>
        {
            var x = mirror ? -c.X : c.X;
            var y = c.Y;
            for (var t = 0; t < turns; t++)
            {
                (x, y) = (-y, x);
            }

            return new Lattice(x, y);
        }).ToArray();
        var minX = cells.Min(c => c.X);
        var minY = cells.Min(c => c.Y);
        return [.. cells.Select(c => c.Offset(-minX, -minY)).OrderBy(c => c.Y).ThenBy(c => c.X)];
    }
}
