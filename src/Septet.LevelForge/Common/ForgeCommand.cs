/*
 * Builds the sub-command of one forge mode: the set of options is fixed, while the name,
 * description, default seed and level count come from the mode object. The action first settles
 * the repository root and the level count. It then either measures through the mode's own report
 * method, which leads to a table and a chart, or forges through ForgeRunner, which serves both
 * writing and checking. Results go to standard output, errors and progress to standard error.
 */
using System.CommandLine;

namespace Septet.LevelForge.Common;

/// <summary>Turns a mode into its sub-command with the options every mode shares.</summary>
public static class ForgeCommand
{
    public static Command Create(IForgeMode mode)
    {
        var seed = new Option<ulong>("--seed")
        {
            Description = "Seed of the generator; the committed levels use the default.",
            DefaultValueFactory = _ => mode.DefaultSeed,
        };
        var levels = new Option<int>("--levels")
        {
            Description = $"Forge levels 0 to N-1 only (a sample); default all {mode.LevelCount}.",
            DefaultValueFactory = _ => mode.LevelCount,
        };
        var check = new Option<bool>("--check")
        {
            Description = "Regenerate into a temporary folder and compare with the committed files; exit 1 on any difference.",
        };
        var authoringOnly = new Option<bool>("--authoring-only")
        {
            Description = "Write or compare only the authoring documents, not the built level assets.",
        };
        var root = new Option<DirectoryInfo?>("--root")
        {
            Description = "Repository root (default: the folder above the current one that holds Septet.slnx).",
        };
        var quiet = new Option<bool>("--quiet") { Description = "No progress bar." };
        var report = new Option<bool>("--report")
        {
            Description = "Measure the committed levels: print a table per level and write the difficulty chart as an SVG.",
        };

        var command = new Command(mode.Name, mode.Description) { seed, levels, check, authoringOnly, root, quiet, report };
        // The returned number is the exit code: 0 for success, 1 when a check does not match, 2
        // when the input can't be used or the mode has no report.
        command.SetAction(parse =>
        {
            // A given --root is taken as it stands; only the default walks up from the current
            // folder.
            var rootPath = parse.GetValue(root)?.FullName ?? ForgePaths.FindRepositoryRoot(Environment.CurrentDirectory);
            // Null means the walk upwards found nothing; the file test catches a --root that
            // points elsewhere.
            if (rootPath == null || !File.Exists(Path.Combine(rootPath, "Septet.slnx")))
            {
                Console.Error.WriteLine("Cannot find the repository (a folder with Septet.slnx); run inside it or pass --root.");
                return 2;
            }

            var count = parse.GetValue(levels);
            if (count < 1 || count > mode.LevelCount)
            {
                Console.Error.WriteLine($"--levels must be between 1 and {mode.LevelCount}.");
                return 2;
            }

            // Reporting returns before the forge options are built, so --seed, --check and
            // --authoring-only have no effect beside it.
            if (parse.GetValue(report))
            {
                var measured = parse.GetValue(quiet)
                    ? mode.Report(rootPath, count, null)
                    : ConsoleProgressBar.Run(mode.Name, progress => mode.Report(rootPath, count, progress));
                if (measured == null)
                {
                    Console.Error.WriteLine($"{mode.Name}: this mode has no --report yet.");
                    return 2;
                }

                Console.Write(measured.Table());
                var chart = Path.Combine(rootPath, ForgePaths.ReportChart(mode.Name));
                // Replaces an earlier chart; the folder must already exist, as WriteAllText does
                // not create it.
                File.WriteAllText(chart, ReportChart.Svg(measured));
                Console.WriteLine($"{mode.Name}: chart written to {ForgePaths.ReportChart(mode.Name)}");
                return 0;
            }

            var options = new ForgeOptions
            {
                RepositoryRoot = rootPath,
                Seed = parse.GetValue(seed),
                LevelCount = count,
                Check = parse.GetValue(check),
                AuthoringOnly = parse.GetValue(authoringOnly),
            };

            // The progress sink exists only inside the callback, so the options are copied there
            // to take it in; a quiet run leaves Progress null.
            var result = parse.GetValue(quiet)
                ? ForgeRunner.Run(mode, options)
                : ConsoleProgressBar.Run(mode.Name, progress => ForgeRunner.Run(mode, options with { Progress = progress }));
            result.Report.Write(Console.Out, terminal: !Console.IsOutputRedirected);
            // Only a check goes on to the differences and result.Ok; a writing run prints its file
            // count and ends with 0.
            if (!options.Check)
            {
                Console.WriteLine($"{mode.Name}: wrote {result.FileCount} files.");
                return 0;
            }

            foreach (var difference in result.Differences)
            {
                Console.Error.WriteLine(difference);
            }

            Console.WriteLine(result.Ok
                ? $"{mode.Name}: {result.FileCount} files match the committed ones."
                : $"{mode.Name}: {result.Differences.Count} differences.");
            return result.Ok ? 0 : 1;
        });
        return command;
    }
}
