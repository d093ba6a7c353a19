using System.Numerics;

namespace Septet.Engine.Rendering;

/// <summary>
/// A line of text drawn in the world, centred on its transform, sorted with the sprites. Its size is in world
/// units, so it scales with the camera and the transform like a sprite does; it is drawn upright.
/// </summary>
public sealed class TextRenderer : Renderer
{
    public string Value { get; set; } = "";

    /// <summary>The height of a line in world units before the transform's scale.</summary>
    public float FontSize { get; set; } = 0.4f;

    public bool Bold { get; set; } = true;

    public RgbaColor Color { get; set; } = RgbaColor.FromHex("#2B2D42");

    protected internal override void Draw(IRenderBackend backend, in RenderView view)
    {
        var text = Value;
        if (string.IsNullOrEmpty(text) || Color.A <= 0f)
        {
            return;
        }

        var m = Transform.DrawLocalToWorld;
        var scale = new Vector2(m.M21, m.M22).Length();
        var pixels = FontSize * scale * view.PixelsPerUnit;
        if (pixels < 1f)
        {
            return;
        }

        var font = backend.GetFont(Bold ? FontStyle.Bold : FontStyle.Regular, pixels);
        var size = backend.MeasureText(font, text, pixels);
        var at = view.ToScreen(new Vector2(m.M41, m.M42));
        backend.DrawText(font, text, new Vector2(at.X - (size.X * 0.5f), at.Y - (size.Y * 0.5f)), pixels, Color);
    }
}
