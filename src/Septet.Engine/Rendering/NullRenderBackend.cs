/*
 * Stands in for a window-backed renderer: drawing calls do nothing, while calls that return a
 * value give answers callers can go on with. One counter hands out texture ids for both
 * CreateTexture and PrepareSprite, and a clip depth follows PushClip and PopClip. The drawing
 * methods are virtual, so a subclass can observe them, whereas sizes, fonts and text measurement
 * are fixed here.
 */
using System.Numerics;

namespace Septet.Engine.Rendering;

/// <summary>
/// Draws nothing. Sizes come from the screen it was given and text is measured by an approximation of
/// the sans font's advance (about 0.55 em per character), so layout code behaves the same headless.
/// </summary>
public class NullRenderBackend : IRenderBackend
{
    public const float AverageAdvance = 0.55f;

    private readonly IScreen _screen;
    /// <summary>
    /// Shared by created textures and prepared sprites so their ids differ; destroying a texture
    /// does not return its id.
    /// </summary>
    private uint _nextTexture = 1;
    private int _clipDepth;

    public NullRenderBackend(IScreen? screen = null) => _screen = screen ?? new FixedScreen();

    public int ScreenWidth => _screen.Width;

    public int ScreenHeight => _screen.Height;

    public FontHandle DefaultFont => new(1);

    public int ClipDepth => _clipDepth;

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => new(_nextTexture++, width, height);

    public virtual void UpdateTexture(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
    }

    public virtual void DestroyTexture(TextureHandle texture)
    {
    }

    public virtual void PrepareSprite(Sprite sprite)
    {
        // A sprite that already has a valid texture keeps it, so repeated calls use up no further
        // ids.
        if (!sprite.Texture.IsValid)
        {
            sprite.Texture = new TextureHandle(_nextTexture++, sprite.Width, sprite.Height);
            // Without an atlas the sprite fills its own texture, hence the rectangle starts at 0,
            // 0.
            sprite.TextureRect = new RectF(0, 0, sprite.Width, sprite.Height);
        }
    }

    public virtual void BeginFrame(RgbaColor clear)
    {
    }

    public virtual void EndFrame()
    {
    }

    public virtual void DrawTexture(TextureHandle texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, RgbaColor tint)
    {
    }

    public virtual void DrawTexturedTriangles(TextureHandle texture, ReadOnlySpan<Vertex2D> vertices, RgbaColor tint)
    {
    }

    public virtual void DrawRectangle(RectF rect, Vector2 origin, float rotationDegrees, RgbaColor color)
    {
    }

    public virtual void DrawQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RgbaColor ca, RgbaColor cb, RgbaColor cc, RgbaColor cd)
    {
    }

    public virtual void DrawCircle(Vector2 center, float radius, RgbaColor color)
    {
    }

    public virtual void DrawLine(Vector2 from, Vector2 to, float thickness, RgbaColor color)
    {
    }

    public virtual void DrawText(FontHandle font, string text, Vector2 position, float size, RgbaColor color)
    {
    }

    public Vector2 MeasureText(FontHandle font, string text, float size)
    {
        if (string.IsNullOrEmpty(text))
        {
            // Empty text still takes one line of height, matching the Raylib backend.
            return new Vector2(0f, size);
        }

        // The widest line sets the width: "ab\ncde" at size 20 gives 3 × 20 × 0.55 = 33 wide and 2
        // × 20 = 40 high. The font is ignored, so bold measures like regular.
        var lines = 1;
        var longest = 0;
        var current = 0;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                lines++;
                current = 0;
                continue;
            }

            current++;
            longest = Math.Max(longest, current);
        }

        return new Vector2(longest * size * AverageAdvance, lines * size);
    }

    public FontHandle GetFont(FontStyle style, float pixelSize) => new(style == FontStyle.Bold ? 2 : 1);

    public virtual void PushClip(RectF rect) => _clipDepth++;

    /// <summary>
    /// Stops at zero, so an unmatched pop cannot offset later pushes.
    /// </summary>
    public virtual void PopClip() => _clipDepth = Math.Max(0, _clipDepth - 1);
}
