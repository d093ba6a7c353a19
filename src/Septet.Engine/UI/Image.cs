using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Rendering;

namespace Septet.Engine.UI;

/// <summary>A sprite (or, without one, a flat colour) drawn in the rectangle: whole, nine-sliced or filled in part.</summary>
public class Image : Graphic, IFillTarget
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>How much of a filled image is drawn, 0 (nothing) to 1 (all); clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// Where a filled image starts, by method:
    /// Horizontal 0 left, 1 right; Vertical 0 bottom, 1 top;
    /// Radial90 (about a corner) 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right;
    /// Radial180 (about an edge's midpoint) 0 bottom, 1 left, 2 top, 3 right;
    /// Radial360 (about the centre, starting on the ray towards an edge) 0 bottom, 1 right, 2 top, 3 left.
    /// A radial fill turning clockwise starts on the edge that a clockwise turn leaves first
    /// (Radial90 bottom-left: from the left edge towards the bottom edge).
    /// </summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's proportions inside the rectangle (Simple and Filled), centred.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the sprite's pixels (reference pixels).</summary>
    public void SetNativeSize()
    {
        if (Sprite == null)
        {
            return;
        }

        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = Sprite.ReferenceSize;
    }

    /// <summary>The part of the rectangle the picture covers (smaller than the rectangle with <see cref="PreserveAspect"/>).</summary>
    public RectF DrawRect
    {
        get
        {
            var r = RectTransform.Rect;
            if (!PreserveAspect || Sprite == null || Type == ImageType.Sliced || r.Width <= 0 || r.Height <= 0)
            {
                return r;
            }

            var aspect = Sprite.Width / (float)Sprite.Height;
            if (r.Width / r.Height > aspect)
            {
                var w = r.Height * aspect;
                return new RectF(r.X + ((r.Width - w) * RectTransform.Pivot.X), r.Y, w, r.Height);
            }

            var h = r.Width / aspect;
            return new RectF(r.X, r.Y + ((r.Height - h) * RectTransform.Pivot.Y), r.Width, h);
        }
    }

    protected override void OnDraw(UiDrawContext context, in Matrix4x4 localToScreen, float groupAlpha)
    {
        var color = DrawColor(groupAlpha);
        if (color.A <= 0f)
        {
            return;
        }

        var texture = Sprite != null ? context.TextureFor(Sprite) : context.WhiteTexture;
        var uv = Sprite != null ? SpriteUv(Sprite, texture) : new RectF(0, 0, 1, 1);
        var rect = DrawRect;
        switch (Type)
        {
            case ImageType.Filled:
                DrawFilled(context, texture, localToScreen, rect, uv, color);
                break;
            case ImageType.Sliced when Sprite != null && Sprite.Border != Vector4.Zero:
                DrawSliced(context, texture, localToScreen, rect, uv, color);
                break;
            default:
                DrawQuad(context, texture, localToScreen, rect, uv, color);
                break;
        }
    }

    private static RectF SpriteUv(Sprite sprite, TextureHandle texture)
    {
        var tr = sprite.TextureRect.Width > 0 ? sprite.TextureRect : new RectF(0, 0, sprite.Width, sprite.Height);
        var tw = texture.Width > 0 ? texture.Width : sprite.Width;
        var th = texture.Height > 0 ? texture.Height : sprite.Height;
        return new RectF(tr.X / tw, tr.Y / th, tr.Width / tw, tr.Height / th);
    }

    private void DrawFilled(UiDrawContext context, TextureHandle texture, in Matrix4x4 m, RectF rect, RectF uv, RgbaColor color)
    {
        Span<Vector2> unit = stackalloc Vector2[FillGeometry.MaxPoints];
        var n = FillGeometry.Build(FillMethod, FillOrigin, _fillAmount, FillClockwise, unit);
        if (n == 0)
        {
            return;
        }

        var v = context.Vertices;
        for (var i = 0; i < n; i++)
        {
            var p = unit[i];
            var pos = Project(m, rect.X + (p.X * rect.Width), rect.Y + (p.Y * rect.Height));
            v[i] = new Vertex2D(pos, new Vector2(uv.X + (p.X * uv.Width), uv.Y + ((1f - p.Y) * uv.Height)));
        }

        context.Backend.DrawTexturedTriangles(texture, v[..n], color);
    }

    private void DrawSliced(UiDrawContext context, TextureHandle texture, in Matrix4x4 m, RectF rect, RectF uv, RgbaColor color)
    {
        var sprite = Sprite!;
        var border = sprite.Border / sprite.Scale; // left, bottom, right, top in reference pixels
        // Borders shrink together when the rectangle is smaller than they are.
        var fitX = border.X + border.Z > rect.Width && border.X + border.Z > 0 ? rect.Width / (border.X + border.Z) : 1f;
        var fitY = border.Y + border.W > rect.Height && border.Y + border.W > 0 ? rect.Height / (border.Y + border.W) : 1f;
        Span<float> xs = [rect.X, rect.X + (border.X * fitX), rect.X + rect.Width - (border.Z * fitX), rect.X + rect.Width];
        Span<float> ys = [rect.Y, rect.Y + (border.Y * fitY), rect.Y + rect.Height - (border.W * fitY), rect.Y + rect.Height];
        var size = sprite.ReferenceSize;
        Span<float> us = [0f, border.X / size.X, 1f - (border.Z / size.X), 1f];
        Span<float> vs = [0f, border.Y / size.Y, 1f - (border.W / size.Y), 1f];
        var v = context.Vertices;
        var n = 0;
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (xs[col + 1] - xs[col] <= 0 || ys[row + 1] - ys[row] <= 0)
                {
                    continue;
                }

                var a = Vertex(m, uv, xs[col], ys[row], us[col], vs[row]);
                var b = Vertex(m, uv, xs[col + 1], ys[row], us[col + 1], vs[row]);
                var c = Vertex(m, uv, xs[col + 1], ys[row + 1], us[col + 1], vs[row + 1]);
                var d = Vertex(m, uv, xs[col], ys[row + 1], us[col], vs[row + 1]);
                v[n++] = a;
                v[n++] = b;
                v[n++] = c;
                v[n++] = a;
                v[n++] = c;
                v[n++] = d;
            }
        }

        context.Backend.DrawTexturedTriangles(texture, v[..n], color);

        static Vertex2D Vertex(in Matrix4x4 m, RectF uv, float x, float y, float u, float vUp) =>
            new(Project(m, x, y), new Vector2(uv.X + (u * uv.Width), uv.Y + ((1f - vUp) * uv.Height)));
    }
}
