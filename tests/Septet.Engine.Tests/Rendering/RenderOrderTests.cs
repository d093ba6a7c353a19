/*
 * Checks which renderers are drawn and in what order, from sorting order through hierarchy to
 * overlays. Tests build small scenes, step the host, then compare names from the render system's
 * LastDrawn list or the kinds recorded by the backend. One test changes the scene repeatedly to
 * prove that the list kept between frames is brought up to date, and another puts a throwing
 * renderer beside a working one.
 */
using Septet.Engine.Core;
using Septet.Engine.Rendering;

namespace Septet.Engine.Tests.Rendering;

public class RenderOrderTests
{
    [Fact]
    public void Renderers_draw_by_sorting_order_then_hierarchy_and_skip_inactive_or_disabled()
    {
        var scene = new RenderTestScene();
        var back = Make("back", 0);
        var front = Make("front", 5);
        var parent = Make("parent", 0);
        var child = Make("child", 0);
        child.Transform.SetParent(parent.Transform);
        var below = Make("below", -3);
        var hidden = Make("hidden", 0);
        hidden.SceneObject.SetActive(false);
        var disabled = Make("disabled", 0);
        disabled.Enabled = false;

        scene.Host.Step();

        var drawn = scene.Render.LastDrawn.ToArray().Select(r => r.Name);
        // Order -3 comes first and 5 last; the three at 0 follow the hierarchy, where a child
        // comes directly after its parent.
        Assert.Equal(["below", "back", "parent", "child", "front"], drawn);

        // Sibling order is hierarchy order: moving "parent" first changes the tie between equal orders.
        parent.Transform.SetSiblingIndex(0);
        scene.Host.Step();
        Assert.Equal(["below", "parent", "child", "back", "front"], scene.Render.LastDrawn.ToArray().Select(r => r.Name));

        static SpriteRenderer Make(string name, int order)
        {
            var r = new SceneObject(name).AddComponent<SpriteRenderer>();
            r.Sprite = RenderTestScene.Square();
            r.SortingOrder = order;
            return r;
        }
    }

    [Fact]
    public void The_kept_draw_list_follows_every_change_that_alters_it()
    {
        var scene = new RenderTestScene();
        var a = Make("a", 0);
        var b = Make("b", 0);
        var c = Make("c", 0);
        // Stepping before any change lets the list be built, so the later results depend on each
        // change being noticed.
        scene.Host.Step(2);
        // Steps exactly one frame per check, so a change must show up in the very next frame.
        string[] Drawn()
        {
            scene.Host.Step();
            return [.. scene.Render.LastDrawn.ToArray().Select(r => r.Name)];
        }

        Assert.Equal(["a", "b", "c"], Drawn());
        a.SortingOrder = 1;
        Assert.Equal(["b", "c", "a"], Drawn());
        c.Enabled = false;
        Assert.Equal(["b", "a"], Drawn());
        // Two changes fall between frames here, one removing b and one restoring c, and both must
        // be seen.
        b.SceneObject.SetActive(false);
        c.Enabled = true;
        Assert.Equal(["c", "a"], Drawn());
        b.SceneObject.SetActive(true);
        // Sorting order outranks parenthood: b at 0 draws before its parent a at 1. It also
        // precedes c, because a's subtree comes before c in the hierarchy.
        b.Transform.SetParent(a.Transform);
        Assert.Equal(["b", "c", "a"], Drawn());
        // Destroying a's scene object takes its child b with it, leaving only c.
        SceneObject.Destroy(a.SceneObject);
        Assert.Equal(["c"], Drawn());
        var d = new SceneObject("d");
        d.Transform.SetParent(c.Transform);
        // An object without a renderer adds nothing to the list; d appears once the component is
        // added.
        Assert.Equal(["c"], Drawn());
        d.AddComponent<SpriteRenderer>().Sprite = RenderTestScene.Square();
        Assert.Equal(["c", "d"], Drawn());
        // This destroys the component and not its scene object, so the child d survives and is
        // still drawn.
        SceneObject.Destroy(c);
        Assert.Equal(["d"], Drawn());

        static SpriteRenderer Make(string name, int order)
        {
            var r = new SceneObject(name).AddComponent<SpriteRenderer>();
            r.Sprite = RenderTestScene.Square();
            r.SortingOrder = order;
            return r;
        }
    }

    [Fact]
    public void Overlays_draw_after_the_world_by_order_with_ties_in_registration_order()
    {
        var scene = new RenderTestScene();
        var sprite = new SceneObject("s").AddComponent<SpriteRenderer>();
        sprite.Sprite = RenderTestScene.Square();
        var overlays = scene.Host.Loop.RequireService<OverlayDrawers>();
        // The ad overlay is added first yet must draw last, so order beats registration; the two
        // interface overlays tie and keep the order they were added in.
        overlays.Add(new TextOverlay("ad", OverlayDrawers.AdOrder));
        overlays.Add(new TextOverlay("ui-a", OverlayDrawers.InterfaceOrder));
        overlays.Add(new TextOverlay("ui-b", OverlayDrawers.InterfaceOrder));

        scene.Host.Step();

        Assert.Equal(["texture", "text:ui-a", "text:ui-b", "text:ad"], scene.Backend.Calls.Select(c => c.Kind));
    }

    [Fact]
    public void A_failing_renderer_is_reported_once_and_the_rest_still_draw()
    {
        var scene = new RenderTestScene();
        _ = new SceneObject("bad").AddComponent<ThrowingRenderer>();
        var good = new SceneObject("good").AddComponent<SpriteRenderer>();
        good.Sprite = RenderTestScene.Square();
        // Emptying the log first means the count below covers only this test's frames.
        Log.Clear();

        // The broken renderer gets three frames in which to throw, but only one log line may
        // result. The backend's list restarts each frame, so the single texture call is the good
        // sprite in the last one.
        scene.Host.Step(3);

        Assert.Single(Log.Lines, l => l.Message.Contains("ThrowingRenderer", StringComparison.Ordinal));
        Assert.Single(scene.Backend.Of("texture"));
    }

    private sealed class TextOverlay(string text, int order) : IOverlayDrawer
    {
        public int Order => order;

        public void Draw(IRenderBackend backend) => backend.DrawText(backend.DefaultFont, text, default, 10f, RgbaColor.White);
    }

    private sealed class ThrowingRenderer : Renderer
    {
        protected internal override void Draw(IRenderBackend backend, in RenderView view) => throw new InvalidOperationException("broken");
    }
}
