using System.Numerics;
using Septet.Engine.Rendering;

namespace Septet.Engine.UI;

/// <summary>
/// A vertical two-colour gradient over the rectangle, drawn as one quad with corner colours: a screen background
/// that needs no picture, so it is ready in the very first frame. <see cref="Graphic.Color"/> tints both ends.
/// </summary>
public sealed class Gradient : Graphic
{
    public RgbaColor Top { get; set; } = RgbaColor.White;

    public RgbaColor Bottom { get; set; } = RgbaColor.White;

    protected override void OnDraw(UiDrawContext context, in Matrix4x4 localToScreen, float groupAlpha)
    {
        var tint = DrawColor(groupAlpha);
        if (tint.A <= 0f)
        {
            return;
        }

        var r = RectTransform.Rect;
        var top = Top * tint;
        var bottom = Bottom * tint;
        context.Backend.DrawQuad(
            Project(localToScreen, r.X, r.Y),
            Project(localToScreen, r.X + r.Width, r.Y),
            Project(localToScreen, r.X + r.Width, r.Y + r.Height),
            Project(localToScreen, r.X, r.Y + r.Height),
            bottom,
            bottom,
            top,
            top);
    }
}
