using System.Globalization;
using System.Text;

namespace Septet.LevelForge.Common;

/// <summary>
/// What a mode measures on its committed levels: one row per level under named columns, and the series
/// drawn in the difficulty chart (each scaled to its own maximum, so shapes compare).
/// </summary>
public sealed class LevelReport
{
    public LevelReport(string mode, IReadOnlyList<string> columns)
    {
        Mode = mode;
        Columns = columns;
    }

    public string Mode { get; }

    public IReadOnlyList<string> Columns { get; }

    public List<IReadOnlyList<string>> Rows { get; } = [];

    public List<ChartSeries> Series { get; } = [];

    /// <summary>Levels where something new comes in, drawn as marked ticks with a label.</summary>
    public List<(int Level, string Label)> Marks { get; } = [];

    /// <summary>Lines printed under the table: totals and rule checks.</summary>
    public List<string> Summary { get; } = [];

    public void Add(params object[] cells)
    {
        var row = new string[cells.Length];
        for (var i = 0; i < cells.Length; i++)
        {
            row[i] = cells[i] switch
            {
                double d => d.ToString("0.00", CultureInfo.InvariantCulture),
                bool b => b ? "yes" : "no",
                _ => Convert.ToString(cells[i], CultureInfo.InvariantCulture) ?? "",
            };
        }

        Rows.Add(row);
    }

    /// <summary>The table as aligned plain text, columns separated by two spaces.</summary>
    public string Table()
    {
        var widths = new int[Columns.Count];
        for (var c = 0; c < Columns.Count; c++)
        {
            widths[c] = Columns[c].Length;
            foreach (var row in Rows)
            {
                widths[c] = Math.Max(widths[c], c < row.Count ? row[c].Length : 0);
            }
        }

        var text = new StringBuilder();
        void Line(IReadOnlyList<string> cells)
        {
            for (var c = 0; c < Columns.Count; c++)
            {
                var cell = c < cells.Count ? cells[c] : "";
                text.Append(c == 0 ? cell.PadLeft(widths[c]) : "  " + cell.PadRight(widths[c]));
            }

            text.Append('\n');
        }

        Line(Columns);
        foreach (var row in Rows)
        {
            Line(row);
        }

        foreach (var line in Summary)
        {
            text.Append(line).Append('\n');
        }

        return text.ToString();
    }
}
