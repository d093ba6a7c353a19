using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Engine.Rendering;

namespace Septet.Engine.UI;

/// <summary>Something a canvas draws in its object's rectangle: an image or a text. Needs a <see cref="UI.RectTransform"/> (added at creation).</summary>
public abstract class Graphic : Component, IColorTarget
{
    public RgbaColor Color { get; set; } = RgbaColor.White;

    /// <summary>Whether the pointer can hit this graphic; a hit blocks everything drawn below it.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A multiplier a widget's transition applies on top of <see cref="Color"/> (a button's pressed tint).</summary>
    public RgbaColor TransitionTint { get; set; } = RgbaColor.White;

    public RectTransform RectTransform => SceneObject.UseTransform<RectTransform>();

    /// <summary>The colour drawn: Color × TransitionTint × the alpha of enclosing canvas groups.</summary>
    protected RgbaColor DrawColor(float groupAlpha)
    {
        var c = Color * TransitionTint;
        return c with { A = c.A * groupAlpha };
    }

    protected internal override void Awake()
    {
        SceneObject.UseTransform<RectTransform>();
    }

    /// <summary>Whether a window pixel hits this graphic (its rectangle, through the given matrix).</summary>
    public virtual bool HitTest(in Matrix4x4 localToScreen, Vector2 screenPoint) =>
        UiMath.ContainsScreenPoint(localToScreen, RectTransform.Rect, screenPoint);

    internal void DrawWith(UiDrawContext context, float groupAlpha)
    {
        var m = Transform.LocalToWorld * context.WorldToScreen;
        OnDraw(context, m, groupAlpha);
    }

    /// <summary>Draws the graphic; <paramref name="localToScreen"/> carries local points (y up) to window pixels.</summary>
    protected abstract void OnDraw(UiDrawContext context, in Matrix4x4 localToScreen, float groupAlpha);

    /// <summary>Emits a quad with texture coordinates as two triangles through the matrix.</summary>
    protected static void DrawQuad(UiDrawContext context, TextureHandle texture, in Matrix4x4 m, RectF local, RectF uv, RgbaColor color)
    {
        var v = context.Vertices;
        var p0 = Project(m, local.X, local.Y);
        var p1 = Project(m, local.X + local.Width, local.Y);
        var p2 = Project(m, local.X + local.Width, local.Y + local.Height);
        var p3 = Project(m, local.X, local.Y + local.Height);
        var u0 = new Vector2(uv.X, uv.Y + uv.Height);
        var u1 = new Vector2(uv.X + uv.Width, uv.Y + uv.Height);
        var u2 = new Vector2(uv.X + uv.Width, uv.Y);
        var u3 = new Vector2(uv.X, uv.Y);
        v[0] = new Vertex2D(p0, u0);
        v[1] = new Vertex2D(p1, u1);
        v[2] = new Vertex2D(p2, u2);
        v[3] = new Vertex2D(p0, u0);
        v[4] = new Vertex2D(p2, u2);
        v[5] = new Vertex2D(p3, u3);
        context.Backend.DrawTexturedTriangles(texture, v[..6], color);
    }

    protected static Vector2 Project(in Matrix4x4 m, float x, float y)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(p.X, p.Y);
    }
}
