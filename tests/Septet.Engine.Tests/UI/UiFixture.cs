/*
 * Gives UI tests a headless host, a screen of known size and a root canvas, plus helpers that
 * build rectangles and widgets beneath it. Everything hangs from the one canvas unless a test
 * passes another parent.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Rendering;
using Septet.Engine.UI;

namespace Septet.Engine.Tests.UI;

/// <summary>A host with a screen of a chosen size and a root canvas.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 540, int height = 960)
    {
        Host = new HeadlessHost();
        // The cast throws unless the headless host registers a FixedScreen, the type whose size
        // can be set here.
        Screen = (FixedScreen)Host.Loop.RequireService<IScreen>();
        // The size is set before the canvas is created, so the canvas never sees another one.
        Screen.Width = width;
        Screen.Height = height;
        CanvasObject = new SceneObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }

    public FixedScreen Screen { get; }

    public SceneObject CanvasObject { get; }

    public Canvas Canvas { get; }

    /// <summary>An object with a rectangle under <paramref name="parent"/> (the canvas by default).</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2? position = null)
    {
        var obj = new SceneObject(name);
        var rt = obj.UseTransform<RectTransform>();
        rt.SetParent(parent, false);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position ?? Vector2.Zero;
        return rt;
    }

    public RectTransform Rect(string name, Vector2 size, Vector2? position = null) => Rect(name, Canvas.Transform, size, position);

    public T Widget<T>(string name, Vector2 size, Vector2? position = null, Transform? parent = null)
        where T : Component, new()
    {
        var rt = Rect(name, parent ?? Canvas.Transform, size, position);
        // The component is added last, so it wakes with its parent, size and position already in
        // place.
        return rt.SceneObject.AddComponent<T>();
    }
}
