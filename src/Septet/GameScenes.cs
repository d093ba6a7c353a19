using Septet.Ads;
using Septet.Engine.Hosting;
using Septet.Shell;

namespace Septet;

/// <summary>
/// The scenes the game can start in. "Loading" and "Main" are documents under assets/scenes; only the render
/// check and the ad previews are built in code.
/// </summary>
public static class GameScenes
{
    public const string Loading = "Loading";
    public const string Main = "Main";

    /// <summary>Registers the code scenes and the game's own loop systems (the offline key, the camera fit) in a new loop.</summary>
    public static void Register(GameLoop loop)
    {
        OfflineKey.Install(loop);
        CameraFit.Install(loop);
        loop.Scenes.RegisterCodeScene(RenderCheckScene.Name, RenderCheckScene.Build);
        loop.Scenes.RegisterCodeScene(AdPreviewScene.Interstitial, AdPreviewScene.BuildInterstitial);
        loop.Scenes.RegisterCodeScene(AdPreviewScene.Rewarded, AdPreviewScene.BuildRewarded);
        loop.Scenes.RegisterCodeScene(AdPreviewScene.Banner, AdPreviewScene.BuildBanner);
    }
}
