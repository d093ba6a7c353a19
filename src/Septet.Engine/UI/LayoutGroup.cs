using System.Numerics;
using System.Runtime.CompilerServices;
using Septet.Engine.Core;

namespace Septet.Engine.UI;

/// <summary>
/// Places the active children of its object. Children are anchored to the group's top-left corner. The canvas applies
/// groups before it takes input and before it draws, only when something they depend on changed (the children, their
/// order or sizes, the group's size or settings); <see cref="Apply"/> forces it.
/// </summary>
public abstract class LayoutGroup : Component
{
    private int _signature;
    private bool _dirty = true;

    public RectPadding Padding
    {
        get;
        set
        {
            field = value;
            _dirty = true;
        }
    }

    public UiAlignment ChildAlignment
    {
        get;
        set
        {
            field = value;
            _dirty = true;
        }
    } = UiAlignment.TopLeft;

    /// <summary>The group sets its own height to what the children need (for scrolling content).</summary>
    public bool FitContentHeight
    {
        get;
        set
        {
            field = value;
            _dirty = true;
        }
    }

    public RectTransform RectTransform => SceneObject.UseTransform<RectTransform>();

    protected internal override void Awake()
    {
        SceneObject.UseTransform<RectTransform>();
    }

    protected internal override void OnEnable()
    {
        Apply();
    }

    protected void SetDirty() => _dirty = true;

    /// <summary>Places the children now.</summary>
    public void Apply()
    {
        Arrange();
        _signature = Signature();
        _dirty = false;
    }

    internal void ApplyIfNeeded()
    {
        var signature = Signature();
        if (_dirty || signature != _signature)
        {
            Apply();
        }
    }

    protected abstract void Arrange();

    /// <summary>Applies every enabled group under <paramref name="root"/>, parents first.</summary>
    internal static void ApplyInSubtree(Transform root)
    {
        var obj = root.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup g && g.IsActiveAndEnabled)
            {
                g.ApplyIfNeeded();
            }
        }

        for (var i = 0; i < root.ChildCount; i++)
        {
            ApplyInSubtree(root.GetChild(i));
        }
    }

    private int Signature()
    {
        var hash = new HashCode();
        hash.Add(RectTransform.Size);
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.SceneObject.ActiveSelf && child is RectTransform rt)
            {
                hash.Add(RuntimeHelpers.GetHashCode(child));
                hash.Add(rt.SizeDelta);
            }
        }

        return hash.ToHashCode();
    }

    /// <summary>Anchors a child to the top-left corner and puts its rectangle's top-left at (x, y) below that corner.</summary>
    protected static void Place(RectTransform child, float x, float y, Vector2 size)
    {
        var pivot = child.Pivot;
        child.SetPlacement(
            new Vector2(0f, 1f),
            new Vector2(0f, 1f),
            size,
            new Vector2(x + (pivot.X * size.X), -(y + ((1f - pivot.Y) * size.Y))));
    }

    /// <summary>Active rectangle children, in sibling order, into a reused list.</summary>
    protected void CollectChildren(List<RectTransform> into)
    {
        into.Clear();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i) is RectTransform rt && rt.SceneObject.ActiveSelf && !rt.SceneObject.IsDestroyed)
            {
                into.Add(rt);
            }
        }
    }
}
