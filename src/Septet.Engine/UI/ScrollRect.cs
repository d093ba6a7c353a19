using System.Numerics;
using Septet.Engine.Core;

namespace Septet.Engine.UI;

/// <summary>
/// Scrolls <see cref="Content"/> inside <see cref="Viewport"/> (this object's rectangle when not set) by dragging and by
/// the mouse wheel, with inertia after a release. The content never leaves the viewport's edges: when it is shorter than
/// the viewport its top stays on the viewport's top. The viewport clips what it shows (a <see cref="RectMask"/> is added).
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _velocity;
    private bool _dragging;

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Horizontal { get; set; }

    public bool Inertia { get; set; } = true;

    /// <summary>The share of the speed left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Reference pixels moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 120f;

    /// <summary>Reference pixels per second, canvas axes (y up).</summary>
    public Vector2 Velocity => _velocity;

    public bool IsDragging => _dragging;

    public RectTransform RectTransform => SceneObject.UseTransform<RectTransform>();

    private RectTransform ViewRect => Viewport ?? RectTransform;

    /// <summary>0 when the content's bottom is on the viewport's bottom, 1 when its top is on the viewport's top.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var (contentMin, contentMax, viewMin, viewMax) = Bounds();
            var range = (contentMax.Y - contentMin.Y) - (viewMax.Y - viewMin.Y);
            return range <= 0.001f ? 1f : Math.Clamp((viewMin.Y - contentMin.Y) / range, 0f, 1f);
        }

        set
        {
            var (contentMin, contentMax, viewMin, viewMax) = Bounds();
            var range = (contentMax.Y - contentMin.Y) - (viewMax.Y - viewMin.Y);
            if (range <= 0.001f)
            {
                Clamp();
                return;
            }

            var wantedMin = viewMin.Y - (Math.Clamp(value, 0f, 1f) * range);
            Move(new Vector2(0, wantedMin - contentMin.Y));
            _velocity = Vector2.Zero;
        }
    }

    protected internal override void Awake()
    {
        SceneObject.UseTransform<RectTransform>();
    }

    protected internal override void Start()
    {
        var view = ViewRect.SceneObject;
        if (view.GetComponent<RectMask>() == null)
        {
            view.AddComponent<RectMask>();
        }
    }

    protected internal override void LateUpdate()
    {
        if (Content == null)
        {
            return;
        }

        var dt = Time.DeltaTime;
        if (!_dragging && Inertia && _velocity != Vector2.Zero && dt > 0f)
        {
            _velocity *= MathF.Pow(DecelerationRate, dt);
            if (_velocity.Length() < 1f)
            {
                _velocity = Vector2.Zero;
            }

            Move(_velocity * dt);
        }
        else if (!_dragging && !Inertia)
        {
            _velocity = Vector2.Zero;
        }

        Clamp();
    }

    /// <summary>Moves the content by a canvas-space offset (reference pixels, y up), then keeps it inside the viewport.</summary>
    public void ScrollBy(Vector2 offset)
    {
        Move(offset);
        Clamp();
    }

    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        var offset = ToCanvas(eventData.Delta);
        ScrollBy(offset);
        var dt = Time.DeltaTime;
        if (dt > 0f)
        {
            _velocity = Vector2.Lerp(_velocity, offset / dt, MathF.Min(1f, dt * 10f));
        }
    }

    void IEndDragHandler.OnEndDrag(PointerEventData eventData) => _dragging = false;

    void IScrollHandler.OnScroll(PointerEventData eventData)
    {
        // A notch away from the user shows what is above: the content moves down.
        var amount = -eventData.ScrollDelta * ScrollSensitivity;
        ScrollBy(Vertical ? new Vector2(0, amount) : new Vector2(amount, 0));
        _velocity = Vector2.Zero;
    }

    private Vector2 ToCanvas(Vector2 screenDelta)
    {
        var scale = SceneObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        return new Vector2(screenDelta.X / scale, -screenDelta.Y / scale);
    }

    private void Move(Vector2 offset)
    {
        if (Content == null)
        {
            return;
        }

        var allowed = new Vector2(Horizontal ? offset.X : 0f, Vertical ? offset.Y : 0f);
        if (allowed != Vector2.Zero)
        {
            Content.AnchoredPosition += allowed;
        }
    }

    /// <summary>Pushes the content back inside the viewport; a clamped axis loses its speed.</summary>
    private void Clamp()
    {
        if (Content == null)
        {
            return;
        }

        var (contentMin, contentMax, viewMin, viewMax) = Bounds();
        var fix = new Vector2(Horizontal ? AxisFix(contentMin.X, contentMax.X, viewMin.X, viewMax.X, alignMax: false) : 0f, Vertical ? AxisFix(contentMin.Y, contentMax.Y, viewMin.Y, viewMax.Y, alignMax: true) : 0f);
        if (MathF.Abs(fix.X) > 1e-3f)
        {
            _velocity.X = 0;
        }

        if (MathF.Abs(fix.Y) > 1e-3f)
        {
            _velocity.Y = 0;
        }

        if (fix != Vector2.Zero)
        {
            Content.AnchoredPosition += fix;
        }
    }

    /// <summary>The move that brings [min, max] back over [viewMin, viewMax]; short content aligns to the top (or left).</summary>
    private static float AxisFix(float min, float max, float viewMin, float viewMax, bool alignMax)
    {
        if (max - min <= viewMax - viewMin)
        {
            return alignMax ? viewMax - max : viewMin - min;
        }

        if (max < viewMax)
        {
            return viewMax - max;
        }

        if (min > viewMin)
        {
            return viewMin - min;
        }

        return 0f;
    }

    /// <summary>Content and viewport boxes in the viewport's local space.</summary>
    private (Vector2 ContentMin, Vector2 ContentMax, Vector2 ViewMin, Vector2 ViewMax) Bounds()
    {
        var view = ViewRect;
        var vr = view.Rect;
        if (Content == null)
        {
            return (vr.Min, vr.Max, vr.Min, vr.Max);
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = view.InverseTransformPoint(corners[i]);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        return (min, max, vr.Min, vr.Max);
    }
}
