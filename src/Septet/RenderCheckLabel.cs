/*
 * Draws centred text over the scene while the component is enabled, by adding itself to the
 * current loop's overlay drawers and removing itself when disabled.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Rendering;

namespace Septet;

/// <summary>Draws one line of bold ink text near the top of the screen, as an overlay.</summary>
public sealed class RenderCheckLabel : Component, IOverlayDrawer
{
    private static readonly RgbaColor Ink = RgbaColor.FromHex("#2B2D42");

    public string Text { get; set; } = "";

    public int Order => OverlayDrawers.InterfaceOrder;

    public void Draw(IRenderBackend backend)
    {
        // Scales with screen height, so the label keeps its proportion: 40 at 1920 pixels, 20 at
        // 960.
        var size = 40f * backend.ScreenHeight / 1920f;
        var font = backend.GetFont(FontStyle.Bold, size);
        var measured = backend.MeasureText(font, Text, size);
        backend.DrawText(font, Text, new Vector2((backend.ScreenWidth - measured.X) / 2f, backend.ScreenHeight * 0.04f), size, Ink);
    }

    /// <summary>
    /// Without a current loop or an overlay service this quietly does nothing.
    /// </summary>
    protected override void OnEnable() => GameLoop.Current?.GetService<OverlayDrawers>()?.Add(this);

    protected override void OnDisable() => GameLoop.Current?.GetService<OverlayDrawers>()?.Remove(this);
}
