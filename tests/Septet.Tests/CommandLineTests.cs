/*
 * Checks the program's command line and start-up from the outside: arguments or launch options go
 * in, and the exit code, console text and files left behind are compared. Tests that read the
 * console go through Run, which swaps the process-wide writers for string writers and puts them
 * back. Tests that need files build a uniquely named folder under the temp path and delete it in a
 * finally block. The console, the environment variables and the engine log are shared by the whole
 * process, so a test that changes one has to leave it usable for the next.
 */
namespace Septet.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("540x960", true, 540, 960)]
    [InlineData("1080X1920", true, 1080, 1920)]
    [InlineData("540", false, 0, 0)]
    [InlineData("540x", false, 0, 0)]
    [InlineData("-540x960", false, 0, 0)]
    [InlineData("99x960", false, 0, 0)]
    [InlineData("540x9000", false, 0, 0)]
    public void Window_sizes_are_WxH_within_bounds(string text, bool ok, int width, int height)
    {
        Assert.Equal(ok, Program.TryParseSize(text, out var w, out var h));
        // Numbers are compared for accepted text alone, so the zeros in the rejected rows say
        // nothing about the out values.
        if (ok)
        {
            Assert.Equal((width, height), (w, h));
        }
    }

    [Theory]
    [InlineData("", "", "start")]
    [InlineData("--frames 1 --cache-dir /tmp/c", "/tmp/c", "start")]
    [InlineData("--data-dir /tmp/d --mode Quench", "/tmp/d/cache", "level")]
    [InlineData("--data-dir /tmp/d --cache-dir /tmp/c --mode Slideout --level 3", "/tmp/c", "level")]
    [InlineData("--headless --frames 10", null, null)]
    [InlineData("--export-audio /tmp/w", null, null)]
    public void A_window_start_keeps_its_compile_record_where_the_launcher_keeps_its_cache(string args, string? folder, string? kind)
    {
        // Dropping empty entries turns the empty row into zero arguments; a plain split would pass
        // one empty argument instead.
        var plan = StartupJit.Plan(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        // A null folder means no plan at all, an empty one stands for whatever ResolveCache
        // returns, and other text is compared as written. With both folders given, --cache-dir
        // wins: /tmp/c is expected, not /tmp/d/cache.
        Assert.Equal(folder == null ? null : (folder.Length == 0 ? Septet.Platform.DataFolder.ResolveCache() : folder, kind!), plan);
    }

    [Theory]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--size", "big")]
    [InlineData("--safe-area", "1,2")]
    public void Bad_window_options_exit_with_a_usage_error_before_opening_anything(string option, string value) =>
        Assert.Equal(2, Program.Main([option, value]));

    /// <summary>
    /// Text in quotes must appear quoted in the message, so 'Nope' has to be named as the value.
    /// The row with --level 4 alone expects --mode, the option that is missing rather than the one
    /// given.
    /// </summary>
    [Theory]
    [InlineData("--level -1 --mode Quench", "--level")]
    [InlineData("--mode Nope", "'Nope'")]
    [InlineData("--mode 3", "'3'")]
    [InlineData("--size 0x0", "'0x0'")]
    [InlineData("--level 4", "--mode")]
    [InlineData("--mode Quench --panel shop", "'shop'")]
    [InlineData("--level abc --mode Quench", "'abc'")]
    [InlineData("--frames -5", "--frames")]
    [InlineData("--bogus", "'--bogus'")]
    [InlineData("--frames", "'--frames'")]
    [InlineData("--export-audio /dev/null/wavs", "--export-audio")]
    public void A_bad_argument_gives_one_line_naming_it_and_a_usage_exit(string args, string named)
    {
        var (code, error, output) = Run(() => Program.Main(args.Split(' ')));
        Assert.Equal(2, code);
        // Blank lines and line-end characters are dropped before counting, so the final newline is
        // harmless but a second message or a stack trace fails the test.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains(named, line, StringComparison.Ordinal);
        Assert.Equal("", output.Trim());
    }

    /// <summary>
    /// Arrays are used because splitting on spaces would lose the leading blank of " Quench".
    /// Enum.TryParse accepts comma lists and surrounding blanks, so a bare parse would let the
    /// first two rows through. /dev/null is a device, so it can be neither a folder nor the parent
    /// of one.
    /// </summary>
    public static TheoryData<string[], string> BadStarts() => new()
    {
        { ["--mode", "Quench,Inkpath"], "'Quench,Inkpath'" },
        { ["--mode", " Quench"], "' Quench'" },
        { ["--data-dir", "/dev/null"], "--data-dir" },
        { ["--data-dir", "/dev/null/septet"], "--data-dir" },
        { ["--data-dir", "/tmp/" + new string('d', 5000)], "--data-dir" },
    };

    [Theory]
    [MemberData(nameof(BadStarts))]
    public void Mode_names_are_whole_and_an_unusable_data_folder_is_a_bad_argument(string[] args, string named)
    {
        // The added headless single frame keeps the run short and windowless if a bad value is
        // accepted after all.
        var (code, error, output) = Run(() => Program.Main([.. args, "--headless", "--frames", "1"]));
        Assert.Equal(2, code);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains(named, line, StringComparison.Ordinal);
        Assert.Equal("", output.Trim());
    }

    [Fact]
    public void An_unusable_default_data_folder_gives_one_warning_and_a_run_that_saves_nothing()
    {
        // An ordinary file stands where the data home should be, so no folder can be created
        // beneath it.
        var file = Path.GetTempFileName();
        // The old value may be null; setting null again in the finally block removes the variable,
        // which restores that state too.
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", file);
        try
        {
            // The log is static and may hold lines from earlier tests, which would upset the count
            // of exactly one warning below.
            Engine.Core.Log.Clear();
            var services = Septet.Platform.GameServices.CreateDefault(new Septet.Platform.PlatformOptions());
            Assert.NotNull(services.NotSavingReason);
            Assert.IsType<Septet.Platform.MemoryPreferenceStore>(services.Preferences);
            Assert.Single(Engine.Core.Log.Lines, l => l.Level == Engine.Core.LogLevel.Warning && l.Message.Contains("not be saved", StringComparison.Ordinal));
            services.Release();
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
            File.Delete(file);
        }
    }

    /// <summary>
    /// The failure is also logged, which the logged-error check would otherwise count against the
    /// test. Hop itself loads; its LoadingCtrl then asks for a main scene the fixture lacks, so the
    /// line names Main.json, not Hop.json. The WithPrefab row checks only the file name, as its
    /// problem text is empty.
    /// </summary>
    [ExpectsLoggedErrors("the asset error is reported")]
    [Theory]
    [InlineData("Broken", "scenes/Broken.json", "unknown component type 'NoSuchPart'")]
    [InlineData("WithPrefab", "prefabs/bad.json", "")]
    [InlineData("Nowhere", "scenes/Nowhere.json", "no such scene")]
    [InlineData("Hop", "scenes/Main.json", "no such scene")]
    public void An_asset_error_at_start_up_ends_the_run_with_one_line_naming_the_file(string scene, string file, string problem)
    {
        var root = FixtureAssets();
        try
        {
            var options = new LaunchOptions { Headless = true, Scene = scene, Frames = 300, AssetRoot = root };
            var (code, error, _) = Run(() => Launcher.Run(options));
            Assert.Equal(Launcher.AssetErrorExit, code);
            var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            Assert.True(line.StartsWith("Asset error: ", StringComparison.Ordinal) && line.Contains(file, StringComparison.Ordinal), line);
            Assert.Contains(problem, line, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_good_start_runs_its_frames_and_ends_with_zero()
    {
        var root = FixtureAssets();
        try
        {
            var options = new LaunchOptions { Headless = true, Scene = "Quiet", Frames = 10, AssetRoot = root };
            var (code, error, _) = Run(() => Launcher.Run(options));
            Assert.Equal(0, code);
            Assert.Equal("", error);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>A tiny assets folder: a quiet scene, broken documents, and a loading scene with no main scene to open.</summary>
    private static string FixtureAssets()
    {
        // The caller owns the returned folder and must delete it; the fresh GUID keeps one test's
        // folder apart from another's.
        var root = Path.Combine(Path.GetTempPath(), "septet-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "prefabs"));
        File.WriteAllText(Path.Combine(root, "scenes", "Quiet.json"), """{ "name": "Quiet", "objects": [ { "name": "Nothing" } ] }""");
        File.WriteAllText(Path.Combine(root, "scenes", "Broken.json"), """{ "name": "Broken", "objects": [ { "name": "A", "components": [ { "type": "NoSuchPart" } ] } ] }""");
        File.WriteAllText(Path.Combine(root, "scenes", "WithPrefab.json"), """{ "name": "WithPrefab", "objects": [ { "name": "P", "prefab": "prefabs/bad" } ] }""");
        // The text stops inside an array, so it is not valid JSON. It is reached through the
        // prefab reference in WithPrefab.json, which is why that row expects the prefab's name.
        File.WriteAllText(Path.Combine(root, "prefabs", "bad.json"), """{ "name": "bad", "components": [ """);
        File.WriteAllText(Path.Combine(root, "scenes", "Hop.json"), """{ "name": "Hop", "objects": [ { "name": "Loader", "components": [ { "type": "LoadingCtrl" } ] } ] }""");
        return root;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_console_is_quiet_by_default_and_the_debug_log_goes_to_the_data_folder(bool verbose)
    {
        var dir = Path.Combine(Path.GetTempPath(), "septet-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            string[] args = ["--headless", "--frames", "90", "--data-dir", dir, "--mode", "Slideout"];
            var (code, _, output) = Run(() => Program.Main(verbose ? [.. args, "--verbose"] : args));
            Assert.Equal(0, code);
            // Comparing with the flag checks both directions: the event must show with --verbose
            // and must not show without it, while the log file below has to hold it either way.
            Assert.Equal(verbose, output.Contains("analytics: play_game", StringComparison.Ordinal));
            Assert.Contains("analytics: play_game", File.ReadAllText(Path.Combine(dir, "septet.log")), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_screenshot_panel_run_leaves_the_data_folder_as_it_was()
    {
        var dir = Path.Combine(Path.GetTempPath(), "septet-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A missing file reads as empty text, so content appearing in a file that the first
            // run never made also counts as a change.
            static string Read(string path) => File.Exists(path) ? File.ReadAllText(path) : "";
            Assert.Equal(0, Run(() => Program.Main(["--headless", "--frames", "200", "--data-dir", dir])).Code);
            var prefs = Read(Path.Combine(dir, "prefs.json"));
            var analytics = Read(Path.Combine(dir, "analytics.jsonl"));
            // Without this, the comparison after the second run could pass merely because
            // preferences were never written.
            Assert.NotEqual("", prefs);
            var (code, _, _) = Run(() => Program.Main(["--headless", "--frames", "150", "--data-dir", dir, "--mode", "Quench", "--panel", "complete"]));
            Assert.Equal(0, code);
            Assert.Equal(prefs, Read(Path.Combine(dir, "prefs.json")));
            Assert.Equal(analytics, Read(Path.Combine(dir, "analytics.jsonl")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Captures what a run writes to both console streams. The texts are copied before the writers
    /// are disposed, and the finally block restores the console even when the run throws.
    /// </summary>
    private static (int Code, string Error, string Output) Run(Func<int> run)
    {
        var (oldError, oldOut) = (Console.Error, Console.Out);
        using var error = new StringWriter();
        using var output = new StringWriter();
        Console.SetError(error);
        Console.SetOut(output);
        try
        {
            var code = run();
            return (code, error.ToString(), output.ToString());
        }
        finally
        {
            Console.SetError(oldError);
            Console.SetOut(oldOut);
            // Echo is static, so clearing it keeps an echo set up by one run from reaching into
            // later tests.
            Engine.Core.Log.Echo = null;
        }
    }
}
