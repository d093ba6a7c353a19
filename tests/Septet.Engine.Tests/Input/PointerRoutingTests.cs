/*
 * Checks how scripted pointer and key input reaches colliders, interface panels and the static
 * input facade. Scene builds a host with a main camera and an InputScript; the script's calls set
 * input and step frames, and PointerLog or InputProbe components record what they saw. Positions
 * given to the script are world points, while the facade reports screen points. Targets must exist
 * before the script acts, and their order of creation matters where they overlap at equal z.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Physics;
using Septet.Engine.Rendering;
using Septet.Engine.Testing;
using Septet.Engine.UI;
using EngineInput = Septet.Engine.Input.Input;
using Key = Septet.Engine.Input.Key;

namespace Septet.Engine.Tests.Input;

public class PointerRoutingTests
{
    private static (HeadlessHost Host, InputScript Script) Scene()
    {
        var host = new HeadlessHost();
        // The script works with world positions, so the scene gets a camera carrying the main
        // camera tag before the script is made.
        new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        return (host, new InputScript(host));
    }

    private static PointerLog Target(string name, Vector3 position, float size = 1f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(size, size);
        return obj.AddComponent<PointerLog>();
    }

    [Fact]
    public void The_topmost_collider_gets_the_press_smallest_z_first_then_the_one_created_last()
    {
        var (_, script) = Scene();
        var back = Target("back", new Vector3(0, 0, 1));
        var front = Target("front", new Vector3(0, 0, -1));
        var older = Target("older", new Vector3(3, 0, 0));
        var newer = Target("newer", new Vector3(3, 0, 0));

        // The first tap hits two colliders at z 1 and -1, and -1 wins; the second hits two at
        // equal z, where the later one wins.
        script.Tap(Vector2.Zero).Tap(new Vector2(3, 0));

        Assert.Equal(["down", "up", "click"], front.Events);
        Assert.Empty(back.Events);
        Assert.Equal(["down", "up", "click"], newer.Events);
        Assert.Empty(older.Events);
    }

    [Fact]
    public void Drag_fires_each_frame_the_pointer_moves_and_up_goes_to_the_pressed_collider_wherever_it_ends()
    {
        var (_, script) = Scene();
        var key = Target("key", Vector3.Zero);
        var other = Target("other", new Vector3(3, 0, 0));

        // The two still frames give no drag and the three moving ones give one each. The release
        // is off the collider, so up arrives without a click, and the target beneath the pointer
        // gets nothing.
        script.Press(Vector2.Zero).Wait(2).DragTo(new Vector2(3, 0), frames: 3).Release();
        Assert.Equal(["down", "drag", "drag", "drag", "up"], key.Events);
        Assert.Empty(other.Events);

        // Back over the same collider: a button-style release.
        script.Press(Vector2.Zero).DragTo(new Vector2(0.3f, 0)).Release();
        // Skips the five events of the first gesture, since the log is never cleared.
        Assert.Equal(["down", "drag", "up", "click"], key.Events.Skip(5));
    }

    [Fact]
    public void A_press_claimed_by_the_interface_never_reaches_colliders()
    {
        var (host, script) = Scene();
        // Fixes the screen size before the canvas is created, so the layout rests on known
        // dimensions.
        host.Loop.SetService<IScreen>(new FixedScreen(540, 960));
        var target = Target("under", Vector3.Zero);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var panel = new SceneObject("Panel");
        var rt = panel.UseTransform<RectTransform>();
        rt.SetParent(canvas.Transform, false);
        rt.SizeDelta = new Vector2(400, 400);
        panel.AddComponent<Image>();

        script.Tap(Vector2.Zero);
        Assert.Empty(target.Events);

        // The same tap now gets through, which proves that the collider was within reach and that
        // the panel had claimed the first one.
        panel.SetActive(false);
        script.Tap(Vector2.Zero);
        Assert.Equal(["down", "up", "click"], target.Events);
    }

    [Fact]
    public void The_input_facade_reports_pointer_edges_position_and_keys_for_one_frame()
    {
        var (host, script) = Scene();
        var probe = new SceneObject("probe").AddComponent<InputProbe>();
        script.Press(new Vector2(0, 7));
        Assert.Equal(["down", "held"], probe.Frame);
        // World point (0, 7) is straight above the camera's centre: it maps to y 0 and, halfway
        // across, to x 270.
        Assert.Equal(0f, probe.Position.Y, 3);
        Assert.Equal(270f, probe.Position.X, 3);

        script.Wait();
        Assert.Equal(["held"], probe.Frame);
        script.Release();
        // In the frame of the release only the up edge is reported; held is already false.
        Assert.Equal(["up"], probe.Frame);

        // HoldKey only sets the key state; the Wait after it steps the frame in which the probe
        // can see it.
        script.HoldKey(Key.Space).Wait();
        Assert.Equal(["space down", "space held"], probe.Frame);
        script.Wait();
        Assert.Equal(["space held"], probe.Frame);
        script.HoldKey(Key.Space, false).Wait();
        Assert.Empty(probe.Frame);
        // Press, Release and each of the four Waits take one frame; HoldKey takes none.
        Assert.Equal(6, host.Loop.Clock.Frame);
    }

    private sealed class PointerLog : Component
    {
        public List<string> Events { get; } = [];

        protected internal override void OnPointerDown() => Events.Add("down");

        protected internal override void OnPointerDrag() => Events.Add("drag");

        protected internal override void OnPointerUp() => Events.Add("up");

        /// <summary>
        /// Logged after "up", and only when the release is over the collider that was pressed.
        /// </summary>
        protected internal override void OnPointerUpAsButton() => Events.Add("click");
    }

    private sealed class InputProbe : Component
    {
        public List<string> Frame { get; } = [];

        public Vector2 Position { get; private set; }

        protected internal override void Update()
        {
            // Emptied on every update, so the list holds the latest frame alone and a one-frame
            // edge cannot linger into the next check.
            Frame.Clear();
            Position = EngineInput.PointerPosition;
            if (EngineInput.GetMouseButtonDown(0))
            {
                Frame.Add("down");
            }

            if (EngineInput.GetMouseButton(0))
            {
                Frame.Add("held");
            }

            if (EngineInput.GetMouseButtonUp(0))
            {
                Frame.Add("up");
            }

            if (EngineInput.GetKeyDown(Key.Space))
            {
                Frame.Add("space down");
            }

            if (EngineInput.GetKey(Key.Space))
            {
                Frame.Add("space held");
            }
        }
    }
}
