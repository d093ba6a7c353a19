/*
 * Drives scripted pointer input through UiScript and checks which button receives it, which
 * handlers run and whether a click results. MakeButton gives each button two records:
 * LoggingButton.Events lists the handlers that ran, and the returned counter shows how often
 * OnClick fired. The two can differ, because a button that is not interactable still has its
 * handlers called. Hits depend on hierarchy order, canvas sort order, masks and the flags of
 * widgets and groups, so the order in which a test creates its widgets matters.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Testing;
using Septet.Engine.UI;

namespace Septet.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>A button subclass like a game's, logging its handlers.</summary>
    private sealed class LoggingButton : Button
    {
        /// <summary>
        /// Grows over the whole test and is not reset between clicks, so expected lists include the
        /// events of earlier steps.
        /// </summary>
        public List<string> Events { get; } = [];

        protected override void OnPointerEnter(PointerEventData eventData) => Events.Add("enter");

        protected override void OnPointerExit(PointerEventData eventData) => Events.Add("exit");

        protected override void OnPointerDown(PointerEventData eventData) => Events.Add("down");

        protected override void OnPointerUp(PointerEventData eventData) => Events.Add("up");

        protected override void OnPointerClick(PointerEventData eventData)
        {
            // Logged before the base call, so "click" appears even when the base handler does not
            // raise OnClick.
            Events.Add("click");
            base.OnPointerClick(eventData);
        }
    }

    private static (LoggingButton Button, Func<int> Clicks) MakeButton(UiFixture ui, string name, Vector2 size, Vector2 position, Transform? parent = null)
    {
        var image = ui.Widget<Image>(name, size, position, parent);
        var button = image.SceneObject.AddComponent<LoggingButton>();
        // The listener and the returned function capture the same local, so calling Clicks() reads
        // the count at that moment, not the one at creation.
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        return (button, () => clicks);
    }

    [Fact]
    public void The_topmost_widget_gets_the_click_and_the_press_is_claimed()
    {
        var ui = new UiFixture(540, 960);
        var (below, belowClicks) = MakeButton(ui, "below", new Vector2(400, 400), Vector2.Zero);
        // Created second under the same parent, so it lies on top. At scale 0.5 it covers 100 ×
        // 100 window pixels, from x 220 to 320, while the lower one reaches from 170 to 370.
        var (above, aboveClicks) = MakeButton(ui, "above", new Vector2(200, 200), Vector2.Zero);
        var input = UiScript.InputOf(ui.Host);

        UiScript.Press(ui.Host, new Vector2(270, 480));
        Assert.True(input.PressClaimedByUi);
        UiScript.Release(ui.Host, new Vector2(270, 480));

        Assert.Equal(1, aboveClicks());
        Assert.Equal(0, belowClicks());
        Assert.Equal(["enter", "down", "up", "click"], above.Events);

        // Outside the top one but on the one below: the lower one gets it.
        UiScript.ClickAt(ui.Host, new Vector2(270 + 75, 480));
        Assert.Equal(1, belowClicks());
        Assert.Equal(["enter", "down", "up", "click", "exit"], above.Events);

        // Over nothing: not claimed.
        UiScript.Press(ui.Host, new Vector2(10, 10));
        Assert.False(input.PressClaimedByUi);
        Assert.False(input.PointerOverUi);
    }

    [Fact]
    public void Hidden_disabled_and_pass_through_widgets_are_not_hit_and_non_interactable_ones_block_without_clicking()
    {
        var ui = new UiFixture(540, 960);
        var (target, targetClicks) = MakeButton(ui, "target", new Vector2(300, 300), Vector2.Zero);
        var centre = new Vector2(270, 480);

        // This and the next three widgets are created after the target and cover the same centre,
        // so any of them would take the click if it could be hit. Each is ruled out by a different
        // flag.
        var (hidden, hiddenClicks) = MakeButton(ui, "hidden", new Vector2(300, 300), Vector2.Zero);
        hidden.SceneObject.SetActive(false);
        var noTarget = ui.Widget<Image>("decor", new Vector2(300, 300));
        noTarget.RaycastTarget = false;
        var disabledGraphic = ui.Widget<Image>("disabled", new Vector2(300, 300));
        disabledGraphic.Enabled = false;
        var passGroup = ui.Widget<Image>("pass", new Vector2(300, 300));
        passGroup.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        UiScript.ClickAt(ui.Host, centre);
        Assert.Equal(1, targetClicks());
        Assert.Equal(0, hiddenClicks());

        // Not interactable (itself or through a group): handlers still run for subclasses, no click.
        target.Interactable = false;
        UiScript.ClickAt(ui.Host, centre);
        target.Interactable = true;
        // The button's own flag is true again here, so only the group on the same object can be
        // what disables it.
        target.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        UiScript.ClickAt(ui.Host, centre);
        Assert.Equal(1, targetClicks());
        // The state reflects the group as well as the button's own flag.
        Assert.Equal(SelectionState.Disabled, target.CurrentState);

        // A non-interactable widget on top still takes the press from the one below.
        var (cover, coverClicks) = MakeButton(ui, "cover", new Vector2(300, 300), Vector2.Zero);
        cover.Interactable = false;
        var input = UiScript.InputOf(ui.Host);
        UiScript.Press(ui.Host, centre);
        Assert.True(input.PressClaimedByUi);
        UiScript.Release(ui.Host, centre);
        Assert.Equal(0, coverClicks());
        // "click" is in the log although the counter stayed at 0: the handler ran, and only
        // OnClick was held back.
        Assert.Equal(["enter", "down", "up", "click"], cover.Events);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_pressed_widget_but_up_always_reaches_it()
    {
        var ui = new UiFixture(540, 960);
        // At scale 0.5 the offsets of -300 and 300 put the buttons' centres at x = 120 and x =
        // 420, with empty window between and around them.
        var (a, aClicks) = MakeButton(ui, "a", new Vector2(200, 200), new Vector2(-300, 0));
        var (b, bClicks) = MakeButton(ui, "b", new Vector2(200, 200), new Vector2(300, 0));
        var overA = UiScript.ScreenCenterOf(a.SceneObject);
        var overB = UiScript.ScreenCenterOf(b.SceneObject);

        UiScript.Press(ui.Host, overA);
        // The release happens at another place than the press, so the pointer leaves the first
        // button before the button comes up. That is why "exit" precedes "up" in the log.
        UiScript.Release(ui.Host, overB);
        UiScript.Press(ui.Host, overA);
        UiScript.Release(ui.Host, new Vector2(5, 5));

        Assert.Equal(0, aClicks());
        Assert.Equal(0, bClicks());
        Assert.Equal(["enter", "down", "exit", "up", "enter", "down", "exit", "up"], a.Events);
        // The second button may see the pointer enter, but a press that began elsewhere must not
        // reach it as a "down".
        Assert.DoesNotContain("down", b.Events);

        // Press on a child graphic of the button: the button handles it.
        var label = ui.Widget<Image>("label", new Vector2(50, 50), parent: a.Transform);
        // The label has no button of its own, so the press and the click have to travel up to the
        // parent that handles them.
        UiScript.Click(ui.Host, label.SceneObject);
        Assert.Equal(1, aClicks());
    }

    [Fact]
    public void The_higher_sort_order_canvas_is_on_top_and_clips_cut_hits()
    {
        var ui = new UiFixture(1080, 1920);
        var (low, lowClicks) = MakeButton(ui, "low", new Vector2(300, 300), Vector2.Zero);
        var overObj = new SceneObject("over");
        overObj.AddComponent<Canvas>().SortOrder = 1;
        var (high, highClicks) = MakeButton(ui, "high", new Vector2(300, 300), Vector2.Zero, overObj.Transform);
        // Raised above the other canvas's 1 after both buttons exist, so this also checks that a
        // later change of sort order counts.
        ui.Canvas.SortOrder = 2;

        UiScript.ClickAt(ui.Host, new Vector2(540, 960));
        Assert.Equal((1, 0), (lowClicks(), highClicks()));

        // A child sticking out of a mask is not hit outside the mask.
        var mask = ui.Rect("mask", new Vector2(100, 100), new Vector2(300, 300));
        mask.SceneObject.AddComponent<RectMask>();
        var (inner, innerClicks) = MakeButton(ui, "inner", new Vector2(400, 400), Vector2.Zero, mask);
        // 120 to the right is outside the mask, whose half-width is 50, but within the inner
        // button's half-width of 200. Only the mask can make this click miss.
        UiScript.ClickAt(ui.Host, UiScript.ScreenCenterOf(mask.SceneObject) + new Vector2(120, 0));
        UiScript.ClickAt(ui.Host, UiScript.ScreenCenterOf(mask.SceneObject));
        Assert.Equal(1, innerClicks());
        // The pointer ends over the inner button, so that one stays highlighted after its click
        // while the two others have returned to normal.
        Assert.Equal(SelectionState.Normal, low.CurrentState);
        Assert.Equal(SelectionState.Normal, high.CurrentState);
        Assert.Equal(SelectionState.Highlighted, inner.CurrentState);
    }
}
