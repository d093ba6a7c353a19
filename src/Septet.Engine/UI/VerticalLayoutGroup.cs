/*
 * Stacks a group's children downwards from the top padding, one Spacing apart, and can first
 * resize the group to fit them. Changing a property stores it and calls SetDirty; the positions
 * are worked out in Arrange, which has the reused child list refilled on each run.
 */
using System.Numerics;

namespace Septet.Engine.UI;

/// <summary>Children stacked from the top with their own heights; widths stretched to the group when <see cref="ControlChildWidth"/>.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    [NonSerialized]
    private readonly List<RectTransform> _children = [];

    public float Spacing
    {
        get;
        set
        {
            field = value;
            SetDirty();
        }
    }

    public bool ControlChildWidth
    {
        get;
        set
        {
            field = value;
            SetDirty();
        }
    }

    protected override void Arrange()
    {
        CollectChildren(_children);
        var rt = RectTransform;
        if (FitContentHeight)
        {
            // Spacing is added before each child but the first: heights 10, 20 and 30 with spacing
            // 5 and padding 4 at both ends need 78.
            var needed = Padding.Top + Padding.Bottom;
            for (var i = 0; i < _children.Count; i++)
            {
                needed += _children[i].Size.Y + (i > 0 ? Spacing : 0f);
            }

            rt.SetSizeWithCurrentAnchors(1, needed);
        }

        var innerWidth = rt.Size.X - Padding.Left - Padding.Right;
        var y = Padding.Top;
        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            var childSize = child.Size;
            var size = new Vector2(ControlChildWidth ? innerWidth : childSize.X, childSize.Y);
            // Only the alignment's horizontal part is used: with 100 inside and a child 40 wide,
            // centre adds 30 and right 60. A stretched child leaves nothing to share out.
            var x = Padding.Left + ((innerWidth - size.X) * ChildAlignment.Horizontal());
            Place(child, x, y, size);
            y += size.Y + Spacing;
        }
    }
}
