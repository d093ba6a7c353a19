using Septet.LevelForge.Common;

namespace Septet.LevelForge.Twistoff;

/// <summary>The twistoff sub-command: generate and solve each level, write its document and its asset, and report its measures.</summary>
public sealed class TwistoffForge : IForgeMode
{
    public string Name => "twistoff";

    public string Description => "Screws, holes and hanging pieces: levels 0 to 99, each solved shortest and proven by physics replay in the tests.";

    public ulong DefaultSeed => 16;

    public int LevelCount => TwistoffPlan.LevelCount;

    /// <summary>Where the per-level report goes; standard output unless a caller says otherwise.</summary>
    public TextWriter Report { get; init; } = Console.Out;

    public IReadOnlyList<ForgeFile> Forge(ForgeRequest request, IProgress<ForgeStep> progress)
    {
        var levels = new TwistoffGenerator(request.Seed).Generate(request.LevelCount, progress);
        var files = new List<ForgeFile>(levels.Count * 2);
        foreach (var level in levels)
        {
            files.Add(new ForgeFile(ForgePaths.Authoring(Name, level.Index), TwistoffAuthoring.Write(level), ForgeFileKind.Authoring));
            files.Add(new ForgeFile(ForgePaths.Asset(Name, level.Index), TwistoffLevelAsset.Write(level), ForgeFileKind.Asset));
            Report.WriteLine(TwistoffAuthoring.ReportLine(level));
        }

        return files;
    }
}
