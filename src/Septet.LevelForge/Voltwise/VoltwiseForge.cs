/*
 * Generates the requested levels from the request's seed and turns each into two files, an
 * authoring record and a level asset. Along the way each level's figures go into the request's
 * report under its index, and a summary goes to the error stream. The caller receives the files as
 * one list, in the order the generator returned the levels.
 */
using Septet.LevelForge.Common;

namespace Septet.LevelForge.Voltwise;

/// <summary>The voltwise sub-command: lay out and prove each level, write its authoring record and its level document.</summary>
public sealed class VoltwiseForge : IForgeMode
{
    public string Name => "voltwise";

    public string Description => "Plugs, sockets and powered devices: levels 0 to 49, each proven by its stored drags.";

    public ulong DefaultSeed => 18;

    public int LevelCount => VoltLevelPlan.LevelCount;

    public IReadOnlyList<ForgeFile> Forge(ForgeRequest request, IProgress<ForgeStep> progress)
    {
        var levels = new VoltGenerator(request.Seed).Generate(request.LevelCount, progress);
        // Each level adds two files, so the capacity is exact: 50 levels give 100 entries,
        // authoring before asset for each.
        var files = new List<ForgeFile>(levels.Count * 2);
        foreach (var level in levels)
        {
            Console.Error.WriteLine(VoltAuthoring.Summary(level));
            request.Report.Add(level.Index, "moves", level.Solution.Count);
            request.Report.Add(level.Index, "hasty fail", level.FailShare, "0.00");
            request.Report.Add(level.Index, "difficulty", level.Difficulty, "0.0");
            request.Report.Add(level.Index, "plugs", level.Puzzle.Devices.Count);
            request.Report.Add(level.Index, "orders fail", level.OrderFailShare, "0.00");
            request.Report.Add(level.Index, "trap", level.Trap);
            request.Report.Add(level.Index, "misled", level.Misled);
            files.Add(new ForgeFile(ForgePaths.Authoring(Name, level.Index), VoltAuthoring.Write(level), ForgeFileKind.Authoring));
            files.Add(new ForgeFile(ForgePaths.Asset(Name, level.Index), VoltLevelAsset.Write(level.Puzzle, level.Index), ForgeFileKind.Asset));
        }

        return files;
    }
}
