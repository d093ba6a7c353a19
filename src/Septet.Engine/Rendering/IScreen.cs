namespace Septet.Engine.Rendering;

/// <summary>The size of the drawing surface in pixels, as a loop service (the window, or a fixed size headless).</summary>
public interface IScreen
{
    int Width { get; }

    int Height { get; }

    /// <summary>The part of the surface free of notches and rounded corners, in pixels (origin top-left).</summary>
    RectF SafeArea { get; }
}
