using System.Diagnostics;
using Raylib_cs;
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Input;
using Septet.Engine.Rendering;

namespace Septet.Engine.Hosting;

/// <summary>
/// Runs the engine in a resizable raylib window at real frame time: feeds the pointer and keys into
/// <see cref="InputState"/>, reports focus changes through <see cref="IAppLifecycle"/>, toggles full screen on F11, and leaves Escape to the game.
/// </summary>
public sealed class WindowHost
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap =
    [
        (Key.Space, KeyboardKey.Space), (Key.A, KeyboardKey.A), (Key.D, KeyboardKey.D), (Key.Escape, KeyboardKey.Escape),
        (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
    ];

    private readonly WindowOptions _window;
    private readonly EngineOptions _engine;
    private readonly AppLifecycle _lifecycle = new();
    private int? _stopCode;

    public WindowHost(WindowOptions window, EngineOptions engine)
    {
        _window = window;
        _engine = engine;
    }

    public GameLoop? Loop { get; private set; }

    public IAppLifecycle Lifecycle => _lifecycle;

    /// <summary>Raised when the window loses focus (or is minimised).</summary>
    public event Action? Paused;

    /// <summary>Raised when the window gets focus back.</summary>
    public event Action? Resumed;

    /// <summary>
    /// Work that needs no window (the game's services, say), run on a worker while the window opens and finished
    /// before the first scene is built. An exception from it ends <see cref="Run"/> with that exception.
    /// </summary>
    public Action? WhileOpening { get; set; }

    /// <summary>Raised once, right after the first frame is presented.</summary>
    public event Action? FirstFramePresented;

    /// <summary>Seconds from process start to the first frame on screen, once there was one.</summary>
    public double? FirstFrameSeconds { get; private set; }

    /// <summary>Ends the run after the current frame; <see cref="Run"/> then returns <paramref name="exitCode"/>.</summary>
    public void Stop(int exitCode) => _stopCode ??= exitCode;

    /// <summary>Null when a window can be opened here; otherwise why not (opening one anyway would kill the process).</summary>
    public static string? CheckDisplay()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            {
                return "No display: DISPLAY is not set. Run under a desktop session or xvfb-run, or use --headless.";
            }
        }

        return null;
    }

    /// <summary>Opens the window, lets <paramref name="build"/> fill the loop (scenes), and runs until closed. Returns an exit code.</summary>
    public int Run(Func<GameLoop, bool> build)
    {
        var problem = CheckDisplay();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return 4;
        }

        NativeHeap.Tune();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);

        // Opening the window keeps the main thread in the driver for tens of milliseconds; what needs no window is
        // done on a worker meanwhile.
        var opening = Task.Run(() =>
        {
            WhileOpening?.Invoke();
            ComponentTypes.Prepare();
            return _engine.CacheDirectory is { } cache ? SpriteDiskCache.Open(cache) : null;
        });
        Raylib.InitWindow(_window.Width, _window.Height, _window.Title);
        SpriteDiskCache? disk;
        try
        {
            disk = opening.GetAwaiter().GetResult();
        }
        catch
        {
            if (Raylib.IsWindowReady())
            {
                Raylib.CloseWindow();
            }

            throw;
        }

        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (no usable OpenGL driver?).");
            return 4;
        }

        try
        {
            return RunOpen(build, disk);
        }
        finally
        {
            SpriteCache.Disk = null;
            FirstFrameGate.Release();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Wall-clock seconds since the operating system started this process (start-up figures).</summary>
    public static double SecondsSinceProcessStart
    {
        get
        {
            using var self = Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalSeconds;
        }
    }

    /// <summary>The canvas scale of a window (the whole reference layout fits), which pictures are rasterised at.</summary>
    public static float SpriteScaleFor(int width, int height) =>
        Math.Clamp(MathF.Min(width / 1080f, height / 1920f), 0.05f, 4f);

    private int RunOpen(Func<GameLoop, bool> build, SpriteDiskCache? disk)
    {
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetTargetFPS(FrameRate());

        var screen = new WindowScreen(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _window.SafeArea);

        // Pictures and sounds prepared ahead wait for the first frame: it should not share the cores with them.
        FirstFrameGate.Hold();

        // Pictures rasterised by an earlier run are read back. Without them, the rasteriser's code is compiled on a
        // worker while the first scene loads; with them, a picture found missing pays that where it is drawn.
        SpriteCache.Disk = disk;
        if (SpriteCache.Disk is not { IsEmpty: false })
        {
            _ = SpriteCache.WarmUp();
        }

        // Pictures are rasterised for this window, not for the reference layout.
        var spriteScale = SpriteScaleFor(screen.Width, screen.Height);
        SpriteCache.Rescale(spriteScale);
        var resizedFrames = 0;
        var backend = new RaylibRenderBackend();
        var loop = new GameLoop();
        loop.SetService<IScreen>(screen);
        loop.SetService<IRenderBackend>(backend);
        loop.SetService<IAppLifecycle>(_lifecycle);
        var input = new InputState();
        loop.SetService(input);
        EngineSystems.Install(loop, _engine);
        input = loop.GetService<InputState>() ?? input;
        Loop = loop;

        if (!build(loop) || _stopCode != null)
        {
            FirstFrameGate.Release();
            return _stopCode ?? 3;
        }

        // Building a scene or a level leaves its garbage behind; compact once that burst is over.
        var compactor = HeapCompactor.ForProcess();

        var limit = _window.Frames ?? (_window.ScreenshotPath != null ? 1 : (int?)null);
        var frames = 0;
        var focused = true;
        while (!Raylib.WindowShouldClose())
        {
            screen.Update(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // Once a resize has settled for a few frames, pictures are rasterised again for the new size.
            var wanted = SpriteScaleFor(screen.Width, screen.Height);
            resizedFrames = MathF.Abs(wanted - spriteScale) > spriteScale * 0.05f ? resizedFrames + 1 : 0;
            if (resizedFrames > 15)
            {
                resizedFrames = 0;
                spriteScale = wanted;
                if (SpriteCache.Rescale(spriteScale))
                {
                    backend.ResetSprites();
                }
            }
            var nowFocused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                SetPaused(!focused);
            }

            ReadInput(input);
            if (input.KeyDown(Key.F11))
            {
                // Full screen as a borderless window: no video mode change, and the game re-lays out like any resize.
                Raylib.ToggleBorderlessWindowed();
            }
            if (_window.ScreenshotPath != null && limit is { } last && frames == last - 1)
            {
                backend.RequestScreenshot(Path.GetFullPath(_window.ScreenshotPath));
            }

            loop.Tick(frames == 0 ? 0f : Raylib.GetFrameTime());
            frames++;
            if (FirstFrameSeconds == null)
            {
                FirstFrameSeconds = SecondsSinceProcessStart;
                Log.Info($"First frame presented {FirstFrameSeconds * 1000:0} ms after start.");
                FirstFramePresented?.Invoke();
                FirstFrameGate.Release();
            }

            var compactStart = Stopwatch.GetTimestamp();
            if (compactor.EndFrame())
            {
                Log.Info($"Heap compacted after a load in {Stopwatch.GetElapsedTime(compactStart).TotalMilliseconds:0.0} ms (frame {frames}).");
            }

            if (_stopCode != null || (limit is { } n && frames >= n))
            {
                break;
            }
        }

        if (_stopCode is { } code)
        {
            return code;
        }

        if (_window.ScreenshotPath != null)
        {
            var result = backend.ScreenshotResult;
            if (result == null || !File.Exists(_window.ScreenshotPath))
            {
                Console.Error.WriteLine($"The screenshot was not written: {result ?? "the window closed first"}.");
                return 5;
            }

            Log.Info($"Screenshot saved to {result}.");
        }

        return 0;
    }

    private int FrameRate()
    {
        if (_window.FrameRateCap is { } cap)
        {
            return Math.Max(0, cap);
        }

        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return refresh > 0 ? refresh : 60;
    }

    private void SetPaused(bool paused)
    {
        _lifecycle.SetPaused(paused);
        if (paused)
        {
            Paused?.Invoke();
        }
        else
        {
            Resumed?.Invoke();
        }
    }

    private static void ReadInput(InputState input)
    {
        input.BeginFrame();
        input.SetPointerPresent(Raylib.IsCursorOnScreen());
        input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        input.AddWheel(Raylib.GetMouseWheelMove());
        foreach (var (key, raylibKey) in KeyMap)
        {
            input.SetKey(key, Raylib.IsKeyDown(raylibKey));
        }
    }
}
