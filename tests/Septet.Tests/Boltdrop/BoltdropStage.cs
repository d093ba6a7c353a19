/*
 * Builds a small Boltdrop world without the shell or a scene document, so a test can lay out just
 * the pieces it needs. The constructor makes the host's loop current, then adds the main camera,
 * the level root and the pointer script. Spawn, Floor and TapKey place prefab copies under that
 * root, and Step, Advance and Tap then run time and input against them.
 */
using System.Numerics;
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Rendering;
using Septet.Engine.Testing;
using Septet.Modes.Boltdrop;

namespace Septet.Tests.Boltdrop;

/// <summary>A bare headless world with a camera and a level root; fixtures are built from the shipped prefabs.</summary>
internal sealed class BoltdropStage
{
    public BoltdropStage()
    {
        Log.Clear();
        Rand.Seed(3);
        Host = new HeadlessHost();
        // Scene objects are constructed without naming a world, so this host's loop has to be
        // current before the first one is made.
        Host.Loop.MakeCurrent();
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        Root = new SceneObject("Level");
        Level = Root.AddComponent<BoltdropLevel>();
        Input = new InputScript(Host);
    }

    public HeadlessHost Host { get; }

    public InputScript Input { get; }

    public SceneObject Root { get; }

    public BoltdropLevel Level { get; }

    public float Now => (float)Host.Loop.Clock.Now;

    /// <summary>
    /// The position is set after parenting and in world space, so x and y mean the same under any
    /// parent; with no parent given, the level root is used.
    /// </summary>
    public SceneObject Spawn(string prefab, float x, float y, Transform? parent = null)
    {
        var asset = Resources.Load<SceneObject>("prefabs/boltdrop/" + prefab) ?? throw new InvalidOperationException("no prefab " + prefab);
        var obj = SceneObject.Instantiate(asset, parent ?? Root.Transform);
        obj.Transform.Position = new Vector3(x, y, 0f);
        return obj;
    }

    public T Spawn<T>(string prefab, float x, float y)
        where T : Component => Spawn(prefab, x, y).GetComponent<T>()!;

    /// <summary>A floor tagged as ground from x0 to x1 with its top at <paramref name="top"/>.</summary>
    public SceneObject Floor(float x0, float x1, float top)
    {
        // The bar is placed by its centre, 0.2 below the wanted top. Floor(-2, 4, 1) puts it at
        // (1, 0.8) with length 6.
        var floor = Spawn("platform", (x0 + x1) / 2f, top - 0.2f);
        var bar = floor.GetComponent<BarShape>()!;
        bar.Length = x1 - x0;
        // The new length takes effect on the bar through Apply, so it must follow the assignment.
        bar.Apply();
        return floor;
    }

    public KeyCtrl TapKey(float x, float y, KeyDicection dir, float length = 2f, float rotation = 0f)
    {
        var asset = Resources.Load<SceneObject>("prefabs/boltdrop/key")!;
        var obj = SceneObject.Instantiate(asset, Root.Transform);
        obj.Transform.Position = new Vector3(x, y, 0f);
        // The rotation is about the z axis, in the plane of the level; Direction is set separately
        // and does not follow from it.
        obj.Transform.EulerAngles = new Vector3(0f, 0f, rotation);
        var key = obj.GetComponent<KeyCtrl>()!;
        key.Direction = dir;
        return key;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Advance(float seconds) => Host.Advance(seconds);

    public void Tap(Component c)
    {
        var p = c.Transform.Position;
        Input.Tap(new Vector2(p.X, p.Y));
    }
}
