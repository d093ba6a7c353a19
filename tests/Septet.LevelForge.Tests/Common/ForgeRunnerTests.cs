/*
 * Exercises `ForgeRunner` against a throwaway repository in the temp folder, with a tiny mode in
 * place of a real generator. Most tests first do a writing run, then change files or options, and
 * run again with `Check` set to see which differences come back. The progress bar and the report
 * table, which a run also feeds, are tested directly on string writers. The expected counts rest
 * on `CountingMode` making two files for each of its three levels.
 */
using Septet.LevelForge.Common;

namespace Septet.LevelForge.Tests.Common;

public sealed class ForgeRunnerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the GUID gives each one its own root and
    /// tests cannot see each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"forge-runner-{Guid.NewGuid():N}");

    public ForgeRunnerTests()
    {
        Directory.CreateDirectory(_root);
        File.WriteAllText(Path.Combine(_root, "Septet.slnx"), "<Solution />");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_check_passes_on_what_a_run_wrote_and_names_each_kind_of_drift()
    {
        var mode = new CountingMode();
        ForgeRunner.Run(mode, Options(mode.LevelCount));
        Assert.True(ForgeRunner.Run(mode, Options(mode.LevelCount, check: true)).Ok);

        File.WriteAllText(Path.Combine(_root, "assets/levels/counting/1.json"), "{\n  \"level\": 1,\n  \"edited\": true\n}\n");
        File.Delete(Path.Combine(_root, "src/Septet.LevelForge/authoring/counting/2.json"));
        // The mode makes levels 0 to 2, so a level 9 file can only be a stray.
        File.WriteAllText(Path.Combine(_root, "assets/levels/counting/9.json"), "{}\n");

        var result = ForgeRunner.Run(mode, Options(mode.LevelCount, check: true));

        // The order is part of the expectation: produced files come in the order the mode returned
        // them (level 1's asset before level 2's authoring document), and strays follow.
        Assert.Equal(
            [
                "assets/levels/counting/1.json: differs from a fresh build at line 3",
                "src/Septet.LevelForge/authoring/counting/2.json: missing (run `levelforge counting` and commit the result)",
                "assets/levels/counting/9.json: not produced by the generator",
            ],
            result.Differences);
    }

    [Fact]
    public void A_sample_check_looks_only_at_its_levels_and_leaves_the_repository_alone()
    {
        var mode = new CountingMode();
        ForgeRunner.Run(mode, Options(mode.LevelCount));
        // Level 2 is the third level, outside a sample of two (levels 0 and 1), so this edit must
        // not be reported.
        File.WriteAllText(Path.Combine(_root, "assets/levels/counting/2.json"), "changed\n");
        var before = Directory.GetFiles(_root, "*", SearchOption.AllDirectories).Order().ToArray();

        var result = ForgeRunner.Run(mode, Options(2, check: true));

        Assert.True(result.Ok, string.Join("\n", result.Differences));
        // Two levels with an authoring document and an asset each make four files.
        Assert.Equal(4, result.FileCount);
        Assert.Equal(before, Directory.GetFiles(_root, "*", SearchOption.AllDirectories).Order().ToArray());
    }

    [Fact]
    public void A_full_run_removes_levels_that_no_longer_exist_and_the_seed_changes_the_output()
    {
        var mode = new CountingMode();
        var stale = Path.Combine(_root, "src/Septet.LevelForge/authoring/counting/7.json");
        Directory.CreateDirectory(Path.GetDirectoryName(stale)!);
        File.WriteAllText(stale, "{}\n");

        ForgeRunner.Run(mode, Options(mode.LevelCount));
        // This run only compares. The seed is written into every file, so seed 99 makes all 3 × 2
        // = 6 files differ from those just written with seed 1.
        var reseeded = ForgeRunner.Run(mode, Options(mode.LevelCount, check: true) with { Seed = 99 });

        Assert.False(File.Exists(stale));
        Assert.Equal(6, reseeded.Differences.Count);
    }

    [Fact]
    public void Authoring_only_ignores_the_built_assets()
    {
        var mode = new CountingMode();
        ForgeRunner.Run(mode, Options(mode.LevelCount) with { AuthoringOnly = true });

        Assert.False(Directory.Exists(Path.Combine(_root, "assets")));
        // The check needs the same flag as the run: no assets were written, and it must not call
        // them missing.
        Assert.True(ForgeRunner.Run(mode, Options(mode.LevelCount, check: true) with { AuthoringOnly = true }).Ok);
    }

    [Fact]
    public void Progress_reaches_the_end_and_redirected_output_stays_short()
    {
        var log = new StringWriter();
        var bar = new ConsoleProgressBar("counting", log);

        for (var i = 1; i <= 100; i++)
        {
            // Calls the bar directly rather than through `Progress<T>`, which may deliver reports
            // later on another thread, so the log is complete when the loop ends.
            bar.Report(new ForgeStep(i, 100));
        }

        var lines = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(11, lines.Length);
        Assert.Equal("counting: 100/100", lines[^1]);
    }

    [Fact]
    public void Measures_a_mode_reports_come_back_as_one_table_in_level_order()
    {
        var mode = new CountingMode();
        var result = ForgeRunner.Run(mode, Options(mode.LevelCount));
        Assert.Equal("4", result.Report.Get(2, "level squared"));

        var report = new ForgeReport();
        // Level 3 goes in before level 1 and gets no spread, so the table has to sort its rows and
        // fill a gap.
        report.Add(3, "moves", 12);
        report.Add(1, "moves", 5);
        report.Add(1, "spread", 0.25, "0.00");
        var table = new StringWriter();
        report.Write(table, terminal: false);
        var rows = table.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Trim()).ToArray();
        Assert.Matches(@"level\s*\|\s*moves\s*\|\s*spread", rows[1]);
        // Row 1 is the header and row 3 the first level, with one line of the table's frame before
        // each of them.
        Assert.Matches(@"\b1\s*\|\s*5\s*\|\s*0\.25", rows[3]);
        // A measure that was never added for a level shows as a dash, not as zero.
        Assert.Matches(@"\b3\s*\|\s*12\s*\|\s*–", rows[4]);
    }

    private ForgeOptions Options(int levels, bool check = false) => new()
    {
        RepositoryRoot = _root,
        Seed = 1,
        LevelCount = levels,
        Check = check,
    };

    /// <summary>A mode whose files are trivial, so the tests are about the runner alone.</summary>
    private sealed class CountingMode : IForgeMode
    {
        public string Name => "counting";

        public string Description => "test mode";

        public ulong DefaultSeed => 1;

        /// <summary>
        /// The tests' numbers depend on this: 3 levels give 6 files, and level 2 is the last.
        /// </summary>
        public int LevelCount => 3;

        public IReadOnlyList<ForgeFile> Forge(ForgeRequest request, IProgress<ForgeStep> progress)
        {
            var files = new List<ForgeFile>();
            for (var i = 0; i < request.LevelCount; i++)
            {
                var text = $"{{\n  \"level\": {i},\n  \"seed\": {request.Seed}\n}}\n";
                files.Add(new ForgeFile(ForgePaths.Authoring(Name, i), text, ForgeFileKind.Authoring));
                files.Add(new ForgeFile(ForgePaths.Asset(Name, i), text, ForgeFileKind.Asset));
                request.Report.Add(i, "level squared", i * i);
                progress.Report(new ForgeStep(i + 1, request.LevelCount));
            }

            return files;
        }
    }
}
