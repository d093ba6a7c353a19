using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.UI;
using Septet.Platform;

namespace Septet.Ads;

/// <summary>
/// Keeps its panel's bottom edge above the room the ad network reserves for the banner
/// (<see cref="LocalAdNetwork.ReservedBannerHeight"/>, measured from the bottom of the canvas), by raising the
/// panel's bottom offset just as much as needed. It follows the banner appearing or going and window resizes; if
/// something else lays the panel out again (a safe-area fit), that layout becomes the new starting point.
/// </summary>
public sealed class BannerSpace : Component
{
    private RectTransform? _rect;
    private float _lift;
    private float _writtenOffset;
    private bool _written;

    /// <summary>How far the bottom edge is raised now, in the panel's parent units.</summary>
    public float Lift => _lift;

    /// <summary>The room kept at the bottom now: the network's reservation, 0 without the embedded network.</summary>
    public static float Reserved => GameServices.Current.LocalAds?.ReservedBannerHeight ?? 0f;

    /// <summary>Lays the panel out for the current reservation (also run every frame after updates).</summary>
    public void Apply()
    {
        var rt = _rect ??= SceneObject.UseTransform<RectTransform>();
        var canvas = rt.Canvas;
        if (canvas == null || canvas.SceneObject == SceneObject)
        {
            return;
        }

        if (_written && MathF.Abs(rt.OffsetMin.Y - _writtenOffset) > 0.001f)
        {
            _lift = 0f;
        }

        // The bottom edge in canvas units without the lift; the panel's own scale (a pop tween) is left out.
        var parentToCanvas = ParentToCanvas(rt, canvas, out var unitsPerParent);
        var bottomLocal = rt.LocalPosition.Y + rt.Rect.Y - _lift;
        var bottom = Vector3.Transform(new Vector3(rt.LocalPosition.X, bottomLocal, 0f), parentToCanvas).Y;
        var room = bottom - canvas.RectTransform.Rect.Y;
        var needed = MathF.Max(0f, Reserved - room) / unitsPerParent;
        if (MathF.Abs(needed - _lift) > 0.01f)
        {
            rt.OffsetMin += new Vector2(0f, needed - _lift);
            _lift = needed;
        }

        _writtenOffset = rt.OffsetMin.Y;
        _written = true;
    }

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    protected override void OnDisable()
    {
        if (_rect != null && _lift != 0f)
        {
            _rect.OffsetMin -= new Vector2(0f, _lift);
        }

        _lift = 0f;
        _written = false;
    }

    private static Matrix4x4 ParentToCanvas(RectTransform rt, Canvas canvas, out float unitsPerParent)
    {
        Matrix4x4.Invert(canvas.Transform.LocalToWorld, out var worldToCanvas);
        var parentToWorld = rt.Parent?.LocalToWorld ?? Matrix4x4.Identity;
        var m = parentToWorld * worldToCanvas;
        unitsPerParent = MathF.Max(1e-4f, new Vector2(m.M21, m.M22).Length());
        return m;
    }
}
