using Septet.Ads;
using Septet.Engine.Core;
using Septet.Engine.Hosting;

namespace Septet;

/// <summary>The scenes the game can start in.</summary>
public static class GameScenes
{
    public static void Register(GameLoop loop)
    {
        loop.Scenes.RegisterCodeScene("Loading", () =>
        {
            // Survives scene loads and starts the ad SDK.
            new SceneObject("AdsManager").AddComponent<AdsManager>();
            loop.Scenes.RequestLoad("Main");
        });
        loop.Scenes.RegisterCodeScene("Main", () =>
        {
            _ = new SceneObject("Menu");
            new SceneObject("AdsInTime").AddComponent<AdsInTime>();
        });
        loop.Scenes.RegisterCodeScene(RenderCheckScene.Name, RenderCheckScene.Build);
        loop.Scenes.RegisterCodeScene(AdPreviewScene.Interstitial, AdPreviewScene.BuildInterstitial);
        loop.Scenes.RegisterCodeScene(AdPreviewScene.Rewarded, AdPreviewScene.BuildRewarded);
        loop.Scenes.RegisterCodeScene(AdPreviewScene.Banner, AdPreviewScene.BuildBanner);
    }
}
