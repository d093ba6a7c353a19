using System.Numerics;
using Septet.Engine.Physics;
using Septet.Engine.Rendering;

namespace Septet.Modes.Twistoff;

/// <summary>
/// Draws a piece from its own collider, so what the player sees is exactly what collides: a soft shadow, the
/// tinted plate with its holes cut out, a darker rim, and a ring round each hole. A piece higher in the stack
/// casts a longer, darker shadow and has a bolder rim, so on a crowded board it reads as lying on top.
/// </summary>
public sealed class PieceRenderer : Renderer
{
    private const float OutlineWidth = 0.045f;
    private const float Translucency = 0.9f;
    private static readonly Vector2 ShadowOffset = new(0.05f, -0.09f);
    private const float LiftOutline = 0.02f;
    private const float LiftShadow = 0.6f;

    private HoledPolygonCollider2D? _shape;
    private Vector2[] _screen = [];

    public RgbaColor Color { get; set; } = new(0.32f, 0.72f, 0.53f);

    /// <summary>How many layers of pieces lie below this one's layer (0 for the lowest).</summary>
    public int Lift { get; set; }

    protected override void Draw(IRenderBackend backend, in RenderView view)
    {
        _shape ??= SceneObject.GetComponent<HoledPolygonCollider2D>();
        if (_shape == null)
        {
            return;
        }

        var tris = _shape.Triangles;
        if (_screen.Length < tris.Count)
        {
            _screen = new Vector2[tris.Count];
        }

        var m = Transform.LocalToWorld;
        for (var i = 0; i < tris.Count; i++)
        {
            var w = Vector3.Transform(new Vector3(tris[i], 0f), m);
            _screen[i] = view.ToScreen(new Vector2(w.X, w.Y));
        }

        var ppu = view.PixelsPerUnit;
        var lift = Math.Clamp(Lift, 0, 3);
        var shadow = new Vector2(ShadowOffset.X, -ShadowOffset.Y) * ppu * (1f + (LiftShadow * lift));
        var shade = new RgbaColor(0f, 0f, 0f, 0.2f + (0.06f * lift));
        for (var i = 0; i + 2 < tris.Count; i += 3)
        {
            var c = _screen[i + 2] + shadow;
            backend.DrawQuad(_screen[i] + shadow, _screen[i + 1] + shadow, c, c, shade, shade, shade, shade);
        }

        var fill = Color.WithAlpha(Color.A * Translucency);
        for (var i = 0; i + 2 < tris.Count; i += 3)
        {
            backend.DrawQuad(_screen[i], _screen[i + 1], _screen[i + 2], _screen[i + 2], fill, fill, fill, fill);
        }

        var dark = 0.68f - (0.08f * lift);
        var rim = new RgbaColor(Color.R * dark, Color.G * dark, Color.B * dark, Color.A);
        var width = (OutlineWidth + (LiftOutline * lift)) * ppu;
        var count = _shape.PointCount;
        for (var i = 0; i < count; i++)
        {
            var a = view.ToScreen(Vector3.Transform(new Vector3(_shape.GetPoint(i), 0f), m));
            var b = view.ToScreen(Vector3.Transform(new Vector3(_shape.GetPoint((i + 1) % count), 0f), m));
            backend.DrawLine(a, b, width, rim);
            backend.DrawCircle(a, width / 2f, rim);
        }

        var r = _shape.HoleRadius;
        for (var h = 0; h < _shape.HoleCount; h++)
        {
            var centre = _shape.GetHole(h);
            for (var k = 0; k < HoledPolygonCollider2D.HoleSegments; k++)
            {
                var a0 = (k + 0.5f) * (MathF.Tau / HoledPolygonCollider2D.HoleSegments);
                var a1 = (k + 1.5f) * (MathF.Tau / HoledPolygonCollider2D.HoleSegments);
                var a = view.ToScreen(Vector3.Transform(new Vector3(centre + (r * new Vector2(MathF.Cos(a0), MathF.Sin(a0))), 0f), m));
                var b = view.ToScreen(Vector3.Transform(new Vector3(centre + (r * new Vector2(MathF.Cos(a1), MathF.Sin(a1))), 0f), m));
                backend.DrawLine(a, b, width, rim);
            }
        }
    }
}
