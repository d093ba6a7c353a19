/*
 * Builds SVG text in memory and returns it as a string; writing it anywhere is left to the caller.
 * Both pictures follow one path: Open starts the document and defines the shadow filter, Panel
 * lays down the paper, shapes are appended on top, and Close ends the root element. SVG paints in
 * document order, so the order of the appends decides what covers what. Positions come from
 * InkpathBoard in world units and pass through ToPixels with the same size and scale that sized
 * the panel.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Septet.LevelForge.Inkpath;

/// <summary>
/// The pictures the tool draws: the board panel the level stands on (one per board size) and each level's hint,
/// the same board with its intended paths drawn in their pairs' colours.
/// </summary>
public static class InkpathSvg
{
    /// <summary>Board panels are drawn at the world sprites' scale.</summary>
    public const float BoardPixelsPerUnit = 100f;

    /// <summary>Hints are smaller: they sit in the hint panel above the board.</summary>
    public const float HintPixelsPerUnit = 80f;

    /// <summary>
    /// Pixels, not world units, so the margin is equally wide at both scales. It also holds the
    /// shadow: shifted 8 down, that still has 12 of the 20 pixels below it to fade out.
    /// </summary>
    private const float Padding = 20f;
    private const string Paper = "#F7F3E9";
    private const string PaperEdge = "#D8CDB6";
    private const string GridDot = "#E2D8C5";
    private const string Ink = "#2B2D42";
    private const string WallFill = "#5C6080";

    public static string Board(int cols, int rows)
    {
        var size = PanelSize(cols, rows);
        var s = BoardPixelsPerUnit;
        var text = Open(size, s);
        Panel(text, size, s);
        // A board without pairs or walls, made just to ask where the cell centres lie, so the dots
        // share the layout that Hint draws with.
        var probe = new InkpathBoard(-1, cols, rows, [], []);
        for (var c = 0; c < cols; c++)
        {
            for (var r = 0; r < rows; r++)
            {
                var p = ToPixels(probe.Centre(new GridCell(c, r)), size, s);
                text.Append(Fmt($"  <circle cx=\"{p.X}\" cy=\"{p.Y}\" r=\"5\" fill=\"{GridDot}\"/>\n"));
            }
        }

        return Close(text);
    }

    public static string Hint(InkpathBoard board)
    {
        var size = PanelSize(board.Cols, board.Rows);
        var s = HintPixelsPerUnit;
        var text = Open(size, s);
        Panel(text, size, s);
        foreach (var (wa, wb) in board.Segments())
        {
            var a = ToPixels(wa, size, s);
            var b = ToPixels(wb, size, s);
            var w = InkpathBoard.WallRadius * 2f * s;
            // Two strokes make one outlined wall: the fill is 8 pixels narrower, which leaves 4
            // pixels of ink on each side. The wall must therefore be wider than 8 pixels, at this
            // scale a WallRadius above 0.05.
            Stroke(text, [a, b], Ink, w);
            Stroke(text, [a, b], WallFill, w - 8f);
        }

        foreach (var pair in board.Pairs)
        {
            var points = new List<Vector2>();
            foreach (var p in board.Polyline(pair))
            {
                points.Add(ToPixels(p, size, s));
            }

            Stroke(text, points, pair.Color, 0.24f * s);
        }

        // A second pass over the pairs, so that no line drawn for a later pair covers an earlier
        // pair's endpoint.
        foreach (var pair in board.Pairs)
        {
            foreach (var cell in new[] { pair.Start, pair.End })
            {
                var p = ToPixels(board.Centre(cell), size, s);
                text.Append(Fmt($"  <circle cx=\"{p.X}\" cy=\"{p.Y}\" r=\"{InkpathBoard.EndpointRadius * s}\" fill=\"{pair.Color}\" stroke=\"{Darker(pair.Color)}\" stroke-width=\"4\"/>\n"));
            }
        }

        return Close(text);
    }

    /// <summary>The panel's size in world units.</summary>
    public static Vector2 PanelSize(int cols, int rows) => InkpathBoard.PanelHalf(cols, rows) * 2f;

    /// <summary>The colour at about 70 %: the darker outline of a fill.</summary>
    public static string Darker(string hex)
    {
        // Expects "#" and six hex digits. Each channel is cut out by its shift and scaled: #6400C8
        // has 100, 0 and 200, which become 72, 0 and 144, so #480090.
        var rgb = Convert.ToInt32(hex[1..], 16);
        int Part(int shift) => (int)MathF.Round(((rgb >> shift) & 0xFF) * 0.72f);
        return string.Create(CultureInfo.InvariantCulture, $"#{Part(16):X2}{Part(8):X2}{Part(0):X2}");
    }

    private static StringBuilder Open(Vector2 size, float s)
    {
        var w = Px((size.X * s) + (2f * Padding));
        var h = Px((size.Y * s) + (2f * Padding));
        var text = new StringBuilder();
        // The viewBox equals the pixel size, so one drawing unit is one pixel.
        text.Append(Fmt($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{w}\" height=\"{h}\" viewBox=\"0 0 {w} {h}\">\n"));
        text.Append("  <defs><filter id=\"soft\" x=\"-10%\" y=\"-10%\" width=\"120%\" height=\"120%\"><feGaussianBlur stdDeviation=\"5\"/></filter></defs>\n");
        return text;
    }

    private static void Panel(StringBuilder text, Vector2 size, float s)
    {
        var w = Px(size.X * s);
        var h = Px(size.Y * s);
        var radius = Px(MathF.Min(w, h) * 0.06f);
        // The shadow goes first, under the paper; its filter is found by the id that Open defines.
        text.Append(Fmt($"  <rect x=\"{Padding}\" y=\"{Padding + 8f}\" width=\"{w}\" height=\"{h}\" rx=\"{radius}\" fill=\"#000000\" fill-opacity=\"0.2\" filter=\"url(#soft)\"/>\n"));
        text.Append(Fmt($"  <rect x=\"{Padding}\" y=\"{Padding}\" width=\"{w}\" height=\"{h}\" rx=\"{radius}\" fill=\"{Paper}\" stroke=\"{PaperEdge}\" stroke-width=\"5\"/>\n"));
    }

    private static void Stroke(StringBuilder text, IReadOnlyList<Vector2> points, string color, float width)
    {
        var d = new StringBuilder();
        for (var i = 0; i < points.Count; i++)
        {
            // Moves to the first point, then draws lines to the others, as in "M10 20 L30 40".
            d.Append(Fmt($"{(i == 0 ? "M" : " L")}{points[i].X} {points[i].Y}"));
        }

        text.Append(Fmt($"  <path d=\"{d}\" fill=\"none\" stroke=\"{color}\" stroke-width=\"{Px(width)}\" stroke-linecap=\"round\" stroke-linejoin=\"round\"/>\n"));
    }

    private static string Close(StringBuilder text) => text.Append("</svg>\n").ToString();

    /// <summary>World point → picture pixels: the panel's centre is the picture's centre, y grows downwards.</summary>
    private static Vector2 ToPixels(Vector2 world, Vector2 size, float s) => new(
        Px(Padding + (size.X * s / 2f) + (world.X * s)),
        Px(Padding + (size.Y * s / 2f) - ((world.Y - InkpathBoard.CentreY) * s)));

    private static float Px(float v) => MathF.Round(v * 10f) / 10f;

    /// <summary>
    /// Taking a FormattableString delays the formatting until the invariant culture is applied; a
    /// culture with decimal commas would otherwise write 12,5 and spoil the coordinates.
    /// </summary>
    private static string Fmt(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
