/*
 * Turns the command line into either an audio export or a game run, and the outcome into the
 * process exit code. Main starts the background compiling, declares the options and parses; only
 * Invoke then runs the action, which checks the values one after another and stops at the first
 * bad one. Values that pass are packed into a LaunchOptions for the Launcher, whose result becomes
 * the exit code. Code 2 means a bad argument or an unusable folder, and 3 an asset error.
 */
using System.CommandLine;
using System.Globalization;
using Septet.Engine.Audio;
using Septet.Engine.Hosting;
using Septet.Shell;

namespace Septet;

public static class Program
{
    public static int Main(string[] args)
    {
        // Comes before any option is built, so the parser's own code can also be compiled ahead.
        // It therefore reads the raw arguments instead of parsed values.
        StartupJit.Begin(args);

        var headless = new Option<bool>("--headless") { Description = "Run without a window at fixed 1/60 s frames." };
        var frames = new Option<int?>("--frames") { Description = "Exit after this many frames." };
        var dataDir = new Option<DirectoryInfo?>("--data-dir") { Description = "Folder for preferences and logs." };
        var cacheDir = new Option<DirectoryInfo?>("--cache-dir") { Description = "Folder for pictures kept between runs (default: the user's cache folder, or 'cache' in --data-dir)." };
        var scene = new Option<string>("--scene") { Description = "The scene to start in.", DefaultValueFactory = _ => "Loading" };
        var size = new Option<string?>("--size") { Description = "Window size in pixels, WxH (default 540x960)." };
        var safeArea = new Option<string?>("--safe-area") { Description = "Simulated safe-area inset in pixels, L,T,R,B." };
        var screenshot = new Option<FileInfo?>("--screenshot") { Description = "Save the last frame (see --frames) as a PNG, then exit." };

        var offline = new Option<bool>("--offline") { Description = "Start as if the internet connection were lost." };
        var mode = new Option<string?>("--mode") { Description = "Start straight in a level of this mode (Quench, Inkpath, Brimful, Voltwise, Boltdrop, Twistoff, Slideout)." };
        var level = new Option<int?>("--level") { Description = "The level to start in with --mode, counted from 0 (default: the mode's current level)." };
        var panel = new Option<string?>("--panel") { Description = "For scripted screenshots: after the start, open 'grid', 'complete' or 'hint'." };
        var verbose = new Option<bool>("--verbose") { Description = "Show the whole debug log on the console (it always goes to septet.log in the data folder)." };
        var exportAudio = new Option<DirectoryInfo?>("--export-audio") { Description = "Write every sound effect, note and music loop as a WAV file into this folder, then exit." };

        // An option has to be listed here to be recognised; the action later looks its value up by
        // the same option object.
        var root = new RootCommand("Septet: seven puzzle games behind one menu.") { headless, frames, dataDir, cacheDir, scene, size, safeArea, screenshot, offline, mode, level, panel, verbose, exportAudio };
        root.SetAction(parse =>
        {
            // Checked first because an export opens no game: the other options' checks below are
            // skipped, so a malformed --size beside it goes unreported.
            if (parse.GetValue(exportAudio) is { } audioFolder)
            {
                return ExportAudio(audioFolder.FullName);
            }

            var frameLimit = parse.GetValue(frames);
            // A missing --frames is null, which does not match this pattern and passes on as null;
            // a headless run then takes 600 frames. Zero is valid and steps none.
            if (frameLimit is < 0)
            {
                Console.Error.WriteLine("--frames must be zero or more.");
                return 2;
            }

            var (width, height) = (WindowOptions.DefaultWidth, WindowOptions.DefaultHeight);
            var sizeText = parse.GetValue(size);
            // The parser is only called when --size was given, so the defaults above survive its
            // absence. A failed call may overwrite them, but the action returns at once.
            if (sizeText != null && !TryParseSize(sizeText, out width, out height))
            {
                Console.Error.WriteLine($"--size '{sizeText}' is not of the form WxH with sides from 100 to 8192.");
                return 2;
            }

            var insets = SafeAreaInsets.None;
            var safeText = parse.GetValue(safeArea);
            if (safeText != null && !SafeAreaInsets.TryParse(safeText, out insets, out var error))
            {
                Console.Error.WriteLine($"--safe-area: {error}");
                return 2;
            }

            var shot = parse.GetValue(screenshot);
            if (shot != null && parse.GetValue(headless))
            {
                Console.Error.WriteLine("--screenshot needs the window; leave out --headless.");
                return 2;
            }

            if (shot != null && !string.Equals(shot.Extension, ".png", StringComparison.OrdinalIgnoreCase))
            {
                Console.Error.WriteLine($"--screenshot '{shot.Name}' must name a .png file.");
                return 2;
            }

            // A bare file name resolves against the current folder, so only a path into a missing
            // folder is refused, before a window opens and the run is spent.
            if (shot is { Directory: { Exists: false } dir })
            {
                Console.Error.WriteLine($"--screenshot: the folder '{dir.FullName}' does not exist.");
                return 2;
            }

            if (parse.GetValue(dataDir) is { } folder && Platform.DataFolder.Problem(folder.FullName) is { } folderProblem)
            {
                Console.Error.WriteLine($"--data-dir '{folder.FullName}' cannot be used: {folderProblem}.");
                return 2;
            }

            if (!TryParseStart(parse.GetValue(mode), parse.GetValue(level), parse.GetValue(panel), out var start, out var startError))
            {
                Console.Error.WriteLine(startError);
                return 2;
            }

            // A direct start overrides --scene with the main scene. Paths are passed on as full
            // names, so they no longer depend on the current folder.
            var options = new LaunchOptions
            {
                Start = start,
                Headless = parse.GetValue(headless),
                Frames = frameLimit,
                DataDirectory = parse.GetValue(dataDir)?.FullName,
                CacheDirectory = parse.GetValue(cacheDir)?.FullName,
                Scene = start != null ? GameScenes.Main : parse.GetValue(scene) ?? GameScenes.Loading,
                Width = width,
                Height = height,
                SafeArea = insets,
                ScreenshotPath = shot?.FullName,
                Offline = parse.GetValue(offline),
                Verbose = parse.GetValue(verbose),
            };
            return Launcher.Run(options);
        });

        // Parsing collects errors without running anything. Only the first error is shown, and
        // Invoke is reached only when there are none.
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // One line, like every other start-up problem, instead of the parser's error plus the whole help text.
            Console.Error.WriteLine($"{Readable(parsed.Errors[0].Message)} See --help.");
            return 2;
        }

