using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Rendering;

namespace Septet.Engine.Tests.Rendering;

/// <summary>A headless host drawing into a recording backend, with a main camera of size 7 at the origin.</summary>
internal sealed class RenderTestScene
{
    public RenderTestScene(int width = 540, int height = 960)
    {
        Host = new HeadlessHost();
        Backend = new RecordingBackend(width, height);
        Host.Loop.SetService<IScreen>(new FixedScreen(width, height));
        Host.Loop.RequireService<RenderSystem>().Backend = Backend;
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        Camera = cam.AddComponent<Camera>();
    }

    public HeadlessHost Host { get; }

    public RecordingBackend Backend { get; }

    public Camera Camera { get; }

    public RenderSystem Render => Host.Loop.RequireService<RenderSystem>();

    /// <summary>Pixels per world unit on this screen at orthographic size 7.</summary>
    public float Ppu => Backend.ScreenHeight / 14f;

    public static Sprite Square(int side = 10, float ppu = 10f, Vector2? pivot = null) =>
        new("square", side, side, new byte[side * side * 4], pivot, ppu);
}
