using System.Collections.Concurrent;
using Septet.Engine.Rendering;
using Septet.Platform;

namespace Septet.Tests.Ads;

/// <summary>An SDK whose readiness is set by the test and whose events the test raises from any thread.</summary>
internal sealed class FakeAdSdk : IAdSdk
{
    private readonly ConcurrentQueue<string> _calls = new();

    public event Action<SdkConfiguration>? SdkInitialized;

    public event Action<string, AdInfo>? InterstitialLoaded;

    public event Action<string, AdError>? InterstitialLoadFailed;

    public event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;

    public event Action<string, AdInfo>? InterstitialDisplayed;

    public event Action<string, AdInfo>? InterstitialClicked;

    public event Action<string, AdInfo>? InterstitialHidden;

    public event Action<string, AdInfo>? InterstitialRevenuePaid;

    public event Action<string, AdInfo>? RewardedLoaded;

    public event Action<string, AdError>? RewardedLoadFailed;

    public event Action<string, AdError, AdInfo>? RewardedDisplayFailed;

    public event Action<string, AdInfo>? RewardedDisplayed;

    public event Action<string, AdInfo>? RewardedClicked;

    public event Action<string, AdInfo>? RewardedHidden;

    public event Action<string, AdReward, AdInfo>? RewardedReceived;

    public event Action<string, AdInfo>? RewardedRevenuePaid;

    public event Action<string, AdInfo>? BannerLoaded;

    public event Action<string, AdError>? BannerLoadFailed;

    public event Action<string, AdInfo>? BannerClicked;

    public event Action<string, AdInfo>? BannerRevenuePaid;

    public event Action<string, AdInfo>? AppOpenHidden;

    public volatile bool InterstitialReady;
    public volatile bool RewardedReady;
    public volatile bool AppOpenReady;

    public string? SdkKey { get; private set; }

    public IReadOnlyList<string> Calls => [.. _calls];

    public static AdInfo Info(string format = AdFormats.Interstitial, double revenue = 0.01, string unit = "unit") => new(unit, format, "TestNet", revenue);

    public void SetSdkKey(string sdkKey)
    {
        SdkKey = sdkKey;
        _calls.Enqueue("SetSdkKey");
    }

    public void InitializeSdk() => _calls.Enqueue("InitializeSdk");

    public void LoadInterstitial(string adUnit) => _calls.Enqueue($"LoadInterstitial {adUnit}");

    public bool IsInterstitialReady(string adUnit) => InterstitialReady;

    public void ShowInterstitial(string adUnit)
    {
        InterstitialReady = false;
        _calls.Enqueue($"ShowInterstitial {adUnit}");
    }

    public void LoadRewardedAd(string adUnit) => _calls.Enqueue($"LoadRewardedAd {adUnit}");

    public bool IsRewardedAdReady(string adUnit) => RewardedReady;

    public void ShowRewardedAd(string adUnit)
    {
        RewardedReady = false;
        _calls.Enqueue($"ShowRewardedAd {adUnit}");
    }

    public void LoadAppOpenAd(string adUnit) => _calls.Enqueue($"LoadAppOpenAd {adUnit}");

    public bool IsAppOpenAdReady(string adUnit) => AppOpenReady;

    public void ShowAppOpenAd(string adUnit) => _calls.Enqueue($"ShowAppOpenAd {adUnit}");

    public void CreateBanner(string adUnit, BannerPosition position) => _calls.Enqueue($"CreateBanner {adUnit} {position}");

    public void SetBannerBackgroundColor(string adUnit, RgbaColor color) => _calls.Enqueue($"SetBannerBackgroundColor {adUnit} {color.R},{color.G},{color.B},{color.A}");

    public void ShowBanner(string adUnit) => _calls.Enqueue($"ShowBanner {adUnit}");

    public void HideBanner(string adUnit) => _calls.Enqueue($"HideBanner {adUnit}");

    public void RaiseInitialized() => SdkInitialized?.Invoke(new SdkConfiguration(true));

    /// <summary>Raises the named event with plain arguments (names as the SDK's events).</summary>
    public void Raise(string name, AdInfo? info = null, AdError? error = null)
    {
        var i = info ?? Info();
        var e = error ?? new AdError(AdErrorCode.NoFill, "none");
        const string u = "unit";
        switch (name)
        {
            case nameof(InterstitialLoaded): InterstitialLoaded?.Invoke(u, i); break;
            case nameof(InterstitialLoadFailed): InterstitialLoadFailed?.Invoke(u, e); break;
            case nameof(InterstitialDisplayFailed): InterstitialDisplayFailed?.Invoke(u, e, i); break;
            case nameof(InterstitialDisplayed): InterstitialDisplayed?.Invoke(u, i); break;
            case nameof(InterstitialClicked): InterstitialClicked?.Invoke(u, i); break;
            case nameof(InterstitialHidden): InterstitialHidden?.Invoke(u, i); break;
            case nameof(InterstitialRevenuePaid): InterstitialRevenuePaid?.Invoke(u, i); break;
            case nameof(RewardedLoaded): RewardedLoaded?.Invoke(u, i); break;
            case nameof(RewardedLoadFailed): RewardedLoadFailed?.Invoke(u, e); break;
            case nameof(RewardedDisplayFailed): RewardedDisplayFailed?.Invoke(u, e, i); break;
            case nameof(RewardedDisplayed): RewardedDisplayed?.Invoke(u, i); break;
            case nameof(RewardedClicked): RewardedClicked?.Invoke(u, i); break;
            case nameof(RewardedHidden): RewardedHidden?.Invoke(u, i); break;
            case nameof(RewardedReceived): RewardedReceived?.Invoke(u, new AdReward("coin", 1), i); break;
            case nameof(RewardedRevenuePaid): RewardedRevenuePaid?.Invoke(u, i); break;
            case nameof(BannerLoaded): BannerLoaded?.Invoke(u, i); break;
            case nameof(BannerLoadFailed): BannerLoadFailed?.Invoke(u, e); break;
            case nameof(BannerClicked): BannerClicked?.Invoke(u, i); break;
            case nameof(BannerRevenuePaid): BannerRevenuePaid?.Invoke(u, i); break;
            case nameof(AppOpenHidden): AppOpenHidden?.Invoke(u, i); break;
            default: throw new ArgumentException($"No event {name}.");
        }
    }

    /// <summary>Raises on a fresh thread and waits for it, so the handler surely ran off the main thread.</summary>
    public void RaiseOffThread(string name, AdInfo? info = null, AdError? error = null)
    {
        var t = new Thread(() => Raise(name, info, error));
        t.Start();
        t.Join();
    }
}
