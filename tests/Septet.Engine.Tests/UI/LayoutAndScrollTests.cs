/*
 * Checks where layout groups put their children and how a ScrollRect moves, limits and clips its
 * content. MakeGrid builds the shared scene, a scrolling grid of buttons, and steps the host once
 * so the layout is done before a test reads it. The content hangs from the top of the viewport, so
 * its AnchoredPosition.Y is the scroll distance: 0 at the top and 4040 - 1000 = 3040 at the
 * bottom. TopLeftInContent turns cell positions into distances from the content's top-left corner.
 */
using System.Numerics;
using Septet.Engine.Rendering;
using Septet.Engine.Testing;
using Septet.Engine.UI;

namespace Septet.Engine.Tests.UI;

public class LayoutAndScrollTests
{
    private sealed class Level
    {
        public required UiFixture Ui { get; init; }

        public required ScrollRect Scroll { get; init; }

        public required RectTransform Content { get; init; }

        public required List<Button> Cells { get; init; }

        /// <summary>
        /// Clicks per cell, with the same index as Cells; the listeners write into this array.
        /// </summary>
        public required int[] Clicks { get; init; }
    }

    /// <summary>A 1000-high viewport (with a clear background) over a grid of 100 cells, 5 to a row, on a 1080 × 1920 window (scale 1).</summary>
    private static Level MakeGrid()
    {
        var ui = new UiFixture(1080, 1920);
        var viewport = ui.Rect("viewport", new Vector2(1080, 1000));
        viewport.SceneObject.AddComponent<Image>().Color = RgbaColor.Clear; // catches the pointer between cells
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        var content = UiFixture.Rect("content", viewport, Vector2.Zero);
        // Anchored along the viewport's top edge with the pivot at the top: the width follows the
        // viewport, and extra height grows downwards without moving the first row.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(180, 180);
        grid.Spacing = new Vector2(20, 20);
        grid.Padding = new RectPadding(30, 30, 30, 30);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 5;
        grid.ChildAlignment = UiAlignment.TopCenter;
        // The content starts with no height of its own; the grid sets it from its rows, and the
        // scroll range depends on that.
        grid.FitContentHeight = true;
        scroll.Content = content;
        var cells = new List<Button>();
        var clicks = new int[100];
        for (var i = 0; i < 100; i++)
        {
            // The 10 × 10 size is only a start, as the grid gives each cell its CellSize.
            var image = ui.Widget<Image>($"cell{i}", new Vector2(10, 10), parent: content);
            var button = image.SceneObject.AddComponent<Button>();
            // A copy for each pass. The loop variable is shared by all the listeners and would be
            // 100 by the time any of them ran.
            var index = i;
            button.OnClick.AddListener(() => clicks[index]++);
            cells.Add(button);
        }

        ui.Host.Step();
        return new Level { Ui = ui, Scroll = scroll, Content = content, Cells = cells, Clicks = clicks };
    }

    private static Vector2 TopLeftInContent(RectTransform content, RectTransform cell)
    {
        var cr = content.Rect;
        var r = cell.Rect;
        // Positions are y-up around the pivot, so the vertical distance is the content's top edge
        // minus the cell's top edge. This holds only for a direct child that is neither scaled nor
        // rotated.
        return new Vector2(cell.LocalPosition.X + r.X - cr.X, (cr.Y + cr.Height) - (cell.LocalPosition.Y + r.Y + r.Height));
    }

    [Fact]
    public void The_grid_places_cells_in_rows_and_sizes_its_content()
    {
        var level = MakeGrid();

        Assert.Equal(30 + (20 * 180) + (19 * 20) + 30, level.Content.Size.Y, 2);
        // The 980-wide block is centred in the 1020 inside the padding.
        Assert.Equal(new Vector2(50, 30), TopLeftInContent(level.Content, level.Cells[0].RectTransform));
        // Cell 7 is in the second row and third column: x = 50 + 2 × 200 = 450 and y = 30 + 200 =
        // 230, where 200 is the cell plus its spacing.
        Assert.Equal(new Vector2(450, 230), TopLeftInContent(level.Content, level.Cells[7].RectTransform));
        Assert.Equal(new Vector2(180, 180), level.Cells[99].RectTransform.Size);

        // Hiding a cell closes the gap at the next layout.
        level.Cells[0].SceneObject.SetActive(false);
        level.Ui.Host.Step();
        Assert.Equal(new Vector2(50, 30), TopLeftInContent(level.Content, level.Cells[1].RectTransform));
    }

