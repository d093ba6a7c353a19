/*
 * Builds the chart as one SVG string, appended back to front, since later elements paint over
 * earlier ones: background, title and legend, frame, level ticks, marks, then the series lines.
 * Horizontal positions come from the local function X, shared by ticks, marks and points so that
 * they line up. All numbers are formatted through Inv, and names and labels go through Escape.
 */
using System.Globalization;
using System.Text;

namespace Septet.LevelForge.Common;

/// <summary>
/// Draws a report's series as an SVG line chart: levels along the bottom, each series scaled to its own
/// maximum (written in its legend), vertical marks where something new comes in.
/// </summary>
public static class ReportChart
{
    /// <summary>
    /// The four margins leave a plot area of 1130 by 320 units.
    /// </summary>
    private const double Width = 1200;
    private const double Height = 420;
    private const double Left = 50;
    private const double Right = 20;
    private const double Top = 60;
    private const double Bottom = 40;

    public static string Svg(LevelReport report)
    {
        // The longest series sets the level axis; a shorter one ends before the right edge.
        var count = report.Series.Count == 0 ? 0 : report.Series.Max(s => s.Values.Count);
        var plotW = Width - Left - Right;
        var plotH = Height - Top - Bottom;
        // Level 0 sits on the left edge and level count - 1 on the right: with 101 levels, level
        // 50 lands at 50 + 1130 * 50 / 100 = 615. A count of 0 or 1 would divide by zero or less,
        // so everything then falls on the left edge.
        double X(int level) => Left + (count <= 1 ? 0 : plotW * level / (count - 1));
        var svg = new StringBuilder();
        svg.Append(Inv($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{Width}\" height=\"{Height}\" viewBox=\"0 0 {Width} {Height}\" font-family=\"sans-serif\" font-size=\"12\">\n"));
        svg.Append(Inv($"<rect width=\"{Width}\" height=\"{Height}\" fill=\"#ffffff\"/>\n"));
        svg.Append(Inv($"<text x=\"{Left}\" y=\"20\" font-size=\"15\" font-weight=\"bold\">{Escape(report.Mode)}: difficulty across the levels</text>\n"));

        // Legend: each series with the value its top line stands for.
        var lx = Left;
        foreach (var s in report.Series)
        {
            var max = s.Values.Count == 0 ? 0 : s.Values.Max();
            var label = Inv($"{s.Name} (top = {max:0.##})");
            svg.Append(Inv($"<rect x=\"{lx}\" y=\"32\" width=\"14\" height=\"4\" fill=\"{s.Color}\"/>"));
            svg.Append(Inv($"<text x=\"{lx + 18}\" y=\"38\">{Escape(label)}</text>\n"));
            // Advances by an estimated text width, as nothing here measures glyphs: a 20-character
            // label moves the next entry 30 + 130 = 160 units.
            lx += 30 + (label.Length * 6.5);
        }

        svg.Append(Inv($"<rect x=\"{Left}\" y=\"{Top}\" width=\"{plotW}\" height=\"{plotH}\" fill=\"none\" stroke=\"#999\"/>\n"));
        for (var level = 0; level < count; level += 10)
        {
            svg.Append(Inv($"<line x1=\"{X(level)}\" y1=\"{Top + plotH}\" x2=\"{X(level)}\" y2=\"{Top + plotH + 5}\" stroke=\"#666\"/>"));
            svg.Append(Inv($"<text x=\"{X(level)}\" y=\"{Top + plotH + 18}\" text-anchor=\"middle\">{level}</text>\n"));
        }

        foreach (var (level, label) in report.Marks)
        {
            svg.Append(Inv($"<line x1=\"{X(level)}\" y1=\"{Top}\" x2=\"{X(level)}\" y2=\"{Top + plotH}\" stroke=\"#bbb\" stroke-dasharray=\"4 3\"/>"));
            svg.Append(Inv($"<text x=\"{X(level) + 3}\" y=\"{Top + 12}\" fill=\"#555\" font-size=\"10\">{Escape(label)}</text>\n"));
        }

        foreach (var s in report.Series)
        {
            // Has to be the same maximum as in the legend, or the stated top value would be wrong.
            var max = s.Values.Count == 0 ? 0 : s.Values.Max();
            var points = new StringBuilder();
            for (var i = 0; i < s.Values.Count; i++)
            {
                // SVG's y grows downward, so the height is subtracted from the bottom edge at 380:
                // the maximum lands at 60 and half of it at 220. A maximum of zero or less gives a
                // flat line on the bottom edge instead of a division by zero.
                var y = Top + plotH - (max <= 0 ? 0 : plotH * s.Values[i] / max);
                points.Append(Inv($"{X(i):0.#},{y:0.#} "));
            }

            svg.Append(Inv($"<polyline fill=\"none\" stroke=\"{s.Color}\" stroke-width=\"1.8\" points=\"{points.ToString().TrimEnd()}\"/>\n"));
        }

        svg.Append(Inv($"<text x=\"{Left + (plotW / 2)}\" y=\"{Height - 6}\" text-anchor=\"middle\">level</text>\n"));
        svg.Append("</svg>\n");
        return svg.ToString();
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is chosen; a decimal
    /// comma would corrupt coordinates and point lists.
    /// </summary>
    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The ampersand must be replaced first, or the ampersands introduced for less-than signs would
    /// be escaped again.
    /// </summary>
    private static string Escape(string s) => s.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal);
}
