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
/// against raw raylib drawing the same quads and texts, side by side in one window, and the time from
/// process start to the first presented frame of the game.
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

    public static int Run()
    {
        var problem = WindowHost.CheckDisplay();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return 4;
        }

        var drawing = DrawingRatio();
        var firstFrame = FirstFrame();
        return drawing == 0 && firstFrame == 0 ? 0 : 1;
    }

    private static int DrawingRatio()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Septet bench");
        Raylib.SetTargetFPS(0);
        try
        {
            var raw = new RawScene();
            var engine = new EngineScene();
            double rawMs = 0, engineMs = 0;
            raw.Frames(60);
            engine.Frames(60);
            long engineBytes = 0;
            for (var round = 0; round < Rounds; round++)
            {
                rawMs += raw.Frames(Frames);
                var before = GC.GetAllocatedBytesForCurrentThread();
                engineMs += engine.Frames(Frames);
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
            Raylib.CloseWindow();
        }
    }

    private static int FirstFrame()
    {
        var game = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Septet.exe" : "Septet");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"first frame: the game is not beside the bench ({game}).");
            return 1;
        }

        var times = new List<double>();
        for (var i = 0; i < 5; i++)
        {
            var info = new ProcessStartInfo(game, ["--scene", "RenderCheck", "--frames", "1"]) { RedirectStandardOutput = true, UseShellExecute = false };
            using var process = Process.Start(info)!;
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("First frame presented ", StringComparison.Ordinal));
            if (process.ExitCode != 0 || line == null)
            {
                Console.Error.WriteLine($"first frame: the game exited with {process.ExitCode} without reporting its first frame.");
                return 1;
            }

            times.Add(double.Parse(line.Split(' ')[3], CultureInfo.InvariantCulture));
        }

        times.Sort();
        Console.WriteLine($"first presented frame after process start: median {times[2]:F0} ms, best {times[0]:F0} ms of 5 (goal < 500 ms)");
        return 0;
    }

    private static Sprite MakeSprite()
    {
        var pixels = new byte[SpritePixels * SpritePixels * 4];
        for (var y = 0; y < SpritePixels; y++)
        {
            for (var x = 0; x < SpritePixels; x++)
            {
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

    private static string TextOf(int i) => $"Level {i + 1} · score {i * 37}";

    private sealed class RawScene
    {
        private readonly Texture2D _texture;
        private readonly Font _font;
        private readonly string[] _texts = new string[Texts];

        public unsafe RawScene()
        {
            var pixels = MakeSprite().Pixels;
            fixed (byte* p = pixels)
            {
                var image = new Image { Data = p, Width = SpritePixels, Height = SpritePixels, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _texture = Raylib.LoadTextureFromImage(image);
            }

            Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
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
            _loop.SetService<IScreen>(new FixedScreen(Width, Height));
            _loop.SetService<IRenderBackend>(new RaylibRenderBackend());
            EngineSystems.Install(_loop, new EngineOptions { Headless = false });

            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            var camera = cam.AddComponent<Camera>();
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
                backend.DrawText(font, _texts[i], new Vector2(10 + (i % 3 * 170), 10 + (i * 18)), 20f, Ink);
            }
        }
    }
}
