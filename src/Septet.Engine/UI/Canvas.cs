using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Rendering;

namespace Septet.Engine.UI;

/// <summary>
/// A screen-space interface root. Its rectangle is laid out in reference pixels (interface units): the reference
/// 1080 × 1920 fits the window whole (scale = min(width / 1080, height / 1920)) and the canvas grows in the other
/// direction, so stretched panels reach the window's edges. The canvas's own local space is canvas space: its rectangle
/// is centred on its origin, y up. It draws its subtree after the world in hierarchy order (a parent before its
/// children, siblings in order); canvases with a higher <see cref="SortOrder"/> draw later, above. A canvas below
/// another canvas is part of that one.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    [NonSerialized]
    private readonly UiDrawContext _draw = new();
    private int _sortOrder;
    [NonSerialized]
    private CanvasRegistry? _registry;
    private int _screenWidth;
    private int _screenHeight;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            _sortOrder = value;
            _registry?.Resort(this);
        }
    }

    /// <summary>Window pixels per reference pixel.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public int ScreenWidth => _screenWidth;

    public int ScreenHeight => _screenHeight;

    public RectTransform RectTransform => SceneObject.UseTransform<RectTransform>();

    /// <summary>The reference size that must fit the window.</summary>
    public static Vector2 ReferenceResolution => new(ReferenceWidth, ReferenceHeight);

    public static float ScaleFor(float screenWidth, float screenHeight) =>
        MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight);

    /// <summary>True when no canvas sits above this one: it sizes itself and draws.</summary>
    public bool IsRootCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() == null;

    protected internal override void Awake()
    {
        var rt = SceneObject.UseTransform<RectTransform>();
        if (IsRootCanvas)
        {
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
            var (w, h) = CanvasRegistry.For(SceneObject.Loop).ScreenSize;
            Refresh(w, h);
        }
    }

    protected internal override void OnEnable()
    {
        if (IsRootCanvas)
        {
            _registry = CanvasRegistry.For(SceneObject.Loop);
            _registry.Add(this);
        }
    }

    protected internal override void OnDisable()
    {
        _registry?.Remove(this);
        _registry = null;
    }

    /// <summary>Lays the canvas out for a window of the given size and applies layout groups that need it.</summary>
    public void Refresh(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
        {
            return;
        }

        var rt = RectTransform;
        if (screenWidth != _screenWidth || screenHeight != _screenHeight)
        {
            _screenWidth = screenWidth;
            _screenHeight = screenHeight;
            ScaleFactor = ScaleFor(screenWidth, screenHeight);
            rt.SizeDelta = new Vector2(screenWidth / ScaleFactor, screenHeight / ScaleFactor);
        }

        LayoutGroup.ApplyInSubtree(Transform);
    }

    /// <summary>The matrix from an object's local space to window pixels (origin top-left, y down).</summary>
    public Matrix4x4 LocalToScreen(Transform t) => t.LocalToWorld * WorldToScreen;

    /// <summary>The matrix from world space (canvas space when the canvas sits at the origin) to window pixels.</summary>
    public Matrix4x4 WorldToScreen
    {
        get
        {
            Matrix4x4.Invert(Transform.LocalToWorld, out var worldToCanvas);
            return worldToCanvas * CanvasToScreen;
        }
    }

    private Matrix4x4 CanvasToScreen
    {
        get
        {
            var r = RectTransform.Rect;
            return Matrix4x4.CreateTranslation(-r.X, -(r.Y + r.Height), 0) * Matrix4x4.CreateScale(ScaleFactor, -ScaleFactor, 1f);
        }
    }

    /// <summary>A window pixel in canvas space.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var r = RectTransform.Rect;
        return new Vector2((screen.X / ScaleFactor) + r.X, r.Y + r.Height - (screen.Y / ScaleFactor));
    }

    /// <summary>A canvas-space point in window pixels.</summary>
    public Vector2 CanvasToScreenPoint(Vector2 canvasPoint)
    {
        var r = RectTransform.Rect;
        return new Vector2((canvasPoint.X - r.X) * ScaleFactor, (r.Y + r.Height - canvasPoint.Y) * ScaleFactor);
    }

    /// <summary>Lays out and draws this canvas alone (the registry draws all of them in order).</summary>
    public void Draw(IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        Refresh(backend.ScreenWidth, backend.ScreenHeight);
        DrawContents(backend);
    }

    internal void DrawContents(IRenderBackend backend)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        _draw.Begin(backend, this, WorldToScreen);
        DrawNode(Transform, 1f);
        _draw.End();
    }

    private void DrawNode(Transform t, float alpha)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup group && group.IsActiveAndEnabled)
            {
                alpha *= group.Alpha;
            }
        }

        if (alpha <= 0f)
        {
            return;
        }

        var clipped = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Graphic g && g.IsActiveAndEnabled)
            {
                g.DrawWith(_draw, alpha);
            }
            else if (c is RectMask mask && mask.IsActiveAndEnabled && !clipped)
            {
                clipped = true;
                _draw.PushClip(UiMath.Bounds(t.LocalToWorld * _draw.WorldToScreen, mask.RectTransform.Rect));
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            DrawNode(t.GetChild(i), alpha);
        }

        if (clipped)
        {
            _draw.PopClip();
        }
    }
}
