using Septet.LevelForge.Common;

namespace Septet.LevelForge.Inkpath;

/// <summary>The measures of every committed Inkpath level, as a table and a chart.</summary>
public static class InkpathReport
{
    /// <summary>From this level on a naive drawing should not win.</summary>
    public const int NaiveFreeFrom = 5;

    public static LevelReport Build(string repositoryRoot, int count, IProgress<ForgeStep>? progress)
    {
        var report = new LevelReport("inkpath", ["lv", "board", "pairs", "walls", "detour", "straight", "routes (orders winning/tried)"]);
        var results = new InkpathAnalysis.Naive[count];
        var boards = new InkpathBoard[count];
        var done = 0;
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = 4 }, level =>
        {
            var path = Path.Combine(repositoryRoot, ForgePaths.Authoring("inkpath", level));
            boards[level] = InkpathAuthoring.Read(File.ReadAllText(path), path);
            results[level] = InkpathAnalysis.Measure(boards[level]);
            progress?.Report(new ForgeStep(Interlocked.Increment(ref done), count));
        });

        var straightWins = 0;
        var routeWins = 0;
        for (var level = 0; level < count; level++)
        {
            var (b, r) = (boards[level], results[level]);
            var routes = r.Settled ? $"{r.WinningOrders}/{r.Orders}" : $"{r.WinningOrders}/{r.Orders}+ (unsettled)";
            report.Add(level, $"{b.Cols}x{b.Rows}", b.Pairs.Count, b.Walls.Count, r.Detour, r.StraightWins, routes);
            if (level >= NaiveFreeFrom)
            {
                straightWins += r.StraightWins ? 1 : 0;
                routeWins += r.RoutesWin ? 1 : 0;
            }
        }

        report.Series.Add(new ChartSeries("pairs", "#1f77b4", [.. boards.Select(b => (double)b.Pairs.Count)]));
        report.Series.Add(new ChartSeries("walls", "#7f7f7f", [.. boards.Select(b => (double)b.Walls.Count)]));
        report.Series.Add(new ChartSeries("detour of the stored paths", "#d62728", [.. results.Select(r => r.Detour)]));
        report.Series.Add(new ChartSeries("share of orders shortest routes win", "#2ca02c", [.. results.Select(r => r.Orders == 0 ? 0 : r.WinningOrders / (double)r.Orders)]));
        report.Summary.Add($"levels from {NaiveFreeFrom} on solved by straight lines: {straightWins}");
        report.Summary.Add($"levels from {NaiveFreeFrom} on solved by shortest routes in some order: {routeWins}");
        return report;
    }
}
