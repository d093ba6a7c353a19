using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Rendering;

namespace Septet;

/// <summary>
/// A scene of known colours at known places, so a screenshot can prove the window really draws:
/// sky background, a sun square in the centre, a leaf bar turned upright above it, a berry line below, a label.
/// At 540 × 960 with orthographic size 7 one unit is 960 / 14 ≈ 68.6 pixels.
/// </summary>
public static class RenderCheckScene
{
    public const string Name = "RenderCheck";

    public static void Build()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 7f;
        camera.BackgroundColor = RgbaColor.FromHex("#8ECAE6");

        var white = SolidSprite("white", 64);

        var sun = new SceneObject("Sun").AddComponent<SpriteRenderer>();
        sun.Sprite = white;
        sun.Color = RgbaColor.FromHex("#FFB703");
        sun.DrawSize = new Vector2(2f, 2f);

        var leaf = new SceneObject("Leaf").AddComponent<SpriteRenderer>();
        leaf.Sprite = white;
        leaf.Color = RgbaColor.FromHex("#52B788");
        leaf.DrawSize = new Vector2(3f, 0.5f);
        leaf.Transform.LocalPosition = new Vector3(0f, 4f, 0f);
        leaf.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);

        var line = new SceneObject("Berry line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-3f, -4f, 0f), new Vector3(3f, -4f, 0f)]);
        line.Width = 0.4f;
        line.StartColor = RgbaColor.FromHex("#E63946");
        line.EndColor = RgbaColor.FromHex("#E63946");

        var label = new SceneObject("Label").AddComponent<RenderCheckLabel>();
        label.Text = "Septet render check – ’…×";
    }

    private static Sprite SolidSprite(string name, int side)
    {
        var pixels = new byte[side * side * 4];
        Array.Fill(pixels, (byte)255);
        return new Sprite(name, side, side, pixels, pixelsPerUnit: side);
    }
}
