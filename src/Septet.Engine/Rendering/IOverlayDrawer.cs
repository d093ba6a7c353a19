namespace Septet.Engine.Rendering;

/// <summary>
/// Something drawn in screen pixels above the world after the world renderers: interface canvases,
/// full-screen ads, the screen transition. Lower <see cref="Order"/> draws first; register in <see cref="OverlayDrawers"/>.
/// </summary>
public interface IOverlayDrawer
{
    /// <summary>Suggested orders: <see cref="OverlayDrawers.InterfaceOrder"/>, <see cref="OverlayDrawers.AdOrder"/>, <see cref="OverlayDrawers.TransitionOrder"/>.</summary>
    int Order { get; }

    void Draw(IRenderBackend backend);

    /// <summary>In a frame that is not drawn (headless), does what drawing would have done that others rely on.</summary>
    void SkipDraw(IRenderBackend backend)
    {
    }
}
