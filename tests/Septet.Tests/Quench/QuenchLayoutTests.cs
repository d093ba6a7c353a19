/*
 * Checks that a shipped Quench level is centred in the free space between the header and the
 * bottom of the safe panel. The test builds that panel by hand, puts a level prefab in it and
 * steps the host so that BottleRowFit can place the content. The result is compared in world
 * coordinates.
 */
using System.Numerics;
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Testing;
using Septet.Engine.UI;
using Septet.Modes.Quench;

namespace Septet.Tests.Quench;

public class QuenchLayoutTests
{
    [Theory]
    [InlineData(3, 0f)] // three bottles, no machine
    [InlineData(20, 0f)] // with the machine
    [InlineData(3, 180f)] // a banner keeps the bottom of the panel up
    public void The_level_sits_centred_between_the_header_and_the_panel_bottom(int level, float banner)
    {
        var host = new HeadlessHost(new EngineOptions { AssetRoot = Path.Combine(AppContext.BaseDirectory, "assets") });
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var gamePlay = Rect("GamePlay", canvas.Transform);
        gamePlay.SetPlacement(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var safe = Rect("Safe", gamePlay);
        safe.SetPlacement(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var header = Rect("Header", safe);
        header.SetPlacement(new Vector2(0f, 1f), Vector2.One, new Vector2(-60f, 200f), new Vector2(0f, -130f));
        var asset = host.Loop.RequireService<AssetDatabase>().Load<SceneObject>($"levels/quench/{level}");
        var copy = SceneObject.Instantiate(asset);
        copy.Transform.SetParent(gamePlay, false);
        host.Step();

        // The bottom edge moves after a first layout, so the banner case also proves that the
        // level is placed again when the panel changes.
        safe.OffsetMin = new Vector2(0f, banner);
        host.Step();

        var fit = copy.GetComponent<BottleRowFit>()!;
        var middle = copy.Transform.TransformPoint(new Vector3(0f, (fit.ContentTop + fit.ContentBottom) / 2f, 0f)).Y;
        Span<Vector3> corners = stackalloc Vector3[4];
        header.GetWorldCorners(corners);
        // Corner 0 is the bottom left one, so this is the header's lower edge, the top of the free
        // space.
        var top = corners[0].Y;
        safe.GetWorldCorners(corners);
        var bottom = corners[0].Y;
        Assert.Equal((top + bottom) / 2f, middle, 0.5f);
        // Content that is too tall could still be centred, sticking out equally at both ends, so
        // its height is checked separately.
        Assert.True(fit.ContentTop - fit.ContentBottom < top - bottom, "the content fits the free area");
    }

    private static RectTransform Rect(string name, Transform parent)
    {
        var rect = new SceneObject(name).UseTransform<RectTransform>();
        rect.SetParent(parent, false);
        return rect;
    }
}
