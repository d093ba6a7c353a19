using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Hosting;

namespace Septet.Engine.Rendering;

/// <summary>
/// Draws a frame: clears to the main camera's background colour, draws the world renderers (by sorting order,
/// then hierarchy order), then the overlays (interface, ads, the screen transition) by their order.
/// </summary>
public sealed class RenderSystem : IFrameSystem
{
    private readonly GameLoop _loop;
    private readonly OverlayDrawers _overlays;
    private readonly HashSet<Renderer> _failed = [];
    private Renderer[] _renderers = new Renderer[64];
    private long[] _keys = new long[64];
    private int _count;
    private IRenderBackend _backend;
    private int _collectedVersion = -1;

    public RenderSystem(GameLoop loop, IRenderBackend backend, OverlayDrawers overlays)
    {
        _loop = loop;
        _backend = backend;
        _overlays = overlays;
    }

    /// <summary>Where frames are drawn; tests may swap in a recording backend.</summary>
    public IRenderBackend Backend
    {
        get => _backend;
        set
        {
            _backend = value;
            SkipsDrawing = false;
        }
    }

    /// <summary>
    /// True for the engine's own null backend (a headless run): frames then keep their draw list and layout but
    /// issue no drawing, which only a window needs. Setting <see cref="Backend"/> turns it off.
    /// </summary>
    public bool SkipsDrawing { get; set; }

    /// <summary>True when the running loop draws nothing (headless, or no render system): work only a window needs, such as rasterising pictures ahead, can be left out.</summary>
    public static bool CurrentSkipsDrawing => GameLoop.Current?.GetService<RenderSystem>()?.SkipsDrawing ?? true;

    /// <summary>The world renderers drawn in the last frame, in draw order.</summary>
    public ReadOnlySpan<Renderer> LastDrawn => _renderers.AsSpan(0, _count);

    /// <summary>Adds the render services and systems to a loop: screen, backend (Null unless one is set), overlays, transition.</summary>
    public static RenderSystem Install(GameLoop loop)
    {
        var screen = loop.GetService<IScreen>();
        if (screen == null)
        {
            screen = new FixedScreen();
            loop.SetService(screen);
        }

        var backend = loop.GetService<IRenderBackend>();
        var headless = backend == null;
        if (backend == null)
        {
            backend = new NullRenderBackend(screen);
            loop.SetService(backend);
        }

        var overlays = new OverlayDrawers();
        loop.SetService(overlays);

        var transition = new ScreenTransition();
        loop.SetService(transition);
        loop.AddSystem(FrameStage.Animation, transition);
        overlays.Add(transition);

        var system = new RenderSystem(loop, backend, overlays) { SkipsDrawing = headless };
        loop.SetService(system);
        loop.AddSystem(FrameStage.Render, system);
        return system;
    }

    public void Run(float deltaTime)
    {
        var backend = Backend;
        var camera = Camera.Main;
        backend.BeginFrame(camera?.BackgroundColor ?? RgbaColor.Black);
        try
        {
            CollectRenderers();
            if (SkipsDrawing)
            {
                SkipOverlays(backend);
                return;
            }

            if (camera != null)
            {
                var c = camera.Transform.Position;
                var view = new RenderView(new Vector2(c.X, c.Y), camera.OrthographicSize, backend.ScreenWidth, backend.ScreenHeight);
                DrawWorld(backend, view);
            }

            _overlays.SortByOrder();
            for (var i = 0; i < _overlays.Count; i++)
            {
                var overlay = _overlays[i];
                try
                {
                    overlay.Draw(backend);
                }
                catch (Exception e)
                {
                    Log.Error($"Drawing the overlay {overlay.GetType().Name} failed: {e}");
                    _overlays.Remove(overlay);
                    i--;
                }
            }
        }
        finally
        {
            backend.EndFrame();
        }
    }

    private void SkipOverlays(IRenderBackend backend)
    {
        _overlays.SortByOrder();
        for (var i = 0; i < _overlays.Count; i++)
        {
            _overlays[i].SkipDraw(backend);
        }
    }

    private void DrawWorld(IRenderBackend backend, in RenderView view)
    {
        for (var i = 0; i < _count; i++)
        {
            var r = _renderers[i];
            try
            {
                r.Draw(backend, view);
            }
            catch (Exception e)
            {
                // One broken renderer must not blank the frame; it is reported once and skipped after.
                if (_failed.Add(r))
                {
                    Log.Error($"Drawing {r} failed: {e}");
                    _collectedVersion = -1;
                }
            }
        }
    }

    // The list is kept while nothing it depends on changed: a still frame only draws.
    private void CollectRenderers()
    {
        var version = _loop.DrawListVersion;
        if (version == _collectedVersion)
        {
            return;
        }

        _collectedVersion = version;
        _count = 0;
        var roots = _loop.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Visit(roots[i].Transform);
        }

        Array.Sort(_keys, _renderers, 0, _count);
    }

    private void Visit(Transform t)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Renderer { Enabled: true, IsDestroyed: false } r && !_failed.Contains(r))
            {
                if (_count == _renderers.Length)
                {
                    Array.Resize(ref _renderers, _count * 2);
                    Array.Resize(ref _keys, _count * 2);
                }

                // Sorting order in the high half, hierarchy position in the low half: one sort, stable by construction.
                _keys[_count] = ((long)r.SortingOrder << 32) | (uint)_count;
                _renderers[_count++] = r;
            }
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i]);
        }
    }
}
