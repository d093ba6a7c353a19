/*
 * Turns a seed and a level count into the text of every level's document and asset, returned in
 * index order. Forge finds the repository's assets, then either does a worker's share, when the
 * environment variable names one, or gathers all levels through InProcess or InWorkers. Both paths
 * end in Make, which simulates, proves and serialises one level. Worker processes share nothing in
 * memory: each leaves its texts in a temporary folder, and the parent reads them back once all
 * have exited. Forge then wraps the texts as files and fills the report table from the documents.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Septet.LevelForge.Common;

namespace Septet.LevelForge.Brimful;

/// <summary>
/// The brimful sub-command: generate and prove each level by simulation, write its document and its asset.
/// Every level is simulated in a world of its own, so it depends only on the seed and its index; the levels
/// are shared out between a few worker processes of this tool, since the engine runs one game loop per process.
/// </summary>
public sealed class BrimfulForge : IForgeMode
{
    /// <summary>
    /// Holds a worker's job as "first;step;count;folder"; its mere presence makes a process act as
    /// a worker.
    /// </summary>
    private const string WorkerVariable = "SEPTET_BRIMFUL_WORKER";

    /// <summary>
    /// WorkerArguments spells this name out as its first argument, so the two must change together.
    /// </summary>
    public string Name => "brimful";

    public string Description => "Ball buttons over containers: levels 0 to 99, each proven by replaying its stored presses through the physics.";

    public ulong DefaultSeed => 17;

    public int LevelCount => BrimfulGenerator.LevelCount;

    public LevelReport Report(string repositoryRoot, int count, IProgress<ForgeStep>? progress) =>
        BrimfulReport.Build(repositoryRoot, count, progress);

    public IReadOnlyList<ForgeFile> Forge(ForgeRequest request, IProgress<ForgeStep> progress)
    {
        // Searches from the program's own folder first, so the tool finds its repository whatever
        // directory it is started in.
        var root = ForgePaths.FindRepositoryRoot(AppContext.BaseDirectory) ?? ForgePaths.FindRepositoryRoot(Environment.CurrentDirectory)
            ?? throw new InvalidOperationException("cannot find the repository (Septet.slnx) to read the mode's prefabs from");
        var assets = Path.Combine(root, "assets");
        // Must come before request.LevelCount is used: a worker is started with a count of one,
        // and its real share is only in the variable.
        if (Environment.GetEnvironmentVariable(WorkerVariable) is { } job)
        {
            RunWorker(job, request.Seed, assets);
            // The levels went to the shared folder, so this run has no files of its own to hand
            // back.
            return [];
        }

        // Fewer than 8 levels stay in this process, as does a run where ToolCommand finds no way
        // to restart the tool. Otherwise half the processors are used, at most 4: 6 processors
        // give 3 workers, 16 give 4.
        var levels = Workers(request) > 1 ? InWorkers(request, progress) : InProcess(request, assets, progress);
        var files = new List<ForgeFile>(request.LevelCount * 2);
        foreach (var level in levels)
        {
            files.Add(new ForgeFile(ForgePaths.Authoring(Name, level.Index), level.Document, ForgeFileKind.Authoring));
            files.Add(new ForgeFile(ForgePaths.Asset(Name, level.Index), level.Asset, ForgeFileKind.Asset));
            AddMeasures(request.Report, level.Index, level.Document);
        }

        return files;
    }

    // The workers hand back documents, so the table is read from them.
    private static void AddMeasures(ForgeReport report, int index, string document)
    {
        var doc = JsonNode.Parse(document)!;
        var m = doc["measures"]!;
        var plain = m["plainWins"]!;
        report.Add(index, "idea", doc["idea"]!.GetValue<string>());
        report.Add(index, "buttons", doc["buttons"]!.AsArray().Count);
        report.Add(index, "balls", doc["buttons"]!.AsArray().Sum(b => b!["count"]!.GetValue<int>()));
        report.Add(index, "difficulty", m["difficulty"]!.GetValue<double>(), "0.00");
        foreach (var rule in BrimfulRule.All)
        {
            // A rule missing from the document shows as "-", which keeps it apart from a rule that
            // won 0 times.
            report.Add(index, rule.Name, plain[rule.Key]?.GetValue<int>().ToString(CultureInfo.InvariantCulture) ?? "-");
        }

        report.Add(index, "block orders", m["blockOrders"]?["winning"]?.GetValue<int>().ToString(CultureInfo.InvariantCulture) ?? "-");
        report.Add(index, "even presses", m["evenWins"]?.GetValue<int>().ToString(CultureInfo.InvariantCulture) ?? "-");
        // A negative difficulty marks a part without which the stored answer loses, so it prints
        // as "x" rather than as a number.
        var parts = m["without"]!.AsObject().Select(p => $"{p.Key} {(p.Value!.GetValue<double>() < 0 ? "x" : p.Value!.GetValue<double>().ToString("0.00", CultureInfo.InvariantCulture))}");
        report.Add(index, "without", string.Join(", ", parts));
    }

    // Workers only when this process is the tool itself (not, say, a test host that loaded it).
    private static int Workers(ForgeRequest request) =>
        ToolCommand() is null || request.LevelCount < 8 ? 1 : Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    /// <summary>How to start this tool again: its program, and the assembly when it runs under the dotnet host.</summary>
    private static (string Program, string? Assembly)? ToolCommand()
    {
        var process = Environment.ProcessPath;
        // Under the dotnet host this is the path of the assembly, which the host needs again to
        // start a worker.
        var first = Environment.GetCommandLineArgs()[0];
        if (process == null)
        {
            return null;
        }

        var name = Path.GetFileNameWithoutExtension(process);
        if (name == "Septet.LevelForge")
        {
            return (process, null);
        }

        return name == "dotnet" && Path.GetFileName(first) == "Septet.LevelForge.dll" ? (process, first) : null;
    }

    private static (int Index, string Document, string Asset) Make(ulong seed, int index, string assets)
    {
        using var simulator = new BrimfulSimulator(assets);
        var level = new BrimfulGenerator(seed, simulator).Make(index);
        // Goes to the error stream, which workers inherit, so their lines reach the same console
        // as the parent's.
        Console.Error.WriteLine(BrimfulGenerator.Describe(level));
        return (index, BrimfulDocument.Write(level), BrimfulLevelAsset.Write(level));
    }

    private static List<(int Index, string Document, string Asset)> InProcess(ForgeRequest request, string assets, IProgress<ForgeStep> progress)
    {
        var levels = new List<(int, string, string)>(request.LevelCount);
        for (var i = 0; i < request.LevelCount; i++)
        {
            levels.Add(Make(request.Seed, i, assets));
            progress.Report(new ForgeStep(i + 1, request.LevelCount));
        }

        return levels;
    }

    // A worker makes every n-th level from its first and leaves each as two files in the shared folder.
    private static void RunWorker(string job, ulong seed, string assets)
    {
        var parts = job.Split(';');
        var first = int.Parse(parts[0], CultureInfo.InvariantCulture);
        var step = int.Parse(parts[1], CultureInfo.InvariantCulture);
        var count = int.Parse(parts[2], CultureInfo.InvariantCulture);
        // With first 1, step 4 and count 100 this makes levels 1, 5, 9 and so on up to 97; firsts
        // 0 to 3 together cover each level once.
        for (var i = first; i < count; i += step)
        {
            var (_, document, asset) = Make(seed, i, assets);
            // Written before the asset because the parent counts asset files as finished levels.
            File.WriteAllText(Path.Combine(parts[3], $"{i}.doc.json"), document);
            File.WriteAllText(Path.Combine(parts[3], $"{i}.asset.json"), asset);
        }
    }

    private static List<(int Index, string Document, string Asset)> InWorkers(ForgeRequest request, IProgress<ForgeStep> progress)
    {
        // The fresh GUID keeps runs going on at the same time out of each other's folders.
        var folder = Path.Combine(Path.GetTempPath(), $"brimful-forge-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            var n = Workers(request);
            var workers = new List<Process>(n);
            for (var k = 0; k < n; k++)
            {
                // Not null here: Forge comes this way only when Workers exceeds 1, which needs a
                // tool command.
                var (program, assembly) = ToolCommand()!.Value;
                // Setting environment variables for the child requires starting it without the
                // shell.
                var start = new ProcessStartInfo(program) { UseShellExecute = false };
                if (assembly != null)
                {
                    start.ArgumentList.Add(assembly);
                }

                foreach (var arg in WorkerArguments(request.Seed))
                {
                    start.ArgumentList.Add(arg);
                }

                // Carries the full level count, since the command line asks for just one level.
                start.Environment[WorkerVariable] = string.Join(';', k.ToString(CultureInfo.InvariantCulture), n.ToString(CultureInfo.InvariantCulture), request.LevelCount.ToString(CultureInfo.InvariantCulture), folder);
                workers.Add(Process.Start(start) ?? throw new InvalidOperationException("could not start a worker"));
            }

            while (workers.Any(w => !w.HasExited))
            {
                Thread.Sleep(500);
                progress.Report(new ForgeStep(Directory.GetFiles(folder, "*.asset.json").Length, request.LevelCount));
            }

            foreach (var w in workers)
            {
                // Checked before reading, as a failed worker may have left some of its levels
                // unwritten.
                if (w.ExitCode != 0)
                {
                    throw new InvalidOperationException($"a brimful worker failed with exit code {w.ExitCode}");
                }
            }

            var levels = new List<(int, string, string)>(request.LevelCount);
            for (var i = 0; i < request.LevelCount; i++)
            {
                // Reading by index restores level order, whichever worker made a level and
                // whenever it finished.
                levels.Add((i, File.ReadAllText(Path.Combine(folder, $"{i}.doc.json")), File.ReadAllText(Path.Combine(folder, $"{i}.asset.json"))));
            }

            return levels;
        }
        finally
        {
            // Runs after a failure too; on success the texts are already in memory.
            Directory.Delete(folder, recursive: true);
        }
    }

    // The same tool, asked for one level so that its own run writes and deletes nothing.
    private static string[] WorkerArguments(ulong seed) =>
        ["brimful", "--levels", "1", "--quiet", "--seed", seed.ToString(CultureInfo.InvariantCulture)];
}