        return parsed.Invoke();
    }

    private static int ExportAudio(string folder)
    {
        // A broken recipe returns 3, matching Launcher.AssetErrorExit, while a folder that cannot
        // be written counts as a bad argument and returns 2. Other exceptions pass through.
        try
        {
            AudioExport.Run(new EngineOptions().AssetRoot, folder, Console.Out);
            return 0;
        }
        catch (AudioRecipeException e)
        {
            Console.Error.WriteLine($"Asset error: {e.Message}");
            return 3;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"--export-audio: cannot write to '{folder}' ({e.Message.TrimEnd('.')}).");
            return 2;
        }
    }

    /// <summary>
    /// Parser messages name the .NET type they expected, so 'System.Int32' becomes "a whole
    /// number", with or without the nullable wrapper. Line breaks turn into spaces to keep the
    /// error on one line.
    /// </summary>
    private static string Readable(string message) => message
        .Replace("'System.Nullable`1[System.Int32]'", "a whole number", StringComparison.Ordinal)
        .Replace("'System.Int32'", "a whole number", StringComparison.Ordinal)
        .ReplaceLineEndings(" ")
        .Trim();

    /// <summary>Reads --mode, --level and --panel; null <paramref name="start"/> when none is given.</summary>
    internal static bool TryParseStart(string? modeText, int? level, string? panelText, out DirectStart? start, out string? error)
    {
        start = null;
        error = null;
        var panel = StartPanel.None;
        if (panelText != null && !Enum.TryParse(panelText, ignoreCase: true, out panel))
        {
            error = $"--panel '{panelText}' is not one of: grid, complete, hint.";
            return false;
        }

        // Without --mode a null start is a success and means the normal start, but a level or
        // panel on its own is refused because it has no mode to apply to.
        if (modeText == null)
        {
            if (level != null || panelText != null)
            {
                error = "--level and --panel need --mode.";
                return false;
            }

            return true;
        }

        // Whole names only: the enum parser would also take " Quench", "Quench,Inkpath" and numbers.
        var mode = default(GameMode);
        // A separate flag is needed because the default mode value cannot be told apart from a
        // real match.
        var known = false;
        foreach (var candidate in Enum.GetValues<GameMode>())
        {
            if (string.Equals(candidate.ToString(), modeText, StringComparison.OrdinalIgnoreCase))
            {
                (mode, known) = (candidate, true);
            }
        }

        if (!known)
        {
            error = $"--mode '{modeText}' is not a mode; use one of: {string.Join(", ", Enum.GetNames<GameMode>())}.";
            return false;
        }

        // Null passes this check and travels on in the DirectStart, leaving the choice of level to
        // the code that runs it.
        if (level is < 0)
        {
            error = "--level must be zero or more.";
            return false;
        }

        start = new DirectStart(mode, level, panel);
        return true;
    }

    /// <summary>
    /// Accepts two plain numbers around an x of either case, each from 100 to 8192: "540X960" gives
    /// 540 and 960. Signs, spaces, an empty side, overflow or a third part fail. The outputs count
    /// only on true, since "540x50" returns false with 540 and 50 already set.
    /// </summary>
    internal static bool TryParseSize(string text, out int width, out int height)
    {
        width = 0;
        height = 0;
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 100 and <= 8192 && height is >= 100 and <= 8192;
    }
}
