using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Rendering;

namespace Septet.Engine.UI;

/// <summary>
/// A transform with an interface rectangle, in reference pixels (interface units, y up).
/// <para>
/// Placement: the anchors mark a region of the parent's rectangle (fractions, (0, 0) its bottom-left);
/// the anchor reference point is the point of that region at this rectangle's pivot fraction. The pivot sits at
/// <c>LocalPosition = parent.Rect.Min + parent.Rect.Size * Lerp(AnchorMin, AnchorMax, Pivot) + AnchoredPosition</c>,
/// so with centred anchors under a centred parent, LocalPosition equals AnchoredPosition. Under a parent that is not a
/// rectangle the reference point is the parent's origin. The size is the anchored region plus <see cref="SizeDelta"/>.
/// </para>
/// <para>
/// AnchoredPosition is what persists: setting LocalPosition (a tween, for instance) rewrites it, and when the parent's
/// rectangle changes the children keep their anchored positions, so stretched layouts follow the screen.
/// </para>
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;
    private Transform? _knownParent;
    private Vector2 _knownLocal;
    private bool _placed;
    private bool _applying;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            _anchorMin = value;
            Relayout();
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            _anchorMax = value;
            Relayout();
        }
    }

    /// <summary>The point the rectangle is placed, rotated and scaled by, as a fraction of its size ((0, 0) bottom-left).</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            _pivot = value;
            Relayout();
        }
    }

    /// <summary>The size minus the size of the anchored region (the plain size when both anchors coincide).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            _sizeDelta = value;
            Relayout();
        }
    }

    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            _anchoredPosition = value;
            ApplyPosition();
        }
    }

    /// <summary>The bottom-left corner's offset from the bottom-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>The top-right corner's offset from the top-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    /// <summary>The rectangle in its own local space (the pivot at the origin), y up.</summary>
    public RectF Rect
    {
        get
        {
            var size = Size;
            return new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            var pr = ParentRect;
            return (new Vector2(pr.Width, pr.Height) * (_anchorMax - _anchorMin)) + _sizeDelta;
        }
    }

    /// <summary>The canvas this rectangle is drawn by: the nearest Canvas on this object or above it.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>Sets the width (axis 0) or height (axis 1) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = axis == 0 ? ParentRect.Width : ParentRect.Height;
        var delta = _sizeDelta;
        if (axis == 0)
        {
            delta.X = size - (parentSize * (_anchorMax.X - _anchorMin.X));
        }
        else
        {
            delta.Y = size - (parentSize * (_anchorMax.Y - _anchorMin.Y));
        }

        SizeDelta = delta;
    }

    /// <summary>Sets anchors, size and placement together (one layout pass instead of four).</summary>
    public void SetPlacement(Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _sizeDelta = sizeDelta;
        _anchoredPosition = anchoredPosition;
        Relayout();
    }

    /// <summary>Fills the parent's rectangle exactly (anchors at its corners, no offsets).</summary>
    public void StretchToParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        Relayout();
    }

    /// <summary>
    /// Anchors this rectangle to the safe part of the screen. <paramref name="safeArea"/> is in window pixels
    /// (origin top-left, y down), like every screen position in the engine; the anchors are fractions from the bottom-left.
    /// </summary>
    public void FitToSafeArea(RectF safeArea, float screenWidth, float screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
        {
            return;
        }

        _anchorMin = new Vector2(safeArea.X / screenWidth, 1f - ((safeArea.Y + safeArea.Height) / screenHeight));
        _anchorMax = new Vector2((safeArea.X + safeArea.Width) / screenWidth, 1f - (safeArea.Y / screenHeight));
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        Relayout();
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.Y + r.Height, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y, 0), m);
    }

    /// <summary>The axis-aligned box around this rectangle in window pixels (top-left origin), through its canvas.</summary>
    public RectF GetScreenRect()
    {
        var canvas = Canvas;
        if (canvas == null)
        {
            return default;
        }

        var m = canvas.LocalToScreen(this);
        var r = Rect;
        return UiMath.Bounds(m, r);
    }

    /// <summary>The centre of the rectangle in window pixels.</summary>
    public Vector2 GetScreenCenter()
    {
        var canvas = Canvas;
        if (canvas == null)
        {
            return default;
        }

        var r = Rect;
        var c = Vector3.Transform(new Vector3(r.X + (r.Width / 2f), r.Y + (r.Height / 2f), 0), canvas.LocalToScreen(this));
        return new Vector2(c.X, c.Y);
    }

    private RectF ParentRect => Parent is RectTransform p ? p.Rect : default;

    private Vector2 AnchorReference
    {
        get
        {
            if (Parent is not RectTransform p)
            {
                return Vector2.Zero;
            }

            var pr = p.Rect;
            var t = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
            return new Vector2(pr.X + (pr.Width * t.X), pr.Y + (pr.Height * t.Y));
        }
    }

    private void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        _sizeDelta = offsetMax - offsetMin;
        _anchoredPosition = offsetMin + (_sizeDelta * _pivot);
        Relayout();
    }

    protected override void OnTransformChanged()
    {
        if (_applying)
        {
            return;
        }

        if (!_placed)
        {
            // Took over from a plain transform (or nothing was set yet): the local position is the truth.
            _placed = true;
            _knownParent = Parent;
            _knownLocal = new Vector2(LocalPosition.X, LocalPosition.Y);
            _anchoredPosition = _knownLocal - AnchorReference;
        }
        else if (Parent != _knownParent)
        {
            // A new parent: keep the anchored placement (a worldPositionStays move then overrides it through Position).
            _knownParent = Parent;
            ApplyPosition();
            ChildrenFollow();
            return;
        }

        // Ancestors' changes and rotations also land here; only a move of this object's own position re-anchors it.
        var local = new Vector2(LocalPosition.X, LocalPosition.Y);
        if (local != _knownLocal)
        {
            _knownLocal = local;
            _anchoredPosition = local - AnchorReference;
        }
    }

    private void ApplyPosition()
    {
        _placed = true;
        _knownParent = Parent;
        var reference = AnchorReference;
        var z = LocalPosition.Z;
        _applying = true;
        try
        {
            _knownLocal = reference + _anchoredPosition;
            LocalPosition = new Vector3(_knownLocal, z);
        }
        finally
        {
            _applying = false;
        }
    }

    /// <summary>This rectangle changed shape: place it again and let the children follow.</summary>
    private void Relayout()
    {
        ApplyPosition();
        ChildrenFollow();
    }

    private void ChildrenFollow()
    {
        for (var i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is RectTransform child)
            {
                child.Relayout();
            }
        }
    }
}
