using System.Numerics;

namespace Septet.Engine.Rendering;

/// <summary>
/// The drawing primitives the engine's renderers use, in screen pixels (origin top-left, y down).
/// Raylib draws them in the window; the Null backend draws nothing but answers sizes and handles.
/// Vertex order never matters: backends fix the winding themselves.
/// </summary>
public interface IRenderBackend
{
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>Uploads straight-alpha RGBA pixels; returns a handle for <see cref="DrawTexture"/>.</summary>
    TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba);

    /// <summary>Replaces a rectangle of a texture's pixels (atlas pages are filled this way).</summary>
    void UpdateTexture(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba);

    void DestroyTexture(TextureHandle texture);

    /// <summary>
    /// Makes <see cref="Sprite.Texture"/> and <see cref="Sprite.TextureRect"/> valid for this backend, uploading
    /// the pixels the first time (small sprites share atlas pages, so they draw in one batch).
    /// </summary>
    void PrepareSprite(Sprite sprite);

    void BeginFrame(RgbaColor clear);

    void EndFrame();

    /// <summary>Draws the source rectangle of a texture into dest, rotated (degrees, clockwise on screen) about origin.
    /// dest.X/Y is where origin lands; a negative source width or height mirrors.</summary>
    void DrawTexture(TextureHandle texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, RgbaColor tint);

    /// <summary>Draws a triangle list (every three vertices one triangle) from textured vertices (filled images, clipped sprites).
    /// UVs are in [0, 1] over the whole texture.</summary>
    void DrawTexturedTriangles(TextureHandle texture, ReadOnlySpan<Vertex2D> vertices, RgbaColor tint);

    void DrawRectangle(RectF rect, Vector2 origin, float rotationDegrees, RgbaColor color);

    /// <summary>A filled quad with one colour per corner (gradients, line segments, soft streaks). Corners go round the quad.</summary>
    void DrawQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RgbaColor ca, RgbaColor cb, RgbaColor cc, RgbaColor cd);

    void DrawCircle(Vector2 center, float radius, RgbaColor color);

    void DrawLine(Vector2 from, Vector2 to, float thickness, RgbaColor color);

    /// <summary>Draws text with its top-left at position; new lines start lines below.</summary>
    void DrawText(FontHandle font, string text, Vector2 position, float size, RgbaColor color);

    Vector2 MeasureText(FontHandle font, string text, float size);

    /// <summary>The system sans font of a style, rasterised for drawing at about <paramref name="pixelSize"/>.</summary>
    FontHandle GetFont(FontStyle style, float pixelSize);

    FontHandle DefaultFont { get; }

    /// <summary>Restricts drawing to a rectangle (intersected with the current clip) until the matching <see cref="PopClip"/>.</summary>
    void PushClip(RectF rect);

    void PopClip();
}
