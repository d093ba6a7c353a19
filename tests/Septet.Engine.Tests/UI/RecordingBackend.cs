/*
 * Stands in for a real renderer by logging draw calls instead of showing anything. Every draw or
 * clip call adds a string to Calls, which gives the order across kinds, while Triangles and Texts
 * also keep the details of theirs. Entries pile up until BeginFrame or Clear empties the three
 * lists together.
 */
using System.Numerics;
using Septet.Engine.Rendering;

namespace Septet.Engine.Tests.UI;

/// <summary>Keeps what was drawn, as draw kinds and the geometry of triangles and texts.</summary>
internal sealed class RecordingBackend(int width, int height) : NullRenderBackend(new FixedScreen(width, height))
{
    /// <summary>
    /// In step with Calls: entry i here belongs to the i-th "triangles" there.
    /// </summary>
    public List<(TextureHandle Texture, Vertex2D[] Vertices, RgbaColor Tint)> Triangles { get; } = [];

    public List<(string Text, Vector2 Position, float Size, RgbaColor Color)> Texts { get; } = [];

    public List<string> Calls { get; } = [];

    public override void BeginFrame(RgbaColor clear) => Clear();

    public void Clear()
    {
        Triangles.Clear();
        Texts.Clear();
        Calls.Clear();
    }

    public override void DrawTexture(TextureHandle texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, RgbaColor tint) => Calls.Add("texture");

    public override void DrawTexturedTriangles(TextureHandle texture, ReadOnlySpan<Vertex2D> vertices, RgbaColor tint)
    {
        // The span is only valid during the call, so its vertices are copied.
        Triangles.Add((texture, vertices.ToArray(), tint));
        Calls.Add("triangles");
    }

    public override void DrawRectangle(RectF rect, Vector2 origin, float rotationDegrees, RgbaColor color) => Calls.Add("rect");

    public override void DrawCircle(Vector2 center, float radius, RgbaColor color) => Calls.Add("circle");

    public override void DrawLine(Vector2 from, Vector2 to, float thickness, RgbaColor color) => Calls.Add("line");

    public override void DrawText(FontHandle font, string text, Vector2 position, float size, RgbaColor color)
    {
        Texts.Add((text, position, size, color));
        Calls.Add("text:" + text);
    }

    /// <summary>
    /// Rounded to whole pixels, so tests can compare text without float noise.
    /// </summary>
    public override void PushClip(RectF rect) => Calls.Add($"clip {rect.X:0},{rect.Y:0},{rect.Width:0},{rect.Height:0}");

    public override void PopClip() => Calls.Add("unclip");

    /// <summary>The screen box around every vertex of one draw.</summary>
    public static RectF BoundsOf(Vertex2D[] vertices)
    {
        // Starting from the extremes lets the first vertex set both corners. At least one vertex
        // is needed for a meaningful box.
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
