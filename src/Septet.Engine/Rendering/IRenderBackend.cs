using System.Numerics;

namespace Septet.Engine.Rendering;

/// <summary>
/// The drawing primitives the engine's renderers use, in screen pixels (origin top-left, y down).
/// Raylib draws them in the window; the Null backend records nothing.
/// </summary>
public interface IRenderBackend
{
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>Uploads straight-alpha RGBA pixels; returns a handle for <see cref="DrawTexture"/>.</summary>
    TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba);

    void DestroyTexture(TextureHandle texture);

    void BeginFrame(RgbaColor clear);

    void EndFrame();

    /// <summary>Draws the source rectangle of a texture into dest, rotated (degrees, clockwise on screen) about origin.</summary>
    void DrawTexture(TextureHandle texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, RgbaColor tint);

    /// <summary>Draws a filled triangle fan or list from textured vertices (filled images, clipped sprites).</summary>
    void DrawTexturedTriangles(TextureHandle texture, ReadOnlySpan<Vertex2D> vertices, RgbaColor tint);

    void DrawRectangle(RectF rect, Vector2 origin, float rotationDegrees, RgbaColor color);

    void DrawCircle(Vector2 center, float radius, RgbaColor color);

    void DrawLine(Vector2 from, Vector2 to, float thickness, RgbaColor color);

    void DrawText(FontHandle font, string text, Vector2 position, float size, RgbaColor color);

    Vector2 MeasureText(FontHandle font, string text, float size);

    FontHandle DefaultFont { get; }

    void PushClip(RectF rect);

    void PopClip();
}
