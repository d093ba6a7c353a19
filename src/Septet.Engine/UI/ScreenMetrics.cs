using Septet.Engine.Rendering;

namespace Septet.Engine.UI;

/// <summary>
/// The window's size and safe area in pixels, a loop service the host keeps current (window resize, simulated insets).
/// Without it canvases use the render backend's size, or the reference size before anything was drawn.
/// </summary>
public sealed class ScreenMetrics
{
    private RectF? _safeArea;

    public ScreenMetrics(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }

    public int Height { get; set; }

    /// <summary>The part of the window not covered by notches or bars, in window pixels (origin top-left); the whole window unless set.</summary>
    public RectF SafeArea
    {
        get => _safeArea ?? new RectF(0, 0, Width, Height);
        set => _safeArea = value;
    }
}
