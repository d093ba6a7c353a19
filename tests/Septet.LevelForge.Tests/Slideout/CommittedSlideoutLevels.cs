/*
 * Loads the committed level documents from the repository and measures them up front, so that
 * tests sharing the fixture don't repeat the search. Each document is parsed, made into a board
 * and passed to SlideoutAnalysis.Measure, and the results are stored in Levels by level index.
 */
using Septet.LevelForge.Common;
using Septet.LevelForge.Slideout;

namespace Septet.LevelForge.Tests.Slideout;

/// <summary>The committed level documents, read once, with the measures the generator selects by.</summary>
public sealed class CommittedSlideoutLevels
{
    public CommittedSlideoutLevels()
    {
        var root = ForgePaths.FindRepositoryRoot(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("tests run outside the repository");
        var count = SlideoutLevelPlan.LevelCount;
        Levels = new Measured[count];
        // Each pass has its own solver and writes only its own slot, so the parallel passes need
        // no lock.
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            var path = Path.Combine(root, ForgePaths.Authoring("slideout", i));
            var doc = SlideoutReader.Parse(File.ReadAllText(path), path);
            var board = SlideoutBoard.FromRoot(doc, path);
            var solver = new SlideoutShortest();
            var d = SlideoutAnalysis.Measure(board, solver);
            // Without a difficulty the three lists stay empty, so a null Difficulty has to be
            // checked separately.
            var mechanics = d == null ? ([], [], []) : SlideoutAnalysis.Mechanics(doc, d);
            Levels[i] = new Measured(i, doc, board, d, solver.Proven, mechanics.Walls, mechanics.Saws, mechanics.Rotators);
        });
    }

    public Measured[] Levels { get; }

    public sealed record Measured(
        int Index,
        Root Document,
        SlideoutBoard Board,
        SlideoutAnalysis.Difficulty? Difficulty,
        bool Proven,
        List<bool> WallsNeeded,
        List<bool> SawsNeeded,
        List<bool> RotatorsNeeded);
}
