using System.Numerics;
using Septet.Engine.Animation;

namespace Septet.Engine.Rendering;

/// <summary>
/// Draws a sprite at its transform: world position, rotation about z and lossy scale. A transform that
/// mirrors (a 180° turn about y, or a negative scale) mirrors the picture about its pivot.
/// </summary>
public class SpriteRenderer : Renderer, IColorTarget
{
    private Vector2? _drawSize;

    public Sprite? Sprite { get; set; }

    /// <summary>Multiplies the sprite's pixels.</summary>
    public RgbaColor Color { get; set; } = RgbaColor.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>The drawn size in world units before the transform's scale; the sprite's own size unless set.</summary>
    public Vector2 DrawSize
    {
        get => _drawSize ?? Sprite?.UnitSize ?? Vector2.Zero;
        set => _drawSize = value;
    }

    /// <summary>Forgets a set <see cref="DrawSize"/> so the sprite's own size is used again.</summary>
    public void ResetDrawSize() => _drawSize = null;

    protected internal override void Draw(IRenderBackend backend, in RenderView view)
    {
        var sprite = Sprite;
        if (sprite == null || Color.A <= 0f)
        {
            return;
        }

        backend.PrepareSprite(sprite);
        var m = Transform.DrawLocalToWorld;
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        var mirrored = ((ax.X * ay.Y) - (ax.Y * ay.X)) < 0f;
        if (mirrored)
        {
            ax = -ax;
        }

        var size = DrawSize * new Vector2(ax.Length(), ay.Length()) * view.PixelsPerUnit;
        if (size.X <= 0f || size.Y <= 0f)
        {
            return;
        }

        var flipX = FlipX ^ mirrored;
        var pivot = sprite.Pivot;
        var origin = new Vector2(
            (flipX ? 1f - pivot.X : pivot.X) * size.X,
            (FlipY ? pivot.Y : 1f - pivot.Y) * size.Y);
        var src = sprite.TextureRect;
        var source = new RectF(src.X, src.Y, flipX ? -src.Width : src.Width, FlipY ? -src.Height : src.Height);
        var at = view.ToScreen(new Vector2(m.M41, m.M42));
        var degrees = -MathF.Atan2(ax.Y, ax.X) * (180f / MathF.PI);
        backend.DrawTexture(sprite.Texture, source, new RectF(at.X, at.Y, size.X, size.Y), origin, degrees, Color);
    }
}
