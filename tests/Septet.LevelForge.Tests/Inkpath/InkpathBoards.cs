/*
 * Loads every committed inkpath level once and computes its measures and naive-player results, for
 * test classes to share as an xUnit class fixture. The three lists run in parallel: index n is
 * level n in each. A missing or unreadable document makes the constructor throw, which fails all
 * tests of the class using it.
 */
using Septet.LevelForge.Common;
using Septet.LevelForge.Inkpath;

namespace Septet.LevelForge.Tests.Inkpath;

/// <summary>The committed levels, read back from their authoring documents, with their measures.</summary>
public sealed class InkpathBoards
{
    public InkpathBoards()
    {
        var root = ForgePaths.FindRepositoryRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("tests run outside the repository");
        var boards = new InkpathBoard[InkpathGenerator.LevelCount];
        var measures = new InkpathMeasures[boards.Length];
        var naive = new InkpathAnalysis.Naive[boards.Length];
        // Each iteration writes only its own index in arrays sized beforehand, so no lock is
        // needed and the order in which levels finish does not matter.
        Parallel.For(0, boards.Length, new ParallelOptions { MaxDegreeOfParallelism = 4 }, level =>
        {
            var path = Path.Combine(root, ForgePaths.Authoring("inkpath", level));
            boards[level] = InkpathAuthoring.Read(File.ReadAllText(path), path);
            measures[level] = InkpathMeasures.Of(boards[level]);
            naive[level] = InkpathAnalysis.Measure(boards[level]);
        });
        Boards = boards;
        Measures = measures;
        Naive = naive;
    }

    public IReadOnlyList<InkpathBoard> Boards { get; }

    public IReadOnlyList<InkpathMeasures> Measures { get; }

    public IReadOnlyList<InkpathAnalysis.Naive> Naive { get; }
}
