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
        if (ok)
        {
            Assert.Equal((width, height), (w, h));
        }
    }

    [Theory]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--size", "big")]
    [InlineData("--safe-area", "1,2")]
    public void Bad_window_options_exit_with_a_usage_error_before_opening_anything(string option, string value) =>
        Assert.Equal(2, Program.Main([option, value]));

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
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains(named, line, StringComparison.Ordinal);
        Assert.Equal("", output.Trim());
    }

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
        var root = Path.Combine(Path.GetTempPath(), "septet-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "prefabs"));
        File.WriteAllText(Path.Combine(root, "scenes", "Quiet.json"), """{ "name": "Quiet", "objects": [ { "name": "Nothing" } ] }""");
        File.WriteAllText(Path.Combine(root, "scenes", "Broken.json"), """{ "name": "Broken", "objects": [ { "name": "A", "components": [ { "type": "NoSuchPart" } ] } ] }""");
        File.WriteAllText(Path.Combine(root, "scenes", "WithPrefab.json"), """{ "name": "WithPrefab", "objects": [ { "name": "P", "prefab": "prefabs/bad" } ] }""");
        File.WriteAllText(Path.Combine(root, "prefabs", "bad.json"), """{ "name": "bad", "components": [ """);
        File.WriteAllText(Path.Combine(root, "scenes", "Hop.json"), """{ "name": "Hop", "objects": [ { "name": "Loader", "components": [ { "type": "LoadingCtrl" } ] } ] }""");
        return root;
    }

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
            Engine.Core.Log.Echo = null;
        }
    }
}
