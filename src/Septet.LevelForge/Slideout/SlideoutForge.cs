/*
 * Connects the slideout game to the forge's common mode interface. Forge runs the generator with
 * the request's seed and level count, turns each level into two files and adds its counts to the
 * request's report. Report works from a repository root instead and leaves the work to
 * SlideoutReport.
 */
using Septet.LevelForge.Common;

namespace Septet.LevelForge.Slideout;

/// <summary>The slideout sub-command: generate and prove each level, write its document and its asset.</summary>
public sealed class SlideoutForge : IForgeMode
{
    public string Name => "slideout";

    public string Description => "Arrow tiles, walls, saws and rotators: levels 0 to 99, each proven by its stored solution.";

    public ulong DefaultSeed => 9;

    public int LevelCount => SlideoutLevelPlan.LevelCount;

    /// <summary>
    /// Returns the files in pairs, authoring document then asset, in the order the generator gives
    /// the levels.
    /// </summary>
    public IReadOnlyList<ForgeFile> Forge(ForgeRequest request, IProgress<ForgeStep> progress)
    {
        var levels = new SlideoutGenerator(request.Seed).Generate(request.LevelCount, progress);
        var files = new List<ForgeFile>(levels.Count * 2);
        foreach (var level in levels)
        {
            // The authoring file comes from the level's document and the asset from its board, so
            // the two must describe the same level.
            files.Add(new ForgeFile(ForgePaths.Authoring(Name, level.Index), SlideoutDocument.Write(level.Document), ForgeFileKind.Authoring));
            files.Add(new ForgeFile(ForgePaths.Asset(Name, level.Index), SlideoutLevelAsset.Write(level.Board, level.Index), ForgeFileKind.Asset));
            var doc = level.Document;
            request.Report.Add(level.Index, "tiles", doc.Tiles.Count);
            request.Report.Add(level.Index, "rotators", doc.Rotators.Count);
            request.Report.Add(level.Index, "saws", doc.Saws.Count);
            request.Report.Add(level.Index, "walls", doc.Walls.Count);
            request.Report.Add(level.Index, "moves", doc.Solution.Steps.Count);
        }

        return files;
    }

    public LevelReport Report(string repositoryRoot, int count, IProgress<ForgeStep>? progress) =>
        SlideoutReport.Build(repositoryRoot, count, progress);
}
