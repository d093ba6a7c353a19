using Septet.Engine.Hosting;
using Septet.Engine.Rendering;

namespace Septet.Engine.UI;

/// <summary>
/// The live top-level canvases of one loop, in drawing order (sort order, then the order they were enabled).
/// An overlay of the render system: drawn after the world, below ads and the screen transition. Canvases are laid out
/// for the loop's <see cref="IScreen"/>.
/// </summary>
public sealed class CanvasRegistry : IOverlayDrawer
{
    private readonly List<Canvas> _canvases = [];
    private readonly GameLoop _loop;
    private int _lastBackendWidth;
    private int _lastBackendHeight;

    public CanvasRegistry(GameLoop loop)
    {
        _loop = loop;
    }

    public int Order => OverlayDrawers.InterfaceOrder;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    public static CanvasRegistry For(GameLoop loop)
    {
        var registry = loop.GetService<CanvasRegistry>();
        if (registry == null)
        {
            registry = new CanvasRegistry(loop);
            loop.SetService(registry);
            loop.GetService<OverlayDrawers>()?.Add(registry);
        }

        return registry;
    }

    /// <summary>The screen size canvases lay themselves out for.</summary>
    public (int Width, int Height) ScreenSize
    {
        get
        {
            var screen = _loop.GetService<IScreen>();
            if (screen != null && screen.Width > 0 && screen.Height > 0)
            {
                return (screen.Width, screen.Height);
            }

            if (_lastBackendWidth > 0 && _lastBackendHeight > 0)
            {
                return (_lastBackendWidth, _lastBackendHeight);
            }

            return ((int)Canvas.ReferenceWidth, (int)Canvas.ReferenceHeight);
        }
    }

    /// <summary>Sizes every canvas for the screen and applies dirty layout groups.</summary>
    public void Refresh()
    {
        var (w, h) = ScreenSize;
        for (var i = 0; i < _canvases.Count; i++)
        {
            _canvases[i].Refresh(w, h);
        }
    }

    /// <summary>Draws every canvas, lowest sort order first (the backend's size stands in when the loop has no screen).</summary>
    public void Draw(IRenderBackend backend)
    {
        _lastBackendWidth = backend.ScreenWidth;
        _lastBackendHeight = backend.ScreenHeight;
        Refresh();
        for (var i = 0; i < _canvases.Count; i++)
        {
            _canvases[i].DrawContents(backend);
        }
    }

    /// <summary>Layout still happens when nothing is drawn: positions and sizes are game state.</summary>
    public void SkipDraw(IRenderBackend backend)
    {
        _lastBackendWidth = backend.ScreenWidth;
        _lastBackendHeight = backend.ScreenHeight;
        Refresh();
    }

    internal void Add(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
        {
            return;
        }

        var index = _canvases.Count;
        while (index > 0 && _canvases[index - 1].SortOrder > canvas.SortOrder)
        {
            index--;
        }

        _canvases.Insert(index, canvas);
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    internal void Resort(Canvas canvas)
    {
        if (_canvases.Remove(canvas))
        {
            Add(canvas);
        }
    }
}
