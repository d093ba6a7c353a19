/*
 * Measures levels 0 to count - 1 and gathers the results into one LevelReport. A single pass reads
 * each authoring document, has its puzzle and stored solution measured, adds a table row, and
 * meanwhile tallies counts, chart points and the first level that shows each feature. After the
 * pass the tallies become two chart series, marks and summary lines.
 */
using Septet.LevelForge.Common;

namespace Septet.LevelForge.Quench;

/// <summary>The measures of every committed Quench level, as a table and a chart.</summary>
public static class QuenchReport
{
    public static LevelReport Build(string repositoryRoot, int count, IProgress<ForgeStep>? progress)
    {
        var report = new LevelReport("quench",
        [
            "lv", "bottles", "targets", "moves", "states", "dead", "machine", "scratch", "decoy", "quirk", "idle-spare", "idle-target", .. QuenchNaive.Names, "random",
        ]);
        // One slot per naive player in the order of QuenchNaive.Names; m.NaiveWins must keep that
        // order and length, since the columns and the summary pair them by index.
        var wins = new int[QuenchNaive.Names.Count];
        var randomOver = 0;
        var moves = new List<double>();
        var dead = new List<double>();
        var quirks = 0;
        var idleSpares = 0;
        var idleTargets = 0;
        var naive = 0;
        int? firstMachine = null, firstScratch = null, firstDecoy = null, firstMulti = null;
        for (var level = 0; level < count; level++)
        {
            var path = Path.Combine(repositoryRoot, ForgePaths.Authoring("quench", level));
            var read = QuenchAuthoring.Read(File.ReadAllText(path), path);
            var p = read.Puzzle;
            var m = QuenchAnalysis.Measure(p, read.Solution);
            quirks += m.RefillQuirk ? 1 : 0;
            // Level 0 is the lesson, so its idle bottles are not counted here, though its table
            // row still shows them.
            idleSpares += level > 0 && m.IdleSpares > 0 ? 1 : 0;
            idleTargets += level > 0 && m.IdleTargets > 0 ? 1 : 0;
            // Naive wins on earlier levels appear in their table rows but stay out of the summary
            // tallies.
            if (level >= QuenchLevelPlan.NaiveFreeFrom)
            {
                naive += m.NaiveBeaten ? 1 : 0;
                randomOver += m.RandomShare >= QuenchNaive.MaxRandomShare ? 1 : 0;
                for (var i = 0; i < wins.Length; i++)
                {
                    wins[i] += m.NaiveWins[i] ? 1 : 0;
                }
            }

            if (level > 0)
            {
                // Each ??= keeps the first level that qualifies: if levels 4 and 7 have two
                // targets, 4 is stored and 7 changes nothing. A feature that no level shows stays
                // null and gets no mark.
                firstMachine ??= p.HasMachine ? level : null;
                firstScratch ??= m.Scratch ? level : null;
                firstDecoy ??= m.Decoy ? level : null;
                firstMulti ??= p.TargetCount > 1 ? level : null;
            }

            // Cells match the headings by position, so a new column needs its value at the same
            // place here.
            report.Add(
            [
                level,
                p.Count,
                p.TargetCount,
                m.Moves,
                m.States,
                m.DeadShare,
                p.HasMachine ? (m.MachineNeeded ? "needed" : "unneeded") : "-",
                m.Scratch,
                m.Decoy,
                m.RefillQuirk,
                m.IdleSpares,
                m.IdleTargets,
                .. m.NaiveWins.Select(w => (object)w),
                m.RandomShare,
            ]);
            moves.Add(m.Moves);
            dead.Add(m.DeadShare);
            progress?.Report(new ForgeStep(level + 1, count));
        }

        report.Series.Add(new ChartSeries("shortest moves", "#1f77b4", moves));
        report.Series.Add(new ChartSeries("dead-end share", "#d62728", dead));
        foreach (var (level, label) in new[] { (firstMachine, "machine"), (firstMulti, "2+ targets"), (firstScratch, "scratch"), (firstDecoy, "decoy") })
        {
            if (level is { } l)
            {
                report.Marks.Add((l, label));
            }
        }

        report.Summary.Add($"levels needing the refill-then-pour quirk: {quirks}");
        report.Summary.Add($"levels (after the lesson) with a spare bottle that is no lure: {idleSpares}; with a target that asks nothing: {idleTargets}");
        report.Summary.Add($"levels from {QuenchLevelPlan.NaiveFreeFrom} on that a naive player wins: {naive}");
        report.Summary.Add($"  per player: {string.Join(", ", QuenchNaive.Names.Select((n, i) => $"{n} {wins[i]}"))}; random wins {QuenchNaive.MaxRandomShare:P0} or more of its plays: {randomOver}");
        return report;
    }
}