    [Fact]
    public void A_vertical_list_stacks_children_from_the_top()
    {
        var ui = new UiFixture(1080, 1920);
        var list = ui.Rect("list", new Vector2(800, 1200));
        var group = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectPadding(20, 20, 10, 10);
        group.Spacing = 15;
        group.ControlChildWidth = true;
        var a = UiFixture.Rect("a", list, new Vector2(100, 200));
        var b = UiFixture.Rect("b", list, new Vector2(100, 50));
        ui.Host.Step();

        Assert.Equal(new Vector2(20, 10), TopLeftInContent(list, a));
        // The second child starts at 10 + 200 + 15 = 225: top padding, first child, spacing.
        Assert.Equal(new Vector2(20, 225), TopLeftInContent(list, b));
        // Width is controlled, so it becomes 800 - 20 - 20 = 760, while the height stays at the
        // child's own 50.
        Assert.Equal(new Vector2(760, 50), b.Size);
    }

    [Fact]
    public void Dragging_and_the_wheel_scroll_within_the_content_and_a_drag_does_not_click()
    {
        var level = MakeGrid();
        var host = level.Ui.Host;
        var cell = UiScript.ScreenCenterOf(level.Cells[12].SceneObject);
        // Without this the content would coast on after each drag and the exact positions below
        // would not hold.
        level.Scroll.Inertia = false;

        UiScript.Drag(host, cell, cell - new Vector2(0, 500));
        // The full 500 arrives in the content, so the movement needed to recognise a drag is not
        // lost.
        Assert.Equal(500, level.Content.AnchoredPosition.Y, 1);
        Assert.Equal(0, level.Clicks[12]);

        // A drag of 7300 is far more than the content allows and has to stop at the bottom, where
        // the normalized position is 0; the drag back stops at the top, where it is 1.
        UiScript.Drag(host, new Vector2(540, 1300), new Vector2(540, -6000), steps: 4);
        Assert.Equal(4040 - 1000, level.Content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, level.Scroll.VerticalNormalizedPosition, 3);

        UiScript.Drag(host, new Vector2(540, 700), new Vector2(540, 7000), steps: 4);
        Assert.Equal(0, level.Content.AnchoredPosition.Y, 1);
        Assert.Equal(1f, level.Scroll.VerticalNormalizedPosition, 3);

        UiScript.Wheel(host, new Vector2(540, 960), -1f);
        Assert.Equal(120, level.Content.AnchoredPosition.Y, 1);
        // One notch moves 120, so three notches up from 120 would end at -240; the position is
        // held at 0.
        UiScript.Wheel(host, new Vector2(540, 960), 3f);
        Assert.Equal(0, level.Content.AnchoredPosition.Y, 1);

        // A tap without moving is still a click on the cell under it.
        UiScript.Click(host, level.Cells[12].SceneObject);
        Assert.Equal(1, level.Clicks[12]);
    }

    [Fact]
    public void A_flick_coasts_slows_down_and_stops_inside_the_content()
    {
        var level = MakeGrid();
        var host = level.Ui.Host;

        // Inertia keeps its default here, and the several steps give the drag a speed that is
        // still there at the release.
        UiScript.Drag(host, new Vector2(540, 1200), new Vector2(540, 800), steps: 4);
        var released = level.Content.AnchoredPosition.Y;
        host.Step(10);
        var coasted = level.Content.AnchoredPosition.Y;
        Assert.True(coasted > released + 50, $"coasted from {released} to {coasted}");
        Assert.True(level.Scroll.Velocity.Y > 0);

        host.Advance(10f);
        // Compared with exact zero: the speed has to end, not just become very small.
        Assert.Equal(Vector2.Zero, level.Scroll.Velocity);
        Assert.InRange(level.Content.AnchoredPosition.Y, coasted, 3040f);

        // Scrolled cells are clipped to the viewport when drawn.
        var backend = new RecordingBackend(1080, 1920);
        CanvasRegistry.For(host.Loop).Draw(backend);
        // The viewport has no RectMask, so this clip comes from the ScrollRect. Its top is (1920 -
        // 1000) / 2 = 460.
        Assert.Contains("clip 0,460,1080,1000", backend.Calls);
    }
}
