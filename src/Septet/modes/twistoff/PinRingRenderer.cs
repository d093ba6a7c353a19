using System.Numerics;
using Septet.Engine.Physics;
using Septet.Engine.Rendering;
using Septet.Shell;

namespace Septet.Modes.Twistoff;

/// <summary>
/// A screw that goes through stacked pieces shows only on the top one. Round each screw that holds this piece
/// under another, a ring in this piece's rim colour is drawn over the pieces above, one ring wider per layer between,
/// so the player can see every piece a screw holds.
/// </summary>
public sealed class PinRingRenderer : Renderer
{
    private const float BaseRadius = 0.25f;
    private const float Step = 0.05f;
    private const float Width = 0.06f;
    private const int Segments = 20;

    private static readonly List<Collider2D> Found = [];
    private readonly List<HingeJoint2D> _pins = [];
    private PieceRenderer? _piece;

    protected override void Draw(IRenderBackend backend, in RenderView view)
    {
        _piece ??= SceneObject.GetComponent<PieceRenderer>();
        if (_piece == null)
        {
            return;
        }

        _pins.Clear();
        SceneObject.GetComponents(_pins);
        var m = Transform.LocalToWorld;
        var c = _piece.Color;
        var rim = new RgbaColor(c.R * 0.6f, c.G * 0.6f, c.B * 0.6f, c.A);
        foreach (var pin in _pins)
        {
            if (!pin.IsActiveAndEnabled)
            {
                continue;
            }

            var w = Vector3.Transform(new Vector3(pin.Anchor, 0f), m);
            var at = new Vector2(w.X, w.Y);
            var above = LayersAbove(at);
            if (above == 0)
            {
                continue;
            }

            var r = BaseRadius + (Step * (above - 1));
            var centre = view.ToScreen(at);
            var radius = r * view.PixelsPerUnit;
            var width = Width * view.PixelsPerUnit;
            for (var k = 0; k < Segments; k++)
            {
                var a0 = k * (MathF.Tau / Segments);
                var a1 = (k + 1) * (MathF.Tau / Segments);
                backend.DrawLine(centre + (radius * new Vector2(MathF.Cos(a0), MathF.Sin(a0))), centre + (radius * new Vector2(MathF.Cos(a1), MathF.Sin(a1))), width, rim);
            }
        }

        _pins.Clear();
    }

    /// <summary>How many layers of other pieces lie over this one at the point (0 when it is on top there).</summary>
    private int LayersAbove(Vector2 at)
    {
        var top = _piece!.Lift;
        Physics2D.OverlapCircleAll(at, 0.2f, Found, Layers.PiecesMask);
        foreach (var other in Found)
        {
            if (other.SceneObject != SceneObject && other.SceneObject.GetComponent<PieceRenderer>() is { } p && p.Lift > top)
            {
                top = p.Lift;
            }
        }

        Found.Clear();
        return top - _piece.Lift;
    }
}
