/*
 * Stands in for the ad SDK by writing down each command and doing nothing else by itself. A test
 * sets the ready flags, lets the code under test call the SDK, and compares Calls with what it
 * expected. Loading never makes an ad ready and showing never raises an event: the test does both
 * by hand, through the flags and Raise. Events run their handlers on the thread that raises them,
 * which lets tests imitate callbacks from a foreign thread.
 */
using System.Collections.Concurrent;
using Septet.Engine.Rendering;
using Septet.Platform;

namespace Septet.Tests.Ads;

/// <summary>An SDK whose readiness is set by the test and whose events the test raises from any thread.</summary>
internal sealed class FakeAdSdk : AdSdkEvents, IAdSdk
{
    /// <summary>
    /// A concurrent queue keeps the calls in order even if they come from several threads.
    /// </summary>
    private readonly ConcurrentQueue<string> _calls = new();

    /// <summary>
    /// The flags are volatile so that a value set on one thread is seen by a reader on another.
    /// </summary>
    public volatile bool InterstitialReady;
    public volatile bool RewardedReady;
    public volatile bool AppOpenReady;

    public string? SdkKey { get; private set; }

    /// <summary>
    /// Each read copies the queue, so a list kept by a test does not grow with later calls.
    /// </summary>
    public IReadOnlyList<string> Calls => [.. _calls];

    /// <summary>
    /// A test that looks for particular values, such as the revenue, passes its own instead of
    /// these defaults.
    /// </summary>
    public static AdInfo Info(string format = AdFormats.Interstitial, double revenue = 0.01, string unit = "unit") => new(unit, format, "TestNet", revenue);

    public void SetSdkKey(string sdkKey)
    {
        // The key is kept in its property, while the call list records only that it was set.
        SdkKey = sdkKey;
        _calls.Enqueue("SetSdkKey");
    }

    public void InitializeSdk() => _calls.Enqueue("InitializeSdk");

    public void LoadInterstitial(string adUnit) => _calls.Enqueue($"LoadInterstitial {adUnit}");

    public bool IsInterstitialReady(string adUnit) => InterstitialReady;

    public void ShowInterstitial(string adUnit)
    {
        // A loaded ad is used up by one show, so a test that wants another must set the flag
        // again.
        InterstitialReady = false;
        _calls.Enqueue($"ShowInterstitial {adUnit}");
    }

    public void LoadRewardedAd(string adUnit) => _calls.Enqueue($"LoadRewardedAd {adUnit}");

    public bool IsRewardedAdReady(string adUnit) => RewardedReady;

    public void ShowRewardedAd(string adUnit)
    {
        // Same rule as for interstitials. No reward follows from the show; a test raises
        // RewardedReceived for that.
        RewardedReady = false;
        _calls.Enqueue($"ShowRewardedAd {adUnit}");
    }

    public void LoadAppOpenAd(string adUnit) => _calls.Enqueue($"LoadAppOpenAd {adUnit}");

    public bool IsAppOpenAdReady(string adUnit) => AppOpenReady;

    /// <summary>
    /// Leaves AppOpenReady as the test set it, unlike the interstitial and rewarded shows.
    /// </summary>
    public void ShowAppOpenAd(string adUnit) => _calls.Enqueue($"ShowAppOpenAd {adUnit}");

    public void CreateBanner(string adUnit, BannerPosition position) => _calls.Enqueue($"CreateBanner {adUnit} {position}");

    /// <summary>
    /// The colour is written out by component, so a test can compare it as part of the text.
    /// </summary>
    public void SetBannerBackgroundColor(string adUnit, RgbaColor color) => _calls.Enqueue($"SetBannerBackgroundColor {adUnit} {color.R},{color.G},{color.B},{color.A}");

    public void ShowBanner(string adUnit) => _calls.Enqueue($"ShowBanner {adUnit}");

    public void HideBanner(string adUnit) => _calls.Enqueue($"HideBanner {adUnit}");

    /// <summary>
    /// Completes initialisation, which InitializeSdk only records.
    /// </summary>
    public void RaiseInitialized() => RaiseInitialized(new SdkConfiguration(true));

    /// <summary>Raises the named event with plain arguments (names as the SDK's events).</summary>
    public void Raise(string name, AdInfo? info = null, AdError? error = null)
    {
        // Missing arguments get plain defaults: an interstitial's info and a NoFill error. The
        // default info is used for rewarded and banner events too, so pass one when the format
        // matters.
        var i = info ?? Info();
        var e = error ?? new AdError(AdErrorCode.NoFill, "none");
        // The ad unit handed to handlers is this constant, even when the given info names another
        // unit.
        const string u = "unit";
        // Using nameof ties the cases to the real events, so renaming one there breaks the build
        // here. Handlers run before Raise returns.
        switch (name)
        {
            case nameof(InterstitialLoaded): RaiseLoaded(AdKind.Interstitial, u, i); break;
            case nameof(InterstitialLoadFailed): RaiseLoadFailed(AdKind.Interstitial, u, e); break;
            case nameof(InterstitialDisplayFailed): RaiseDisplayFailed(AdKind.Interstitial, u, e, i); break;
            case nameof(InterstitialDisplayed): RaiseDisplayed(AdKind.Interstitial, u, i); break;
            case nameof(InterstitialClicked): RaiseClicked(AdKind.Interstitial, u, i); break;
            case nameof(InterstitialHidden): RaiseHidden(AdKind.Interstitial, u, i); break;
            case nameof(InterstitialRevenuePaid): RaiseRevenuePaid(AdKind.Interstitial, u, i); break;
            case nameof(RewardedLoaded): RaiseLoaded(AdKind.Rewarded, u, i); break;
            case nameof(RewardedLoadFailed): RaiseLoadFailed(AdKind.Rewarded, u, e); break;
            case nameof(RewardedDisplayFailed): RaiseDisplayFailed(AdKind.Rewarded, u, e, i); break;
            case nameof(RewardedDisplayed): RaiseDisplayed(AdKind.Rewarded, u, i); break;
            case nameof(RewardedClicked): RaiseClicked(AdKind.Rewarded, u, i); break;
            case nameof(RewardedHidden): RaiseHidden(AdKind.Rewarded, u, i); break;
            // Carries a fixed reward of one coin along with the ad's info.
            case nameof(RewardedReceived): RaiseRewardReceived(u, new AdReward("coin", 1), i); break;
            case nameof(RewardedRevenuePaid): RaiseRevenuePaid(AdKind.Rewarded, u, i); break;
            case nameof(BannerLoaded): RaiseLoaded(AdKind.Banner, u, i); break;
            case nameof(BannerLoadFailed): RaiseLoadFailed(AdKind.Banner, u, e); break;
            case nameof(BannerClicked): RaiseClicked(AdKind.Banner, u, i); break;
            case nameof(BannerRevenuePaid): RaiseRevenuePaid(AdKind.Banner, u, i); break;
            case nameof(AppOpenHidden): RaiseHidden(AdKind.AppOpen, u, i); break;
            // A mistyped name fails loudly instead of looking like an event that had no effect.
            default: throw new ArgumentException($"No event {name}.");
        }
    }

    /// <summary>Raises on a fresh thread and waits for it, so the handler surely ran off the main thread.</summary>
    public void RaiseOffThread(string name, AdInfo? info = null, AdError? error = null)
    {
        // After Join the handlers have returned, but work they queued for the main thread still
        // waits for the next Host.Step.
        var t = new Thread(() => Raise(name, info, error));
        t.Start();
        t.Join();
    }
}
