/*
 * Checks how anchors, pivot, size and offsets turn into a rectangle's place, and which of those
 * values survive a move, a resize or a new parent. Most cases hang a child under a parent of 1000
 * × 2000 whose pivot is its centre, so the parent's corners lie at (-500, -1000) and (500, 1000)
 * and expected values can be worked out by hand. Near compares points with a small tolerance.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Rendering;
using Septet.Engine.UI;

namespace Septet.Engine.Tests.UI;

public class RectTransformTests
{
    private static RectTransform Parent1000x2000()
    {
        var parent = new SceneObject("parent").UseTransform<RectTransform>();
        parent.SizeDelta = new Vector2(1000, 2000);
        return parent;
    }

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Size is the anchor span times the parent's size, plus sizeDelta. In the last row the span of
    /// 0.5 by 0.5 gives 500 × 1000. Its pivot is the lower-left corner, so the position starts from
    /// the lower anchor at (-250, -1000) and the anchored (5, 5) makes it (-245, -995).
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> local position, size
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200, 100, 30, 40, 30, 40, 200, 100)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 200, 100, 10, 20, -490, -980, 200, 100)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 200, 100, -10, -20, 490, 980, 200, 100)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -100, -200, 0, 0, 0, 0, 900, 1800)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0, 150, 0, 0, 0, 1000, 1000, 150)]
    [InlineData(0.25f, 0f, 0.75f, 0.5f, 0f, 0f, 0, 0, 5, 5, -245, -995, 500, 1000)]
    public void Anchors_pivot_and_size_place_the_rectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float sdX, float sdY, float apX, float apY,
        float localX, float localY, float width, float height)
    {
        // Built before the first scene object and then discarded, so only the effect of
        // constructing it can matter here. Keep it first.
        _ = new HeadlessHost();
        var parent = Parent1000x2000();
        var rt = UiFixture.Rect("child", parent, Vector2.Zero);
        rt.AnchorMin = new Vector2(minX, minY);
        rt.AnchorMax = new Vector2(maxX, maxY);
        rt.Pivot = new Vector2(pivotX, pivotY);
        rt.SizeDelta = new Vector2(sdX, sdY);
        rt.AnchoredPosition = new Vector2(apX, apY);

        Near(new Vector2(localX, localY), new Vector2(rt.LocalPosition.X, rt.LocalPosition.Y));
        Near(new Vector2(width, height), rt.Size);
        // Rect is relative to the pivot, so its corner is zero or negative: a centred pivot with a
        // width of 200 gives X = -100.
        Assert.Equal(new RectF(-pivotX * width, -pivotY * height, width, height), rt.Rect);
    }

    [Fact]
    public void Moving_the_local_position_moves_the_anchored_position_and_a_resized_parent_keeps_it()
    {
        _ = new HeadlessHost();
        var parent = Parent1000x2000();
        var corner = UiFixture.Rect("corner", parent, new Vector2(100, 100));
        corner.AnchorMin = corner.AnchorMax = Vector2.Zero;
        corner.AnchoredPosition = new Vector2(60, 60);
        var stretched = UiFixture.Rect("stretched", parent, Vector2.Zero);
        stretched.StretchToParent();
        stretched.OffsetMin = new Vector2(10, 20);
        stretched.OffsetMax = new Vector2(-30, -40);

        // A tween moving localPosition up by 100 is an anchored move of 100.
        corner.LocalPosition += new Vector3(0, 100, 0);
        Near(new Vector2(60, 160), corner.AnchoredPosition);

        parent.SizeDelta = new Vector2(600, 800);
        // The child keeps its distance of (60, 160) from the corner, which is now at (-300, -400),
        // so its local position changes.
        Near(new Vector2(-300 + 60, -400 + 160), new Vector2(corner.LocalPosition.X, corner.LocalPosition.Y));
        // The insets stay and the size gives way: 10 + 30 is taken from the width and 20 + 40 from
        // the height.
        Near(new Vector2(600 - 40, 800 - 60), stretched.Size);
        Near(new Vector2(10, 20), stretched.OffsetMin);
        Near(new Vector2(-30, -40), stretched.OffsetMax);
    }

    [Fact]
    public void Taking_over_from_a_plain_transform_keeps_the_place_and_reparenting_keeps_what_was_asked()
    {
        _ = new HeadlessHost();
        var parent = Parent1000x2000();
        var obj = new SceneObject("plain");
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = new Vector3(-220, 15, 0);
        var rt = obj.UseTransform<RectTransform>();
        Assert.Equal(new Vector3(-220, 15, 0), rt.LocalPosition);
        // The new transform is anchored at the parent's centre, so the anchored and local
        // positions are equal.
        Near(new Vector2(-220, 15), rt.AnchoredPosition);

        var other = Parent1000x2000();
        other.LocalPosition = new Vector3(300, 0, 0);
        rt.AnchorMin = rt.AnchorMax = Vector2.One;
        rt.AnchoredPosition = new Vector2(-50, -50);
        var world = rt.Position;
        rt.SetParent(other, worldPositionStays: true);
        // Staying put under a parent shifted by 300 means the anchored position has to change,
        // which is why it is set again before the next check.
        Assert.True(Vector3.Distance(world, rt.Position) < 1e-3f);

        rt.SetParent(parent, worldPositionStays: false);
        rt.AnchoredPosition = new Vector2(-50, -50);
        rt.SetParent(other, worldPositionStays: false);
        Near(new Vector2(-50, -50), rt.AnchoredPosition);
        // The top-right corner of the new parent is (500, 1000), less 50 each way. Here the
        // anchored position is kept, and the world position is free to move.
        Near(new Vector2(450, 950), new Vector2(rt.LocalPosition.X, rt.LocalPosition.Y));
    }

    [Fact]
    public void Safe_area_becomes_anchors_from_the_bottom_left()
    {
        _ = new HeadlessHost();
        var rt = UiFixture.Rect("safe", Parent1000x2000(), Vector2.Zero);

        // 1080 × 2400 with the top 100 pixels taken (window pixels, y down).
        rt.FitToSafeArea(new RectF(0, 100, 1080, 2300), 1080, 2400);

        // The area's bottom is at 100 + 2300 = 2400, the window's lower edge, so the lower anchor
        // is 0. The 100 pixels taken at the top lower the upper anchor to 2300 / 2400, about
        // 0.958.
        Near(Vector2.Zero, rt.AnchorMin);
        Near(new Vector2(1f, 2300f / 2400f), rt.AnchorMax);
        Near(new Vector2(1000, 2000 * 2300f / 2400f), rt.Size);
    }
}
