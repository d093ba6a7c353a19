/*
 * Checks GetSize, which plays a pour preview on key A and a return on key D. The component is
 * wired by hand to plain images on a canvas, without a level or a manager. InputScript presses the
 * keys and the host's clock is advanced past each animation before the end values are compared.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Input;
using Septet.Engine.Testing;
using Septet.Engine.UI;
using Septet.Modes.Quench;

namespace Septet.Tests.Quench;

public class QuenchGetSizeTests
{
    [Fact]
    public void A_previews_the_pour_and_D_the_return_to_the_origin()
    {
        var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var preview = new SceneObject("Preview").AddComponent<GetSize>();
        preview.ImgWater = Widget<Image>("Water", canvas);
        preview.ImgFake = Widget<Image>("Fake", canvas);
        preview.Bottle = Widget<Image>("Bottle", canvas).Transform;
        preview.WaterFallPos = Widget<Image>("Fall", canvas).Transform;
        preview.WaterFallPos.Position = new Vector3(200f, 300f, 0f);
        // The bottle starts away from zero, so its final position shows that D moves it to the
        // origin and not back to where it began.
        preview.Bottle.Position = new Vector3(-100f, 0f, 0f);
        preview.TimeImg = 0.4f;
        preview.TimeFake = 0.2f;
        var keys = new InputScript(host);

        keys.PressKey(Key.A);
        host.Advance(0.4f);
        Assert.Equal((0f, 0.6f), (preview.ImgWater.FillAmount, preview.ImgFake.FillAmount));
        Assert.Equal(65f, preview.Bottle.LocalEulerAngles.Z, 0.5f);
        Assert.Equal(new Vector3(200f, 300f, 0f), preview.Bottle.Position);

        keys.PressKey(Key.D);
        host.Advance(0.5f);
        Assert.Equal((0.6f, 0.3f), (preview.ImgWater.FillAmount, preview.ImgFake.FillAmount));
        Assert.Equal(0f, preview.Bottle.LocalEulerAngles.Z, 0.5f);
        Assert.Equal(Vector3.Zero, preview.Bottle.Position);
    }

    private static T Widget<T>(string name, Canvas canvas)
        where T : Septet.Engine.Core.Component, new()
    {
        var obj = new SceneObject(name);
        // The RectTransform must be in place before the widget is parented to the canvas; false
        // keeps its local placement.
        obj.UseTransform<RectTransform>().SetParent(canvas.Transform, false);
        return obj.AddComponent<T>();
    }
}
