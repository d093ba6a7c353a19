/*
 * Checks that a widget described in a JSON prefab can be loaded once and copied many times. The
 * constructor writes the prefab into a temporary asset folder, which Dispose removes, and the test
 * instantiates it twice under one canvas. It then checks layout, clicks and drawn text in turn,
 * each time showing that a change to one copy leaves the other alone.
 */
using System.Numerics;
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Testing;
using Septet.Engine.UI;

namespace Septet.Engine.Tests.UI;

public sealed class UiDocumentTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps runs from meeting in one folder, which matters because
    /// Dispose deletes it with everything inside.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "septet-ui-" + Guid.NewGuid().ToString("N"));

    public UiDocumentTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "prefabs"));
        File.WriteAllText(Path.Combine(_root, "prefabs", "cell.json"), """
            { "name": "Cell",
              "rect": { "AnchorMin": [0, 1], "AnchorMax": [0, 1], "SizeDelta": [180, 180], "AnchoredPosition": [100, -100] },
              "components": [
                { "type": "Image", "Color": "#52B788" },
                { "type": "Button" } ],
              "children": [
                { "name": "Label", "rect": { "SizeDelta": [160, 60] },
                  "components": [ { "type": "Text", "Value": "7", "FontSize": 56, "Bold": true } ] } ] }
            """);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_widget_prefab_loads_and_each_copy_has_its_own_listeners_and_text()
    {
        var host = new HeadlessHost(new EngineOptions { AssetRoot = _root });
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var template = host.Loop.RequireService<AssetDatabase>().Load<SceneObject>("prefabs/cell");

        var first = SceneObject.Instantiate(template, canvas.Transform);
        var second = SceneObject.Instantiate(template, canvas.Transform);
        var rt = (RectTransform)second.Transform;
        rt.AnchoredPosition = new Vector2(400, -100);
        // Both listeners capture this one variable, so a click that reached the wrong button would
        // show in the other count.
        var clicks = (First: 0, Second: 0);
        first.GetComponent<Button>()!.OnClick.AddListener(() => clicks.First++);
        second.GetComponent<Button>()!.OnClick.AddListener(() => clicks.Second++);
        second.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.Value = "8";
        host.Step();

        Assert.Equal(new Vector2(180, 180), rt.Size);
        // The anchor is the canvas's top-left corner, which lies at (-540, 960) from its centre,
        // so the offset (400, -100) gives (-140, 860).
        Assert.Equal(new Vector2(-540 + 400, 960 - 100), new Vector2(rt.LocalPosition.X, rt.LocalPosition.Y));
        UiScript.Click(host, second);
        Assert.Equal((0, 1), clicks);
        // The label has no button of its own; the click must reach the one on its parent.
        UiScript.Click(host, first.Transform.Find("Label")!.SceneObject);
        Assert.Equal((1, 1), clicks);
        Assert.Equal("7", first.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.Value);

        var backend = new RecordingBackend(540, 960);
        CanvasRegistry.For(host.Loop).Draw(backend);
        Assert.Equal(["7", "8"], backend.Texts.Select(t => t.Text));
    }
}
