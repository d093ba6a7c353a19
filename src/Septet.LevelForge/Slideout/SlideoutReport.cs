using Septet.LevelForge.Common;

namespace Septet.LevelForge.Slideout;

/// <summary>The measures of every committed Slideout level, as a table and a chart.</summary>
public static class SlideoutReport
{
    public static LevelReport Build(string repositoryRoot, int count, IProgress<ForgeStep>? progress)
    {
        var report = new LevelReport("slideout",
        [
            "lv", "size", "tiles", "taps", "shortest", "extra", "half", "depth", "free", "walls", "saws", "rotators", "traps", "free-first", "removals-only",
        ]);
        var taps = new List<double>();
        var depths = new List<double>();
        var extras = new List<double>();
        var scenery = 0;
        var placed = 0;
        var notShortest = 0;
        var unneededRotators = 0;
        int? firstWall = null, firstSaw = null, firstRotator = null;
        for (var level = 0; level < count; level++)
        {
            var path = Path.Combine(repositoryRoot, ForgePaths.Authoring("slideout", level));
            var root = SlideoutReader.Parse(File.ReadAllText(path), path);
            var board = SlideoutBoard.FromRoot(root, path);
            var d = SlideoutAnalysis.Measure(board);
            var (walls, saws, rotators) = d == null ? ([], [], []) : SlideoutAnalysis.Mechanics(root, d);
            var shortest = d?.Shortest.Count ?? -1;
            notShortest += shortest != board.Solution.Count ? 1 : 0;
            scenery += walls.Count(n => !n) + saws.Count(n => !n);
            placed += walls.Count + saws.Count;
            unneededRotators += rotators.Count(n => !n);
            firstWall ??= walls.Count > 0 ? level : null;
            firstSaw ??= saws.Count > 0 ? level : null;
            firstRotator ??= rotators.Count > 0 ? level : null;
            report.Add(
                level,
                $"{board.Width}x{board.Height}",
                board.Tiles.Count,
                board.Solution.Count,
                shortest < 0 ? "?" : shortest.ToString(System.Globalization.CultureInfo.InvariantCulture),
                d?.Extra ?? -1,
                HalfTurns(board),
                d?.Depth ?? -1,
                d?.FreeShare ?? 0,
                Needed(walls),
                Needed(saws),
                Needed(rotators),
                d == null ? "?" : SlideoutAnalysis.Traps(board, d.Shortest).ToString(System.Globalization.CultureInfo.InvariantCulture),
                SlideoutAnalysis.FreeFirstWins(board),
                SlideoutAnalysis.RemovalsOnlyWin(board));
            taps.Add(board.Solution.Count);
            depths.Add(d?.Depth ?? 0);
            extras.Add(d?.Extra ?? 0);
            progress?.Report(new ForgeStep(level + 1, count));
        }

        report.Series.Add(new ChartSeries("taps", "#1f77b4", taps));
        report.Series.Add(new ChartSeries("depth", "#d62728", depths));
        report.Series.Add(new ChartSeries("extra taps (turns, part-way slides)", "#2ca02c", extras));
        AddMark(report, firstWall, "walls");
        AddMark(report, firstSaw, "saws");
        AddMark(report, firstRotator, "rotators");
        report.Summary.Add($"stored solutions not the shortest: {notShortest}");
        report.Summary.Add($"walls and saws that change nothing: {scenery} of {placed}");
        report.Summary.Add($"rotators not needed: {unneededRotators}");
        return report;
    }

    /// <summary>"needed/placed", or "-" when the level has none.</summary>
    private static string Needed(List<bool> flags) => flags.Count == 0 ? "-" : $"{flags.Count(n => n)}/{flags.Count}";

    private static int HalfTurns(SlideoutBoard board)
    {
        var state = board.Start();
        var halves = 0;
        foreach (var tap in board.Solution)
        {
            var hub = state.TileAt(tap) < 0 ? board.HubAt(tap) : -1;
            if (hub >= 0 && state.HoldsTiles(hub) && state.TurnFor(hub) == 2)
            {
                halves++;
            }

            state.Tap(tap);
        }

        return halves;
    }

    private static void AddMark(LevelReport report, int? level, string label)
    {
        if (level is { } l)
        {
            report.Marks.Add((l, label));
        }
    }
}
