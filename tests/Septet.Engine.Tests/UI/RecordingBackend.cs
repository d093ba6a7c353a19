using System.Numerics;
using Septet.Engine.Rendering;

namespace Septet.Engine.Tests.UI;

/// <summary>Keeps what was drawn; text is measured as 0.5 × size per character and 1 × size high.</summary>
internal sealed class RecordingBackend(int width, int height) : IRenderBackend
{
    private uint _nextTexture = 1;

    public int ScreenWidth { get; set; } = width;

    public int ScreenHeight { get; set; } = height;

    public FontHandle DefaultFont => new(1);

    public List<(TextureHandle Texture, Vertex2D[] Vertices, RgbaColor Tint)> Triangles { get; } = [];

    public List<(string Text, Vector2 Position, float Size, RgbaColor Color)> Texts { get; } = [];

    public List<string> Calls { get; } = [];

    public TextureHandle CreateTexture(int w, int h, ReadOnlySpan<byte> rgba) => new(_nextTexture++, w, h);

    public void DestroyTexture(TextureHandle texture)
    {
    }

    public void BeginFrame(RgbaColor clear) => Clear();

    public void EndFrame()
    {
    }

    public void Clear()
    {
        Triangles.Clear();
        Texts.Clear();
        Calls.Clear();
    }

    public void DrawTexture(TextureHandle texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, RgbaColor tint) => Calls.Add("texture");

    public void DrawTexturedTriangles(TextureHandle texture, ReadOnlySpan<Vertex2D> vertices, RgbaColor tint)
    {
        Triangles.Add((texture, vertices.ToArray(), tint));
        Calls.Add("triangles");
    }

    public void DrawRectangle(RectF rect, Vector2 origin, float rotationDegrees, RgbaColor color) => Calls.Add("rect");

    public void DrawCircle(Vector2 center, float radius, RgbaColor color) => Calls.Add("circle");

    public void DrawLine(Vector2 from, Vector2 to, float thickness, RgbaColor color) => Calls.Add("line");

    public void DrawText(FontHandle font, string text, Vector2 position, float size, RgbaColor color)
    {
        Texts.Add((text, position, size, color));
        Calls.Add("text:" + text);
    }

    public Vector2 MeasureText(FontHandle font, string text, float size) => new(text.Length * size * 0.5f, size);

    public void PushClip(RectF rect) => Calls.Add($"clip {rect.X:0},{rect.Y:0},{rect.Width:0},{rect.Height:0}");

    public void PopClip() => Calls.Add("unclip");

    /// <summary>The screen box around every vertex of one draw.</summary>
    public static RectF BoundsOf(Vertex2D[] vertices)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector2.Min(min, v.Position);
            max = Vector2.Max(max, v.Position);
        }

        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
