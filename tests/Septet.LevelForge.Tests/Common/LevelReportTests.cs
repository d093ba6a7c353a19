/*
 * Builds one small report and checks both of its renderings: the padded text table and the SVG
 * chart.
 */
using Septet.LevelForge.Common;

namespace Septet.LevelForge.Tests.Common;

public class LevelReportTests
{
    [Fact]
    public void The_table_lines_up_its_columns_and_the_chart_draws_each_series_to_its_own_scale()
    {
        var report = new LevelReport("demo", ["lv", "moves", "naive"]);
        report.Add(0, 2, true);
        report.Add(10, 12, false);
        report.Series.Add(new ChartSeries("moves", "#123456", [2, 12]));
        report.Series.Add(new ChartSeries("dead", "#654321", [0.5, 0.25]));
        report.Marks.Add((1, "machine"));
        report.Summary.Add("total: 2");

        var lines = report.Table().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The first column is aligned right and the others left, each as wide as its longest
        // entry, with two spaces between; booleans print as yes and no.
        Assert.Equal(["lv  moves  naive", " 0  2      yes  ", "10  12     no   ", "total: 2"], lines);

        var svg = ReportChart.Svg(report);
        // Splitting on the tag gives one piece more than there are polylines, and piece n holds
        // the points of series n.
        Assert.Equal(2, svg.Split("<polyline").Length - 1);
        Assert.Contains("moves (top = 12)", svg, StringComparison.Ordinal);
        Assert.Contains("dead (top = 0.5)", svg, StringComparison.Ordinal);
        Assert.Contains(">machine</text>", svg, StringComparison.Ordinal);

        // Each series reaches the top of the plot at its own maximum.
        Assert.Contains("1180,60\"", svg.Split("<polyline")[1], StringComparison.Ordinal);
        // The peak of 12 is the last point of the first series (x 1180, before the closing quote),
        // while 0.5 is the first point of the second (x 50, more to follow); both sit at y 60.
        Assert.Contains("50,60 ", svg.Split("<polyline")[2], StringComparison.Ordinal);
    }
}
