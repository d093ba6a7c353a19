namespace Septet.Engine.Rendering;

/// <summary>A screen of a set size: the headless default is a 540 × 960 portrait window.</summary>
public sealed class FixedScreen(int width = FixedScreen.DefaultWidth, int height = FixedScreen.DefaultHeight) : IScreen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private RectF? _safeArea;

    public int Width { get; set; } = width;

    public int Height { get; set; } = height;

    /// <summary>The whole surface unless set.</summary>
    public RectF SafeArea
    {
        get => _safeArea ?? new RectF(0, 0, Width, Height);
        set => _safeArea = value;
    }
}
