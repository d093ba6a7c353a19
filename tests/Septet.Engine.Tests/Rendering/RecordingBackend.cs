/*
 * Turns each draw call into a Call record and appends it to one list, so the order across
 * different kinds of primitive is kept. BeginFrame empties that list and stores the clear colour,
 * so a test steps the host first and then reads the frame just drawn. Text measurement and fonts
 * come from the null backend it extends.
 */
using System.Numerics;
using Septet.Engine.Rendering;

namespace Septet.Engine.Tests.Rendering;

/// <summary>Remembers every primitive drawn in the last frame, in order.</summary>
internal sealed class RecordingBackend(int width = 540, int height = 960) : NullRenderBackend(new FixedScreen(width, height))
{
    /// <summary>
    /// One shape serves all kinds, so fields change meaning: Origin is the pivot offset for
    /// textures and rectangles, the centre for circles and the position for text, while Radius
    /// holds the font size for text.
    /// </summary>
    public readonly record struct Call(string Kind, RectF Rect, Vector2 Origin, float Rotation, RgbaColor Color, Vector2[] Points, float Radius, RectF Source);

    public List<Call> Calls { get; } = [];

    public RgbaColor? Cleared { get; private set; }

    /// <summary>
    /// The query is lazy over the live list; copy the result to keep it past the next frame.
    /// </summary>
    public IEnumerable<Call> Of(string kind) => Calls.Where(c => c.Kind == kind);

    public override void BeginFrame(RgbaColor clear)
    {
        Calls.Clear();
        Cleared = clear;
    }

    public override void DrawTexture(TextureHandle texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, RgbaColor tint) =>
        Calls.Add(new Call("texture", dest, origin, rotationDegrees, tint, [], 0f, source));

    public override void DrawRectangle(RectF rect, Vector2 origin, float rotationDegrees, RgbaColor color) =>
        Calls.Add(new Call("rect", rect, origin, rotationDegrees, color, [], 0f, default));

    /// <summary>
    /// Only the first corner's colour is recorded, so tests cannot see a gradient across the quad.
    /// </summary>
    public override void DrawQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RgbaColor ca, RgbaColor cb, RgbaColor cc, RgbaColor cd) =>
        Calls.Add(new Call("quad", default, default, 0f, ca, [a, b, c, d], 0f, default));

    public override void DrawCircle(Vector2 center, float radius, RgbaColor color) =>
        Calls.Add(new Call("circle", default, center, 0f, color, [center], radius, default));

    public override void DrawText(FontHandle font, string text, Vector2 position, float size, RgbaColor color) =>
        Calls.Add(new Call("text:" + text, default, position, 0f, color, [], size, default));
}
