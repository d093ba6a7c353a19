/*
 * Reads the authoring file of each level from 0 to count - 1, measures it in several ways and
 * gathers the results in one LevelReport. Build works in two passes: a parallel one fills arrays
 * indexed by level, then a sequential one writes the table rows and adds up the totals. Chart
 * series, idea marks and summary sentences follow from those arrays and totals. The last step
 * compares each light level with its neighbours, so it needs all the measures to be finished.
 */
using Septet.LevelForge.Common;

namespace Septet.LevelForge.Inkpath;

/// <summary>The measures of every committed Inkpath level, as a table and a chart.</summary>
public static class InkpathReport
{
    /// <summary>From this level on a naive drawing should not win.</summary>
    public const int NaiveFreeFrom = InkpathGenerator.NaiveFreeFrom;

    /// <summary>
    /// Needs a count of at least 1, since the range of light levels below is built with count - 1
    /// and a negative length throws. A level file that can't be read ends the whole report with an
    /// exception.
    /// </summary>
    public static LevelReport Build(string repositoryRoot, int count, IProgress<ForgeStep>? progress)
    {
        // These headings and the values passed to report.Add in the loop below are matched by
        // position, so a new column must go into both at the same place.
        var report = new LevelReport("inkpath",
            ["lv", "board", "pairs", "walls", "needed", "on band", "steps", "extra", "round", "longest", "islands", "pockets", "idea", "straight", "routes (orders winning/all)", "any angle", "roomy", "on cells"]);
        var results = new InkpathAnalysis.Naive[count];
        var measures = new InkpathMeasures[count];
        var boards = new InkpathBoard[count];
        var bandNeeded = new int[count];
        var anyAngle = new InkpathAnalysis.Naive[count];
        var roomy = new InkpathAnalysis.Naive[count];
        var done = 0;
        // Each iteration writes only the slots of its own level, so the arrays need no lock. The
        // shared counter does, hence Interlocked; levels may finish in any order, so progress
        // tells how many are done and not which.
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = 4 }, level =>
        {
            var path = Path.Combine(repositoryRoot, ForgePaths.Authoring("inkpath", level));
            boards[level] = InkpathAuthoring.Read(File.ReadAllText(path), path);
            results[level] = InkpathAnalysis.Measure(boards[level]);
            measures[level] = InkpathMeasures.Of(boards[level]);
            bandNeeded[level] = InkpathAnalysis.NeededWalls(boards[level]);
            // Of the hands tried, the one that wins the most orders stands for the level, so a
            // zero here means that none of them won. The list of hands must not be empty.
            anyAngle[level] = InkpathAnalysis.AnyAngleHands.Select(h => InkpathAnalysis.MeasureAnyAngle(boards[level], h.Margin, h.Hug)).MaxBy(n => n.WinningOrders)!;
            roomy[level] = InkpathAnalysis.RoomyHands.Select(h => InkpathAnalysis.MeasureRoomy(boards[level], h.Margin, h.Weight)).MaxBy(n => n.WinningOrders)!;
            progress?.Report(new ForgeStep(Interlocked.Increment(ref done), count));
        });

        var (straightWins, routeWins, cellWins, walls, needed, unproven, anyWins) = (0, 0, 0, 0, 0, 0, 0);
        var roomyWins = 0;
        for (var level = 0; level < count; level++)
        {
            var (b, r, m) = (boards[level], results[level], measures[level]);
            var routes = r.Settled ? $"{r.WinningOrders}/{r.Orders}" : $"{r.WinningOrders}/{r.Orders} (unsettled)";
            // A level that introduces an idea shows the idea's name, otherwise a breather is
            // labelled as such and other levels stay blank.
            var idea = InkpathPlan.Introduced.Where(i => i.Value == level).Select(i => i.Key.ToString()).FirstOrDefault() ?? (InkpathPlan.Breather(level) ? "breather" : "");
            var any = anyAngle[level];
            var anyText = $"{any.WinningOrders}/{any.Orders}" + (any.Settled ? "" : " (unsettled)");
            var room = roomy[level];
            var roomText = $"{room.WinningOrders}/{room.Orders}" + (room.Settled ? "" : " (unsettled)");
            // The last value is -1, not a count, when the cell player's WinningOrders gave null.
            report.Add(level, $"{b.Cols}x{b.Rows}", b.Pairs.Count, b.Walls.Count, m.NeededWalls, bandNeeded[level], m.Steps, m.Extra, m.GoRound, m.LongestDetour, m.Islands, m.Pockets, idea, r.StraightWins, routes, anyText, roomText, m.CellNaiveWins);
            walls += b.Walls.Count;
            needed += m.NeededWalls;
            // A drawing passes only if the solver finished its proof and the stored steps equal
            // the shortest found; a search that ran out of budget counts as unproven even when the
            // steps agree.
            unproven += m.Proven && m.Steps == m.ShortestSteps ? 0 : 1;
            // Earlier levels still appear in the table and in the wall and proof totals, but a
            // naive win there is not tallied.
            if (level >= NaiveFreeFrom)
            {
                straightWins += r.StraightWins ? 1 : 0;
                routeWins += r.RoutesWin ? 1 : 0;
                anyWins += any.RoutesWin ? 1 : 0;
                roomyWins += room.RoutesWin ? 1 : 0;
                cellWins += InkpathCellNaive.WinsWithAnyTies(new InkpathGrid(b), b.Pairs) ? 1 : 0;
            }
        }

        report.Series.Add(new ChartSeries("pairs", "#1f77b4", [.. boards.Select(b => (double)b.Pairs.Count)]));
        report.Series.Add(new ChartSeries("walls", "#7f7f7f", [.. boards.Select(b => (double)b.Walls.Count)]));
        report.Series.Add(new ChartSeries("extra steps of the proven drawing", "#d62728", [.. measures.Select(m => (double)m.Extra)]));
        report.Series.Add(new ChartSeries("pairs that must go round", "#ff7f0e", [.. measures.Select(m => (double)m.GoRound)]));
        // The cast avoids whole-number division and Math.Max avoids dividing by zero: 1 win in 2
        // orders plots as 0.5.
        report.Series.Add(new ChartSeries("share of orders shortest routes win", "#2ca02c", [.. results.Select(r => r.WinningOrders / (double)Math.Max(1, r.Orders))]));
        foreach (var (idea, level) in InkpathPlan.Introduced)
        {
            report.Marks.Add((level, idea.ToString()));
        }

        report.Summary.Add($"levels from {NaiveFreeFrom} on solved by straight lines: {straightWins}");
        report.Summary.Add($"levels from {NaiveFreeFrom} on solved by shortest routes (drawn band) in some order: {routeWins}");
        report.Summary.Add($"levels from {NaiveFreeFrom} on solved by the shortest strokes at any angle (margins {string.Join(", ", InkpathAnalysis.AnyAngleMargins)}; also keeping {InkpathAnalysis.Hug} further off where there is room): {anyWins}");
        report.Summary.Add($"levels from {NaiveFreeFrom} on solved by a hand that goes where there is room (step cost 1 + weight / (room + 0.05); margin and weight {string.Join(", ", InkpathAnalysis.RoomyHands.Select(h => $"{h.Margin}/{h.Weight}"))}): {roomyWins}");
        report.Summary.Add($"levels from {NaiveFreeFrom} on solved by shortest routes on cells in some order, however ties are broken: {cellWins}");
        // With no walls at all the share is taken as 1, which avoids dividing zero by zero; 45 of
        // 60 gives 0.75.
        report.Summary.Add($"walls that earn their place: {needed} of {walls} ({(walls == 0 ? 1 : needed / (double)walls):P0}); scenery allowed: at most one a level below eight walls, {InkpathGenerator.MaxScenery} above, {InkpathGenerator.SceneryShare:P0} in all");
        report.Summary.Add($"walls that earn their place judged on the drawn band: {bandNeeded.Sum()} of {walls}");
        report.Summary.Add($"stored drawings not proven shortest on the cells (fewest cell steps through cell centres; a free hand may draw shorter): {unproven}");
        // Breathers fall on 10, 16, 22 and so on, and the long way's first level joins them.
        var light = Enumerable.Range(1, count - 1).Where(l => InkpathPlan.Breather(l) || l == InkpathPlan.Introduced[InkpathIdea.LongWay]).ToList();
        var lessons = InkpathPlan.Introduced.Values.ToHashSet();
        var easier = light.Count(l =>
        {
            // Takes five levels either side, leaving out the level itself, other breathers and
            // idea lessons, which are planned to be easy and would lower the bar. For level 16 the
            // window is 11 to 21, and 11 and 17 drop out as lessons. Light levels start at 10, so
            // l - 5 can't go negative; only the upper end is checked.
            var round = Enumerable.Range(l - 5, 11).Where(o => o != l && o < count && !InkpathPlan.Breather(o) && !lessons.Contains(o)).ToList();
            // The long way's first level is meant to hold a big detour, so its longest one is
            // taken off: 14 extra steps with a longest detour of 9 compare as 5.
            var extra = l == InkpathPlan.Introduced[InkpathIdea.LongWay] ? measures[l].Extra - measures[l].LongestDetour : measures[l].Extra;
            // The count is tested first because Min and Average throw on an empty list; a level
            // with no neighbours left is not counted as easier. Pairs are held to the smallest
            // neighbour, walls to the mean, and extra steps must be strictly below the mean.
            return round.Count > 0 && boards[l].Pairs.Count <= round.Min(o => boards[o].Pairs.Count)
                && boards[l].Walls.Count <= round.Average(o => boards[o].Walls.Count) && extra < round.Average(o => measures[o].Extra);
        });
        report.Summary.Add($"breathers and the long way's first level easier than the levels round them (five either side: no more pairs than any, no more walls than their mean, fewer extra steps; the long way's own detour aside): {easier} of {light.Count}");
        return report;
    }
}
