namespace Septet.LevelForge.Slideout;

/// <summary>
/// Where a board's cells land in the world. Cells are one unit apart in the board's own frame, the
/// board centred on its offset; a board too big for the screen is scaled down in steps of 0.05, never
/// below 0.7 (below that a one-unit probe no longer lands in the neighbouring cell).
/// </summary>
public static class SlideoutGeometry
{
    /// <summary>The part of a 9:16 screen (camera size 7) a board may cover, in world units.</summary>
    public const double FitWidth = 7.2;

    public const double FitHeight = 10.5;

    public const int MaxWidth = 10;

    public const int MaxHeight = 15;

    /// <summary>Tiles leave the board beyond these world coordinates.</summary>
    public const double BoundX = 7.5;

    public const double BoundY = 12;

    /// <summary>The board's scale: the largest multiple of 0.05 up to 1 at which it fits.</summary>
    public static double Scale(int width, int height)
    {
        var steps = Math.Min(20, Math.Min(144 / Math.Max(1, width), 210 / Math.Max(1, height)));
        return steps / 20.0;
    }

    /// <summary>The cell's position in the board's frame (before scale and offset).</summary>
    public static (double X, double Y) Local(int width, int height, Cell cell) =>
        (cell.X - ((width - 1) / 2.0), cell.Y - ((height - 1) / 2.0));

    public static (double X, double Y) World(int width, int height, Offset offset, Cell cell)
    {
        var s = Scale(width, height);
        var (x, y) = Local(width, height, cell);
        return (offset.X + (s * x), offset.Y + (s * y));
    }
}
