/*
 * Reads the levels from 0 up to the given count, measures each one and gathers the results into a
 * LevelReport. One pass of the loop in Build adds a table row, a point to each chart list and its
 * share of the running totals. The chart series, the marks for first appearances and the summary
 * lines are added after the loop, because they need the finished lists and totals.
 * SlideoutAnalysis does the measuring; this code chooses what is counted, from which level on, and
 * how a missing measure is shown.
 */
using Septet.LevelForge.Common;

namespace Septet.LevelForge.Slideout;

/// <summary>The measures of every committed Slideout level, as a table and a chart.</summary>
public static class SlideoutReport
{
    /// <summary>
    /// An unreadable or invalid level document is not caught here, so it ends the whole report. The
    /// progress argument may be null.
    /// </summary>
    public static LevelReport Build(string repositoryRoot, int count, IProgress<ForgeStep>? progress)
    {
        // The headings must stay in the same order and number as the values passed to report.Add
        // in the loop.
        var report = new LevelReport("slideout",
        [
            "lv", "size", "tiles", "taps", "shortest", "extra", "half", "slides", "depth", "free", "walls", "saws", "rotators", "traps", "snares", "random-fail", "removals-only", "free-first", "turn-first", "slide-first",
        ]);
        var taps = new List<double>();
        var depths = new List<double>();
        var extras = new List<double>();
        var fails = new List<double>();
        var slides = new List<double>();
        // Starts at the highest possible share, so the first level that counts replaces it or
        // equals it.
        var lowestFail = 1.0;
        var scenery = 0;
        var placed = 0;
        var notShortest = 0;
        var unneededRotators = 0;
        var trapped = 0;
        // Indexed by naive player: 0 removals-only, 1 free-first, 2 turn-first, 3 slide-first.
        var wins = new int[4];
        // Made a list so that playerWins can share its indexes, in the loop and in the summary.
        var players = SlideoutAnalysis.SlideFirstPlayers().ToList();
        var playerWins = new int[players.Count];
        // Each stays null until a level shows the feature; the ??= below then keeps the first
        // level found.
        int? firstWall = null, firstSaw = null, firstRotator = null, firstKnot = null;
        for (var level = 0; level < count; level++)
        {
            var path = Path.Combine(repositoryRoot, ForgePaths.Authoring("slideout", level));
            // Parsed in two steps instead of through ReadFile, because Mechanics needs the Root as
            // well as the board.
            var root = SlideoutReader.Parse(File.ReadAllText(path), path);
            var board = SlideoutBoard.FromRoot(root, path);
            var d = SlideoutAnalysis.Measure(board);
            // Without measures the three lists are empty, so the table shows "-" and the level
            // adds nothing to the counts of pieces.
            var (walls, saws, rotators) = d == null ? ([], [], []) : SlideoutAnalysis.Mechanics(root, d);
            // Here and for traps, -1 means not known and is printed as "?".
            var shortest = d?.Shortest.Count ?? -1;
            var traps = d == null ? -1 : SlideoutAnalysis.Traps(board, d.Shortest);
            var naive = SlideoutAnalysis.Naive(board);
            var slideFirst = naive.SlideFirst;
            var randomFail = SlideoutAnalysis.RandomFailShare(board);
            notShortest += shortest != board.Solution.Count ? 1 : 0;
            // A flag is true when the piece is needed, so the false ones are the walls and saws
            // that change nothing.
            scenery += walls.Count(n => !n) + saws.Count(n => !n);
            placed += walls.Count + saws.Count;
            unneededRotators += rotators.Count(n => !n);
            firstWall ??= walls.Count > 0 ? level : null;
            firstSaw ??= saws.Count > 0 ? level : null;
            firstRotator ??= rotators.Count > 0 ? level : null;
            // The slides are counted in the stored solution, not in the shortest one found.
            firstKnot ??= d != null && SlideoutAnalysis.PartWaySlides(board, board.Solution) > 0 ? level : null;
            report.Add(
                level,
                $"{board.Width}x{board.Height}",
                board.Tiles.Count,
                board.Solution.Count,
                shortest < 0 ? "?" : shortest.ToString(System.Globalization.CultureInfo.InvariantCulture),
                d?.Extra ?? -1,
                SlideoutAnalysis.HalfTurns(board, board.Solution),
                SlideoutAnalysis.PartWaySlides(board, board.Solution),
                d?.Depth ?? -1,
                d?.FreeShare ?? 0,
                Needed(walls),
                Needed(saws),
                Needed(rotators),
                traps < 0 ? "?" : traps.ToString(System.Globalization.CultureInfo.InvariantCulture),
                SlideoutAnalysis.Snares(board),
                randomFail,
                naive.RemovalsOnly,
                naive.FreeFirst,
                naive.TurnFirst,
                slideFirst);
            // An unknown count of -1 does not make the level a trapped one.
            trapped += traps > 0 ? 1 : 0;
            if (level >= SlideoutLevelPlan.FirstAsking)
            {
                wins[0] += naive.RemovalsOnly ? 1 : 0;
                wins[1] += naive.FreeFirst ? 1 : 0;
                wins[2] += naive.TurnFirst ? 1 : 0;
                wins[3] += slideFirst ? 1 : 0;
                // The separate reading orders are replayed only when the slide-first result is a
                // win; otherwise no player is credited for this level.
                for (var p = 0; p < players.Count && slideFirst; p++)
                {
                    playerWins[p] += SlideoutAnalysis.SlideFirstWins(board, players[p].Order, players[p].SlideBeforeTurn, players[p].Greedy) ? 1 : 0;
                }
            }

            if (level >= SlideoutLevelPlan.FirstSnaring)
            {
                lowestFail = Math.Min(lowestFail, randomFail);
            }

            // Scaled to tenths so that it can be read on a chart beside taps and depth: a share of
            // 0.35 is drawn at 3.5.
            fails.Add(randomFail * 10);
            slides.Add(SlideoutAnalysis.PartWaySlides(board, board.Solution));
            taps.Add(board.Solution.Count);
            // A missing measure is drawn as 0, unlike the -1 in the table, and still adds a point,
            // so that each list keeps one value per level.
            depths.Add(d?.Depth ?? 0);
            extras.Add(d?.Extra ?? 0);
            progress?.Report(new ForgeStep(level + 1, count));
        }

        report.Series.Add(new ChartSeries("taps", "#1f77b4", taps));
        report.Series.Add(new ChartSeries("depth", "#d62728", depths));
        report.Series.Add(new ChartSeries("extra taps (turns, part-way slides)", "#2ca02c", extras));
        report.Series.Add(new ChartSeries("part-way slides", "#9467bd", slides));
        report.Series.Add(new ChartSeries("random play fails (tenths)", "#ff7f0e", fails));
        AddMark(report, firstWall, "walls");
        AddMark(report, firstSaw, "saws");
        AddMark(report, firstRotator, "rotators");
        AddMark(report, firstKnot, "part-way slides");
        report.Summary.Add($"stored solutions not the shortest: {notShortest}");
        report.Summary.Add($"walls and saws that change nothing: {scenery} of {placed}");
        report.Summary.Add($"rotators not needed: {unneededRotators}");
        report.Summary.Add($"levels with a trap: {trapped} of {count}");
        report.Summary.Add($"naive wins from level {SlideoutLevelPlan.FirstAsking}: removals-only {wins[0]}, free-first {wins[1]}, turn-first {wins[2]}, slide-first {wins[3]}");
        // Each player is written as its order, then s and g where those flags are set, then its
        // wins: an order X with both flags and 3 wins reads "Xsg 3".
        report.Summary.Add("slide-first wins from level " + SlideoutLevelPlan.FirstAsking + " by reading order (slide before turn: s, greedy: g): "
            + string.Join(", ", players.Select((p, i) => $"{p.Order}{(p.SlideBeforeTurn ? "s" : "")}{(p.Greedy ? "g" : "")} {playerWins[i]}")));
        // The share is printed as a whole percentage, so 0.35 appears as 35 percent. It is the
        // lowest over the levels counted, not an average.
        report.Summary.Add($"random play from level {SlideoutLevelPlan.FirstSnaring} fails in at least {lowestFail:P0} of {SlideoutAnalysis.RandomPlays} plays");
        return report;
    }

    /// <summary>"needed/placed", or "-" when the level has none.</summary>
    private static string Needed(List<bool> flags) => flags.Count == 0 ? "-" : $"{flags.Count(n => n)}/{flags.Count}";

    /// <summary>
    /// A feature that no level shows has a null level and gets no mark.
    /// </summary>
    private static void AddMark(LevelReport report, int? level, string label)
    {
        if (level is { } l)
        {
            report.Marks.Add((l, label));
        }
    }
}
