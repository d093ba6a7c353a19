/*
 * Benchmarks the game with real windows, in three stages that Run starts in order once a display
 * is available. DrawingRatio opens a window in this process and alternates RawScene and
 * EngineScene, which draw the same layout from Place and TextOf. StartUp and MemoryTour instead
 * launch the game or this bench as child processes and parse figures from their standard output,
 * so the wording of those lines is a contract between the programs. Cache folders under the temp
 * directory decide whether a child starts cold or warm. Goals are printed for the reader and do
 * not affect the result.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Rendering;

namespace Septet.Bench;

/// <summary>
/// The window path under a real (or virtual) display: 500 sprites and 50 texts drawn through the engine
/// against raw raylib drawing the same quads and texts, side by side in one window; start-up of the real start
/// scene and of a direct level start against a bare raylib window's floor; resident memory through a tour of
/// the game.
/// </summary>
public static class WindowBench
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Sprites = 500;
    private const int Texts = 50;
    private const int SpritePixels = 48;
    private const int Frames = 300;
    private const int Rounds = 3;
    /// <summary>
    /// Odd run counts give Median a true middle value.
    /// </summary>
    private const int StartRuns = 5;
    private const int TourRuns = 3;

    /// <param name="published">A folder holding a published game (precompiled), timed beside the one built here; null for none.</param>
    public static int Run(string? published = null)
    {
        var problem = WindowHost.CheckDisplay();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return 4;
        }

        // The published game is looked up before any stage runs, so a wrong folder ends the bench
        // at once with 2 instead of after the long measurements.
        string? shipped = null;
        if (published != null)
        {
            shipped = Path.Combine(Path.GetFullPath(published), OperatingSystem.IsWindows() ? "Septet.exe" : "Septet");
            if (!File.Exists(shipped))
            {
                Console.Error.WriteLine($"start-up: no published game at {shipped}.");
                return 2;
            }
        }

        // All three stages run before their results are combined, so a failure in one still leaves
        // the others' figures on the console.
        var drawing = DrawingRatio();
        var startUp = StartUp(shipped);
        var memory = MemoryTour();
        return drawing == 0 && startUp == 0 && memory == 0 ? 0 : 1;
    }

    private static int DrawingRatio()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Septet bench");
        // Zero lifts raylib's frame cap; with a cap, both scenes would mostly measure waiting and
        // the ratio would drift towards 1.
        Raylib.SetTargetFPS(0);
        try
        {
            // Both scenes need the open window, since textures and fonts are uploaded to its
            // graphics context when they are built.
            var raw = new RawScene();
            var engine = new EngineScene();
            double rawMs = 0, engineMs = 0;
            // Untimed frames for each scene first, so that first-use work does not land in round
            // one.
            raw.Frames(60);
            engine.Frames(60);
            long engineBytes = 0;
            for (var round = 0; round < Rounds; round++)
            {
                // The scenes take turns within each round, so a slow spell of the machine tends to
                // touch both sums. Frames returns the total for its run, hence the division by 3 ×
                // 300 = 900 frames below.
                rawMs += raw.Frames(Frames);
                var before = GC.GetAllocatedBytesForCurrentThread();
                engineMs += engine.Frames(Frames);
                // Overwritten each round, not summed: only the last round's bytes survive, which
                // is why they are later divided by Frames alone.
                engineBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            }

            rawMs /= Rounds * Frames;
            engineMs /= Rounds * Frames;
            Console.WriteLine($"window drawing: {Sprites} rotated {SpritePixels} px sprites + {Texts} texts at {Width}×{Height}, {Rounds}×{Frames} frames each");
            Console.WriteLine($"  raw raylib {rawMs:F2} ms/frame, engine {engineMs:F2} ms/frame, ratio {engineMs / rawMs:F2} (goal ≤ 1.3)");
            Console.WriteLine($"  engine allocates {engineBytes / (double)Frames:F1} bytes per frame in the last round (target 0)");
            return 0;
        }
        finally
        {
            // The window is closed even when a scene throws, and before the later stages let child
            // processes open their own.
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Process start to first frame: raw raylib's floor (a bare window of this runtime), the game's normal start and a
    /// direct level start, taken in turn, each with an empty cache (a player's first run, and CI's) and with one earlier
    /// runs filled (every later run): rasterised pictures and the record of what the start compiled.
    /// </summary>
    private static int StartUp(string? shipped)
    {
        var game = Beside(OperatingSystem.IsWindows() ? "Septet.exe" : "Septet");
        var bench = Beside(OperatingSystem.IsWindows() ? "Septet.Bench.exe" : "Septet.Bench");
        if (game == null || bench == null)
        {
            Console.Error.WriteLine("start-up: the game and the bench must be built side by side.");
            return 1;
        }

        var (slideout, _) = LevelsBench.Heaviest("slideout");
        // The two argument sets are paired with different output lines: the direct start is timed
        // by "Level on screen ", the normal one by "First frame presented ". Each must run enough
        // frames for its line to appear before the process exits.
        string[] direct = ["--mode", "Slideout", "--level", slideout.ToString(CultureInfo.InvariantCulture), "--frames", "90", "--verbose"];
        string[] normal = ["--frames", "1", "--verbose"];
        var caches = Path.Combine(Path.GetTempPath(), $"septet-bench-cache-{Environment.ProcessId}");
        var warm = Path.Combine(caches, "warm");
        var shippedWarm = Path.Combine(caches, "warm-published");
        var cold = 0;
        // Every call takes a new number from the captured counter, so each cold run gets a folder
        // no earlier run has used: cold-0, cold-1 and so on. Reusing a name would quietly turn a
        // cold run into a warm one.
        string[] Cold(string[] args) => [.. args, "--cache-dir", Path.Combine(caches, $"cold-{cold++}")];
        string[] Warm(string[] args, string dir) => [.. args, "--cache-dir", dir];

        // A run through the loading screen and the menu, then the level, fill the warm caches: the first pair stores
        // the pictures (its compile records, made while rasterising, are dropped), the second the compile records.
        for (var prime = 0; prime < 2; prime++)
        {
            // The figures are dropped here; these runs matter only for what they leave in the
            // cache. The published game fills a folder of its own, so neither build starts from
            // the other's records.
            Figure(game, Warm(["--frames", "240", "--verbose"], warm), "First frame presented ");
            Figure(game, Warm(direct, warm), "Level on screen ");
            if (shipped != null)
            {
                Figure(shipped, Warm(["--frames", "240", "--verbose"], shippedWarm), "First frame presented ");
                Figure(shipped, Warm(direct, shippedWarm), "Level on screen ");
            }
        }

        var rows = new Dictionary<string, List<double>>();
        // Creates a row's list on first use, so a row exists only if it was measured; without a
        // published game the "published" rows never appear.
        void Add(string row, double ms) => (rows.TryGetValue(row, out var list) ? list : rows[row] = []).Add(ms);
        for (var i = 0; i < StartRuns; i++)
        {
            // Each pass takes one sample of every kind instead of finishing one kind first, so
            // slow changes in the machine's load spread over all rows.
            Add("raw", Figure(bench, ["raw-first-frame"], "Raw first frame presented "));
            Add("start cold", Figure(game, Cold(normal), "First frame presented "));
            Add("start warm", Figure(game, Warm(normal, warm), "First frame presented "));
            Add("level cold", Figure(game, Cold(direct), "Level on screen "));
            Add("level warm", Figure(game, Warm(direct, warm), "Level on screen "));
            if (shipped != null)
            {
                Add("published start cold", Figure(shipped, Cold(normal), "First frame presented "));
                Add("published start warm", Figure(shipped, Warm(normal, shippedWarm), "First frame presented "));
                Add("published level cold", Figure(shipped, Cold(direct), "Level on screen "));
                Add("published level warm", Figure(shipped, Warm(direct, shippedWarm), "Level on screen "));
            }
        }

        // Deleted before the samples are checked, so the folders also go when a run gave no
        // figure.
        Directory.Delete(caches, recursive: true);
        // Figure returns NaN for a run that failed or printed no matching line, and has already
        // written the reason. One NaN drops the whole table, since it would spoil the medians and
        // the ratios to raw.
        if (rows.Values.Any(r => r.Any(double.IsNaN)))
        {
            return 1;
        }

        var raw = Median(rows["raw"]);
        Console.WriteLine($"start-up, {StartRuns} runs each in turn (ms after process start, min/median/max; cold: empty cache, warm: pictures and compile record kept by earlier runs):");
        Console.WriteLine($"  raw raylib window, first frame      {Spread(rows["raw"])}");
        foreach (var (row, values) in rows)
        {
            if (row == "raw")
            {
                continue;
            }

            // Rows named "start" are judged against the raw window's median, for example 600 ms
            // over 400 ms prints 1.50; "level" rows have a fixed limit in milliseconds instead.
            var goal = row.Contains("start", StringComparison.Ordinal)
                ? string.Create(CultureInfo.InvariantCulture, $"ratio of medians {Median(values) / raw:F2} (goal ≤ 2)")
                : "(goal < 800 ms)";
            // Turns the row key into its printed label: "published start cold" becomes "published
            // first frame cold", and with level 12 "level warm" becomes "--level 12 on screen
            // warm".
            var what = row.Replace("start", "first frame", StringComparison.Ordinal).Replace("level", $"--level {slideout} on screen", StringComparison.Ordinal);
            Console.WriteLine($"  {what,-34} {Spread(values)}   {goal}");
        }

        return 0;
    }

    /// <summary>Resident memory of window runs through the loading screen, the menu and each mode's heaviest level.</summary>
    private static int MemoryTour()
    {
        var bench = Beside(OperatingSystem.IsWindows() ? "Septet.Bench.exe" : "Septet.Bench");
        // Beside has already reported the missing file, so no second message is needed.
        if (bench == null)
        {
            return 1;
        }

        var stops = new List<string>();
        foreach (var mode in Enum.GetValues<Septet.Shell.GameMode>())
        {
            var folder = mode.ToString().ToLowerInvariant();
            // A mode whose heaviest level comes back negative is left out of the tour. The others
            // become arguments of the form mode=level.
            if (LevelsBench.Heaviest(folder) is { Level: >= 0 } heaviest)
            {
                stops.Add($"{mode}={heaviest.Level}");
            }
        }

        // Each cold run starts from an empty sprite cache; the warm runs share the one the first cold run filled.
        var caches = Path.Combine(Path.GetTempPath(), $"septet-bench-tour-{Environment.ProcessId}");
        var warm = Path.Combine(caches, "cold-0");
        var tables = new Dictionary<string, (Dictionary<string, List<double>> Steps, List<double> Peaks)>
        {
            ["cold"] = ([], []),
            ["warm"] = ([], []),
        };
        // Even runs are cold and odd runs warm, giving cold-0, warm, cold-1, warm, cold-2, warm.
        // Run 0 must be a cold one: it fills cold-0, the very folder the warm runs read.
        for (var run = 0; run < TourRuns * 2; run++)
        {
            var kind = run % 2 == 0 ? "cold" : "warm";
            var cache = kind == "cold" ? Path.Combine(caches, $"cold-{run / 2}") : warm;
            var info = new ProcessStartInfo(bench, ["window-tour", "--cache", cache, .. stops]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var process = Process.Start(info)!;
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            var lines = output.Split('\n').Where(l => l.StartsWith("tour ", StringComparison.Ordinal)).ToList();
            // The child must print one "tour " line per stop plus one more. A shorter or longer
            // list means the columns would not line up between runs, so the tour is abandoned.
            if (process.ExitCode != 0 || lines.Count != stops.Count + 1)
            {
                Console.Error.WriteLine($"memory tour: the run exited with {process.ExitCode} after {lines.Count} of {stops.Count + 1} steps.");
                return 1;
            }

            var (byStep, peaks) = tables[kind];
            foreach (var line in lines)
            {
                // Splitting on single spaces makes word 1 the step name and word 3 its resident
                // MiB, so a step name must not contain a space. The peak is word 5 of the last
                // line, which covers the whole run.
                var parts = line.Split(' ');
                (byStep.TryGetValue(parts[1], out var list) ? list : byStep[parts[1]] = []).Add(double.Parse(parts[3], CultureInfo.InvariantCulture));
            }

            peaks.Add(double.Parse(lines[^1].Split(' ')[5], CultureInfo.InvariantCulture));
        }

        Directory.Delete(caches, recursive: true);
        Console.WriteLine($"memory: {TourRuns} window runs each at {Width}×{Height}, loading → menu → {string.Join(" → ", stops)} (resident MiB, min/median/max):");
        Console.WriteLine($"  {"",-22} {"cold (empty sprite cache)",-27}   warm (filled by an earlier run)");
        // The cold table supplies the step names for both columns; this works because cold and
        // warm runs receive the same stops.
        foreach (var step in tables["cold"].Steps.Keys)
        {
            Console.WriteLine($"  after {step,-15} {Spread(tables["cold"].Steps[step])}   {Spread(tables["warm"].Steps[step])}");
        }

        Console.WriteLine($"  peak over the run     {Spread(tables["cold"].Peaks)}   {Spread(tables["warm"].Peaks)}   (goal < 200 MB ≈ 190.7 MiB)");
        return 0;
    }

    /// <summary>
    /// Looks for a program in the bench's own output folder. When it is absent the path tried is
    /// printed and null returned, so callers only need to stop.
    /// </summary>
    private static string? Beside(string file)
    {
        var path = Path.Combine(AppContext.BaseDirectory, file);
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"{file} is not beside the bench ({path}).");
            return null;
        }

        return path;
    }

    /// <summary>Runs a process and reads the milliseconds from the first line starting with <paramref name="prefix"/>.</summary>
    private static double Figure(string file, string[] args, string prefix)
    {
        var info = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // The prefix may stand anywhere in the line, so text logged before it does no harm; the
        // first matching line wins.
        var line = output.Split('\n').FirstOrDefault(l => l.Contains(prefix, StringComparison.Ordinal));
        if (process.ExitCode != 0 || line == null)
        {
            Console.Error.WriteLine($"start-up: {Path.GetFileName(file)} {string.Join(' ', args)} exited with {process.ExitCode} without '{prefix.Trim()}'.");
            return double.NaN;
        }

        // "Raw first frame presented 412 ms after start." leaves "412 ms after start.", and the
        // first word parses to 412. The prefix must therefore end in its space; without it the
        // first word would be empty and the parse would throw.
        var after = line[(line.IndexOf(prefix, StringComparison.Ordinal) + prefix.Length)..];
        return double.Parse(after.Split(' ')[0], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Sorts a copy, leaving the caller's list in run order. Five samples give index 2, the middle
    /// one; an even count would give the upper of the two middle values, and an empty list throws.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>
    /// Fixed widths and the invariant culture keep the columns aligned and the decimal point the
    /// same on every machine.
    /// </summary>
    private static string Spread(List<double> values) =>
        string.Create(CultureInfo.InvariantCulture, $"{values.Min(),7:F1} / {Median(values),7:F1} / {values.Max(),7:F1}");

    /// <summary>A bare raylib window of this runtime: its first presented frame is the floor the game's start is held to.</summary>
    public static int RawFirstFrame()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "raw");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        // Printed right after EndDrawing has presented the frame, because StartUp reads this line
        // through Figure. Its opening words must match the prefix used there, and the number must
        // follow them directly.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Raw first frame presented {WindowHost.SecondsSinceProcessStart * 1000:0} ms after start."));
        for (var i = 0; i < 60; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.DrawText("raw", 10, 10, 20, Color.Black);
            Raylib.EndDrawing();
        }

        // Optional diagnostics: when the variable names a folder, the process's memory map is
        // copied there while the window is still open. The source path exists on Linux only.
        if (Environment.GetEnvironmentVariable("TOUR_SMAPS") is { } dir)
        {
            File.WriteAllText(Path.Combine(dir, "raw.smaps"), File.ReadAllText("/proc/self/smaps"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Raw window resident {WindowTour.Memory().Resident:F1} MiB after 60 frames."));
        Raylib.CloseWindow();
        return 0;
    }

    private static Sprite MakeSprite()
    {
        var pixels = new byte[SpritePixels * SpritePixels * 4];
        for (var y = 0; y < SpritePixels; y++)
        {
            for (var x = 0; x < SpritePixels; x++)
            {
                // Four bytes per pixel, rows from y = 0, in the red, green, blue, alpha order that
                // RawScene declares for its image. The largest gradient value is 47 × 5 = 235, so
                // the byte casts lose nothing; a much larger SpritePixels would wrap.
                var i = ((y * SpritePixels) + x) * 4;
                pixels[i] = (byte)(x * 5);
                pixels[i + 1] = (byte)(y * 5);
                pixels[i + 2] = 200;
                pixels[i + 3] = 255;
            }
        }

        return new Sprite("bench", SpritePixels, SpritePixels, pixels, pixelsPerUnit: 100f);
    }

    // Where sprite i stands on screen and how it is turned, shared by both scenes.
    private static (float X, float Y, float Degrees) Place(int i) =>
        (20f + (i * 37 % (Width - 40)), 20f + (i * 53 % (Height - 40)), i * 7 % 360);

    /// <summary>
    /// Used by both scenes, so they lay out identical strings; each scene builds them once, up
    /// front, to keep formatting out of the timed frames.
    /// </summary>
    private static string TextOf(int i) => $"Level {i + 1} · score {i * 37}";

    private sealed class RawScene
    {
        private readonly Texture2D _texture;
        private readonly Font _font;
        private readonly string[] _texts = new string[Texts];

        public unsafe RawScene()
        {
            var pixels = MakeSprite().Pixels;
            // The image only borrows the managed array, so the array stays pinned until the
            // texture has been uploaded. The image is not unloaded, because raylib does not own
            // that memory.
            fixed (byte* p = pixels)
            {
                var image = new Image { Data = p, Width = SpritePixels, Height = SpritePixels, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _texture = Raylib.LoadTextureFromImage(image);
            }

            Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
            // Falls back to raylib's built-in font when no sans font file is found.
            _font = SansFont() is { } file ? Raylib.LoadFontEx(file, 20, null, 0) : Raylib.GetFontDefault();
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
            for (var i = 0; i < Texts; i++)
            {
                _texts[i] = TextOf(i);
            }
        }

        private static string? SansFont()
        {
            using var fc = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans"]) { RedirectStandardOutput = true, UseShellExecute = false });
            var file = fc?.StandardOutput.ReadToEnd().Trim();
            fc?.WaitForExit();
            // File.Exists is also false for null and for an empty path, so a missing answer from
            // fc-match ends in null like a wrong one.
            return File.Exists(file) ? file : null;
        }

        public double Frames(int n)
        {
            var watch = Stopwatch.StartNew();
            var source = new Rectangle(0, 0, SpritePixels, SpritePixels);
            for (var f = 0; f < n; f++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(142, 202, 230, 255));
                for (var i = 0; i < Sprites; i++)
                {
                    var (x, y, deg) = Place(i);
                    // The origin is half the sprite, so (x, y) is its centre and the turn is about
                    // that centre; EngineScene places its sprites by the same point.
                    Raylib.DrawTexturePro(_texture, source, new Rectangle(x, y, SpritePixels, SpritePixels), new Vector2(SpritePixels / 2f), deg, Color.White);
                }

                for (var i = 0; i < Texts; i++)
                {
                    Raylib.DrawTextEx(_font, _texts[i], new Vector2(10 + (i % 3 * 170), 10 + (i * 18)), 20, 0, new Color(43, 45, 66, 255));
                }

                Raylib.EndDrawing();
            }

            return watch.Elapsed.TotalMilliseconds;
        }
    }

    private sealed class EngineScene
    {
        private readonly GameLoop _loop;

        public EngineScene()
        {
            _loop = new GameLoop();
            // Screen and backend are registered before Install, so the engine's systems are set up
            // with the window's services already in place.
            _loop.SetService<IScreen>(new FixedScreen(Width, Height));
            _loop.SetService<IRenderBackend>(new RaylibRenderBackend());
            EngineSystems.Install(_loop, new EngineOptions { Headless = false });

            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            var camera = cam.AddComponent<Camera>();
            // The same colour as RawScene's background: 8E, CA, E6 are 142, 202, 230. The
            // overlay's ink likewise equals 43, 45, 66.
            camera.BackgroundColor = RgbaColor.FromHex("#8ECAE6");

            // Orthographic size 7 over 960 px: 68.57 px per unit, so a 48 px sprite is 0.7 units.
            var ppu = Height / 14f;
            var sprite = MakeSprite();
            for (var i = 0; i < Sprites; i++)
            {
                var (x, y, deg) = Place(i);
                var r = new SceneObject($"sprite{i}").AddComponent<SpriteRenderer>();
                r.Sprite = sprite;
                r.DrawSize = new Vector2(SpritePixels / ppu);
                // Converts screen pixels, with y down from the top left, to world units with y up
                // from the centre. Sprite 20 stands at pixel (260, 160), giving (-10 / 68.57, 320
                // / 68.57), about (-0.15, 4.67). Flipping y also reverses the sense of rotation,
                // hence the negated angle.
                r.Transform.LocalPosition = new Vector3((x - (Width / 2f)) / ppu, ((Height / 2f) - y) / ppu, 0f);
                r.Transform.LocalEulerAngles = new Vector3(0f, 0f, -deg);
            }

            _loop.RequireService<OverlayDrawers>().Add(new TextsOverlay());
        }

        public double Frames(int n)
        {
            _loop.MakeCurrent();
            var watch = Stopwatch.StartNew();
            for (var f = 0; f < n; f++)
            {
                // Each tick advances game time by a fixed sixtieth of a second, however long the
                // frame really took, so every run does the same simulated work.
                _loop.Tick(1f / 60f);
            }

            return watch.Elapsed.TotalMilliseconds;
        }
    }

    private sealed class TextsOverlay : IOverlayDrawer
    {
        private static readonly RgbaColor Ink = RgbaColor.FromHex("#2B2D42");
        private readonly string[] _texts = Enumerable.Range(0, Texts).Select(TextOf).ToArray();

        public int Order => OverlayDrawers.InterfaceOrder;

        public void Draw(IRenderBackend backend)
        {
            var font = backend.GetFont(FontStyle.Regular, 20f);
            for (var i = 0; i < Texts; i++)
            {
                // Positions are screen pixels and repeat RawScene's formula, three columns with 18
                // px between successive texts. The last, i = 49, lands at (180, 892), still inside
                // the 960 px height. Change both places together or the comparison no longer
                // holds.
                backend.DrawText(font, _texts[i], new Vector2(10 + (i % 3 * 170), 10 + (i * 18)), 20f, Ink);
            }
        }
    }
}
