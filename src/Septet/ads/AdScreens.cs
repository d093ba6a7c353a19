using Septet.Engine.Core;

namespace Septet.Ads;

/// <summary>
/// The ad screens the game draws for the embedded network (the full-screen house ad and the banner), made once
/// beside the ad controller so they are kept across scene loads with it.
/// </summary>
public sealed class AdScreens : Component
{
    public HouseAdView HouseAd { get; private set; } = null!;

    public BannerView Banner { get; private set; } = null!;

    /// <summary>The screens on the controller's object, made on first call.</summary>
    public static AdScreens AttachTo(SceneObject obj) => obj.GetComponent<AdScreens>() ?? obj.AddComponent<AdScreens>();

    protected override void Awake()
    {
        Banner = BannerView.Create(Transform);
        HouseAd = HouseAdView.Create(Transform);
    }
}
