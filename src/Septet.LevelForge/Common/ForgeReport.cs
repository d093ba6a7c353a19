using System.Globalization;
using Spectre.Console;

namespace Septet.LevelForge.Common;

/// <summary>
/// The measures a mode reports per level (moves, branching, seeds passed, …), printed as one table after a run
/// so a ramp can be read at a glance. Columns appear in the order they are first used.
/// </summary>
public sealed class ForgeReport
{
    private readonly List<string> _columns = [];
    private readonly SortedDictionary<int, Dictionary<string, string>> _rows = [];
    private readonly Lock _gate = new();

    public IReadOnlyList<string> Columns => _columns;

    public int RowCount => _rows.Count;

    /// <summary>Records one measure of a level; safe to call from the generator's worker threads.</summary>
    public void Add(int level, string measure, IFormattable value, string? format = null) =>
        Add(level, measure, value.ToString(format, CultureInfo.InvariantCulture));

    /// <summary>Records a measure that is a word rather than a number.</summary>
    public void Add(int level, string measure, string text)
    {
        lock (_gate)
        {
            if (!_columns.Contains(measure))
            {
                _columns.Add(measure);
            }

            if (!_rows.TryGetValue(level, out var row))
            {
                row = [];
                _rows[level] = row;
            }

            row[measure] = text;
        }
    }

    public string? Get(int level, string measure)
    {
        lock (_gate)
        {
            return _rows.TryGetValue(level, out var row) && row.TryGetValue(measure, out var text) ? text : null;
        }
    }

    /// <summary>Writes the table; plain characters when the writer is not a terminal.</summary>
    public void Write(TextWriter output, bool terminal)
    {
        if (_rows.Count == 0)
        {
            return;
        }

        var console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Out = new AnsiConsoleOutput(output),
            Ansi = terminal ? AnsiSupport.Detect : AnsiSupport.No,
            ColorSystem = terminal ? ColorSystemSupport.Detect : ColorSystemSupport.NoColors,
            Interactive = terminal ? InteractionSupport.Detect : InteractionSupport.No,
        });
        console.Profile.Width = Math.Max(console.Profile.Width, 40 + (12 * _columns.Count));
        var table = new Table().Border(terminal ? TableBorder.Rounded : TableBorder.Ascii);
        table.AddColumn(new TableColumn("level").RightAligned());
        foreach (var column in _columns)
        {
            table.AddColumn(new TableColumn(Markup.Escape(column)).RightAligned());
        }

        lock (_gate)
        {
            foreach (var (level, row) in _rows)
            {
                var cells = new List<string>(_columns.Count + 1) { level.ToString(CultureInfo.InvariantCulture) };
                foreach (var column in _columns)
                {
                    cells.Add(Markup.Escape(row.TryGetValue(column, out var text) ? text : "–"));
                }

                table.AddRow([.. cells]);
            }
        }

        console.Write(table);
    }
}
