using Septet.LevelForge.Common;

namespace Septet.LevelForge.Brimful;

/// <summary>The brimful sub-command: generate and prove each level by simulation, write its document and its asset.</summary>
public sealed class BrimfulForge : IForgeMode
{
    public string Name => "brimful";

    public string Description => "Ball buttons over containers: levels 0 to 99, each proven by replaying its stored presses through the physics.";

    public ulong DefaultSeed => 17;

    public int LevelCount => BrimfulGenerator.LevelCount;

    public IReadOnlyList<ForgeFile> Forge(ForgeRequest request, IProgress<ForgeStep> progress)
    {
        var root = ForgePaths.FindRepositoryRoot(AppContext.BaseDirectory) ?? ForgePaths.FindRepositoryRoot(Environment.CurrentDirectory)
            ?? throw new InvalidOperationException("cannot find the repository (Septet.slnx) to read the mode's prefabs from");
        using var simulator = new BrimfulSimulator(Path.Combine(root, "assets"));
        var generator = new BrimfulGenerator(request.Seed, simulator);
        var files = new List<ForgeFile>(request.LevelCount * 2);
        for (var i = 0; i < request.LevelCount; i++)
        {
            var level = generator.Make(i);
            Console.Error.WriteLine(BrimfulGenerator.Describe(level));
            files.Add(new ForgeFile(ForgePaths.Authoring(Name, i), BrimfulDocument.Write(level), ForgeFileKind.Authoring));
            files.Add(new ForgeFile(ForgePaths.Asset(Name, i), BrimfulLevelAsset.Write(level), ForgeFileKind.Asset));
            progress.Report(new ForgeStep(i + 1, request.LevelCount));
        }

        return files;
    }
}
