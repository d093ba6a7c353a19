using Septet.Engine.Rendering;

namespace Septet.Platform;

/// <summary>
/// The ad mediation SDK. Calls come from the main thread; events may be raised on any thread, so
/// handlers that touch game state must hand their work to the main thread.
/// </summary>
public interface IAdSdk
{
    event Action<SdkConfiguration>? SdkInitialized;

    event Action<string, AdInfo>? InterstitialLoaded;

    event Action<string, AdError>? InterstitialLoadFailed;

    event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;

    event Action<string, AdInfo>? InterstitialDisplayed;

    event Action<string, AdInfo>? InterstitialClicked;

    event Action<string, AdInfo>? InterstitialHidden;

    event Action<string, AdInfo>? InterstitialRevenuePaid;

    event Action<string, AdInfo>? RewardedLoaded;

    event Action<string, AdError>? RewardedLoadFailed;

    event Action<string, AdError, AdInfo>? RewardedDisplayFailed;

    event Action<string, AdInfo>? RewardedDisplayed;

    event Action<string, AdInfo>? RewardedClicked;

    event Action<string, AdInfo>? RewardedHidden;

    event Action<string, AdReward, AdInfo>? RewardedReceived;

    event Action<string, AdInfo>? RewardedRevenuePaid;

    event Action<string, AdInfo>? BannerLoaded;

    event Action<string, AdError>? BannerLoadFailed;

    event Action<string, AdInfo>? BannerClicked;

    event Action<string, AdInfo>? BannerRevenuePaid;

    event Action<string, AdInfo>? AppOpenHidden;

    void SetSdkKey(string sdkKey);

    /// <summary>Starts initialisation (no ad-unit list); <see cref="SdkInitialized"/> reports its end.</summary>
    void InitializeSdk();

    void LoadInterstitial(string adUnit);

    bool IsInterstitialReady(string adUnit);

    void ShowInterstitial(string adUnit);

    void LoadRewardedAd(string adUnit);

    bool IsRewardedAdReady(string adUnit);

    void ShowRewardedAd(string adUnit);

    void LoadAppOpenAd(string adUnit);

    bool IsAppOpenAdReady(string adUnit);

    void ShowAppOpenAd(string adUnit);

    void CreateBanner(string adUnit, BannerPosition position);

    void SetBannerBackgroundColor(string adUnit, RgbaColor color);

    void ShowBanner(string adUnit);

    void HideBanner(string adUnit);
}
