/*
 * Builds the smallest scene in which Voltwise plugs can be dragged, on its own headless host.
 * Tests add sockets and devices under the level root, step the host once so the components set
 * themselves up, then move plugs with Drag and advance the host. Links between devices and their
 * targets are set by the tests before that first step.
 */
using System.Numerics;
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Rendering;
using Septet.Engine.Testing;
using Septet.Modes.Voltwise;

namespace Septet.Tests.Voltwise;

/// <summary>A bare scene with a camera and a <see cref="ChargeLevel"/> root; sockets and devices from the shipped prefabs.</summary>
internal sealed class VoltwiseFixture
{
    public VoltwiseFixture()
    {
        // Scene objects are created without naming a host, so the host has to exist before the
        // camera and the level root.
        Host = new HeadlessHost();
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>();
        Root = new SceneObject("Level");
        Level = Root.AddComponent<ChargeLevel>();
        Input = new InputScript(Host);
    }

    public HeadlessHost Host { get; }

    public InputScript Input { get; }

    public SceneObject Root { get; }

    public ChargeLevel Level { get; }

    public static SceneObject Prefab(string name) =>
        Resources.Load<SceneObject>("prefabs/voltwise/" + name) ?? throw new InvalidOperationException($"No prefab '{name}'.");

    /// <summary>
    /// The position is set in world space after parenting, so the point means the same under a
    /// moved parent as under the level root.
    /// </summary>
    public SceneObject Add(string prefab, Vector2 at, Transform? parent = null)
    {
        var obj = SceneObject.Instantiate(Prefab(prefab), parent ?? Root.Transform);
        obj.Transform.Position = new Vector3(at, 0f);
        return obj;
    }

    public SceneObject Socket(Vector2 at, Transform? parent = null) => Add("socket", at, parent);

    /// <summary>A device with its cord anchored at <paramref name="anchor"/>, reaching <paramref name="reach"/>, its plug at <paramref name="plug"/>.</summary>
    public T Device<T>(string prefab, Vector2 anchor, float reach, Vector2 plug)
        where T : BasePlug
    {
        // The anchor is the device's own position. The reach is the local offset of its Limit
        // child, so a reach of 5 puts the limit 5 to the right, while the plug is placed in world
        // coordinates.
        var obj = Add(prefab, anchor);
        obj.Transform.Find("Limit")!.LocalPosition = new Vector3(reach, 0f, 0f);
        var plugObject = obj.Transform.Find("Plug")!;
        plugObject.Position = new Vector3(plug, 0f);
        return plugObject.SceneObject.GetComponent<T>()!;
    }

    /// <summary>
    /// The press lands on the plug's current position, so the plug follows the pointer without an
    /// offset. The two frames before the release let it catch up with the final point.
    /// </summary>
    public void Drag(Component plug, Vector2 to, int frames = 30)
    {
        var from = new Vector2(plug.Transform.Position.X, plug.Transform.Position.Y);
        Input.Press(from).DragTo(to, frames).Wait(2).Release();
    }

    public static Vector2 At(Component c) => new(c.Transform.Position.X, c.Transform.Position.Y);
}
