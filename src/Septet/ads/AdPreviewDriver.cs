using Septet.Engine.Core;
using Septet.Platform;

namespace Septet.Ads;

/// <summary>Asks the ad controller for one ad as soon as it is loaded (the ad preview scenes).</summary>
public sealed class AdPreviewDriver : Component
{
    private readonly Action _paid = () => Log.Info("Ad preview: the reward was paid.");
    private bool _asked;

    /// <summary>The ad to ask for: an interstitial or a rewarded ad; any other kind asks for nothing (the banner alone).</summary>
    public AdKind Ask { get; set; } = AdKind.Interstitial;

    protected override void Update()
    {
        var manager = AdsManager.Instance;
        if (_asked || manager == null)
        {
            return;
        }

        var sdk = GameServices.Current.AdSdk;
        var settings = AdBuildSettings.Current;
        if (Ask == AdKind.Rewarded && sdk.IsRewardedAdReady(settings.RewardedId))
        {
            _asked = true;
            manager.OnShowReward(_paid);
        }
        else if (Ask == AdKind.Interstitial && sdk.IsInterstitialReady(settings.InterstitialId))
        {
            _asked = true;
            manager.OnShowInterNow();
        }
    }
}
