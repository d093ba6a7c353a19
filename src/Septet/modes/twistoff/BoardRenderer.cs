/*
 * Paints a rounded plate as three flat layers, back to front: shadow, rim, then a slightly smaller
 * face. For each layer Outline overwrites the shared point buffer and Fill then reads it, so each
 * pair must stay together and in order.
 */
using System.Numerics;
using Septet.Engine.Rendering;

namespace Septet.Modes.Twistoff;

/// <summary>The board the pieces hang on: a rounded plate with a soft shadow, centred on its object.</summary>
public sealed class BoardRenderer : Renderer
{
    private const int CornerSegments = 6;
    private static readonly RgbaColor Shadow = new(0f, 0f, 0f, 0.2f);

    /// <summary>
    /// Each corner arc stores both of its ends, so 6 segments need 7 points and the buffer holds
    /// 28.
    /// </summary>
    private readonly Vector2[] _outline = new Vector2[4 * (CornerSegments + 1)];

    public Vector2 Size { get; set; } = new(6f, 8f);

    public float CornerRadius { get; set; } = 0.45f;

    public RgbaColor Color { get; set; } = new(0.97f, 0.95f, 0.91f);

    public RgbaColor Rim { get; set; } = new(0.81f, 0.76f, 0.68f);

    protected override void Draw(IRenderBackend backend, in RenderView view)
    {
        var p = Transform.Position;
        var centre = new Vector2(p.X, p.Y);
        Outline(view, centre + new Vector2(0.06f, -0.12f), 0f);
        Fill(backend, view.ToScreen(centre + new Vector2(0.06f, -0.12f)), Shadow);
        Outline(view, centre, 0f);
        Fill(backend, view.ToScreen(centre), Rim);
        Outline(view, centre, 0.06f);
        Fill(backend, view.ToScreen(centre), Color);
    }

    private void Outline(in RenderView view, Vector2 centre, float inset)
    {
        var half = (Size / 2f) - new Vector2(inset);
        // The radius shrinks with the inset, so the arc centres stay put and the rim is equally
        // wide all round: 3 - 0.45 and 2.94 - 0.39 both give 2.55.
        var r = MathF.Max(0f, CornerRadius - inset);
        var n = 0;
        for (var c = 0; c < 4; c++)
        {
            // Corners counter-clockwise from the top right.
            var corner = new Vector2(c is 0 or 3 ? half.X - r : r - half.X, c < 2 ? half.Y - r : r - half.Y);
            for (var k = 0; k <= CornerSegments; k++)
            {
                var a = (c * MathF.PI / 2f) + (k * MathF.PI / 2f / CornerSegments);
                _outline[n++] = view.ToScreen(centre + corner + (r * new Vector2(MathF.Cos(a), MathF.Sin(a))));
            }
        }
    }

    private void Fill(IRenderBackend backend, Vector2 centre, RgbaColor color)
    {
        for (var i = 0; i < _outline.Length; i++)
        {
            // A fan of triangles round the centre, each a quad with its last corner repeated; the
            // modulo joins the last point to the first.
            var b = _outline[(i + 1) % _outline.Length];
            backend.DrawQuad(centre, _outline[i], b, b, color, color, color, color);
        }
    }
}
