using Septet.Engine.Rendering;

namespace Septet.Engine.Hosting;

/// <summary>The window's size, refreshed by the window host each frame, with an optional simulated inset.</summary>
public sealed class WindowScreen : IScreen
{
    public WindowScreen(int width, int height, SafeAreaInsets insets)
    {
        Width = width;
        Height = height;
        Insets = insets;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public SafeAreaInsets Insets { get; }

    public RectF SafeArea
    {
        get
        {
            var w = Math.Max(0, Width - Insets.Left - Insets.Right);
            var h = Math.Max(0, Height - Insets.Top - Insets.Bottom);
            return new RectF(Math.Min(Insets.Left, Width), Math.Min(Insets.Top, Height), w, h);
        }
    }

    /// <summary>True when the size changed.</summary>
    public bool Update(int width, int height)
    {
        if (width == Width && height == Height)
        {
            return false;
        }

        Width = width;
        Height = height;
        return true;
    }
}
