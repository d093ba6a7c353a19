using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Rendering;
using Septet.Engine.UI;
using Septet.Platform;

namespace Septet.Ads;

/// <summary>
/// Developer scenes that put the ad screens on show without playing up to them: a stand-in game panel that keeps
/// clear of the banner, the ad controller, and a driver that asks for an interstitial or a rewarded ad as soon as
/// one is loaded. Start with <c>--scene AdPreview</c>, <c>--scene AdPreviewReward</c> or <c>--scene AdPreviewBanner</c>.
/// </summary>
public static class AdPreviewScene
{
    public const string Interstitial = "AdPreview";
    public const string Rewarded = "AdPreviewReward";
    public const string Banner = "AdPreviewBanner";

    public static void BuildInterstitial() => Build(AdKind.Interstitial);

    public static void BuildRewarded() => Build(AdKind.Rewarded);

    public static void BuildBanner() => Build(AdKind.Banner);

    private static void Build(AdKind ask)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 9.6f;
        camera.BackgroundColor = HouseAdStyle.Paper;

        var canvasObject = new SceneObject("Game Canvas");
        canvasObject.AddComponent<Canvas>();
        var root = canvasObject.UseTransform<RectTransform>();
        var panel = AdWidgets.Stretch("Game Panel", root);
        AdWidgets.Image(panel, HouseAdStyle.Sky);
        panel.SceneObject.AddComponent<BannerSpace>();
        var bottom = new Vector2(0.5f, 0f);
        var label = AdWidgets.Rect("Bottom Edge", panel, bottom, bottom, bottom, new Vector2(900f, 90f), new Vector2(0f, 20f));
        AdWidgets.Label(label, "The game panel ends here", 40f, HouseAdStyle.Ink, bold: true);

        new SceneObject("AdsManager").AddComponent<AdsManager>();
        new SceneObject("AdsInTime").AddComponent<AdsInTime>();
        new SceneObject("Preview Driver").AddComponent<AdPreviewDriver>().Ask = ask;
    }
}
