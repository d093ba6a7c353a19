/*
 * Connects the quench generator, writers and report builder to the forge's mode interface. Forge
 * generates every level first, then turns each into an authoring document and a game asset and
 * adds its figures to the request's report. It returns the files in memory rather than writing
 * them itself.
 */
using Septet.LevelForge.Common;

namespace Septet.LevelForge.Quench;

/// <summary>The quench sub-command: generate, solve, and write each level's authoring document and asset.</summary>
public sealed class QuenchForge : IForgeMode
{
    public string Name => "quench";

    public string Description => "Bottles and the water machine: levels 0 (the lesson) to 99, each with a shortest solution.";

    /// <summary>
    /// The seed feeds the random streams of levels 1 and up; level 0 is the fixed tutorial whatever
    /// the seed.
    /// </summary>
    public ulong DefaultSeed => 7;

    public int LevelCount => QuenchGenerator.LevelCount;

    public IReadOnlyList<ForgeFile> Forge(ForgeRequest request, IProgress<ForgeStep> progress)
    {
        // The count includes level 0, so 10 yields levels 0 to 9; a count outside 1 to 100 throws.
        var levels = new QuenchGenerator(request.Seed).Generate(request.LevelCount, progress);
        var files = new List<ForgeFile>(levels.Count * 2);
        foreach (var level in levels)
        {
            files.Add(new ForgeFile(ForgePaths.Authoring(Name, level.Index), QuenchAuthoring.Write(level), ForgeFileKind.Authoring));
            files.Add(new ForgeFile(ForgePaths.Asset(Name, level.Index), QuenchLevelAsset.Write(level), ForgeFileKind.Asset));
            request.Report.Add(level.Index, "bottles", level.Puzzle.Count);
            request.Report.Add(level.Index, "machine", level.Puzzle.HasMachine ? 1 : 0);
            request.Report.Add(level.Index, "moves", level.Solution.Count);
        }

        return files;
    }

    public LevelReport Report(string repositoryRoot, int count, IProgress<ForgeStep>? progress) =>
        QuenchReport.Build(repositoryRoot, count, progress);
}
