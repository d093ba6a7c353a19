/*
 * Connects an ad network implementation to the code listening to it. A derived class calls a
 * protected raiser with an ad kind, and the switch there picks the matching event and passes the
 * arguments on unchanged. The raisers run handlers synchronously on the calling thread and keep no
 * state, so the order of load, display and hide events is up to the derived class. A kind with no
 * case in a switch raises nothing and reports no error.
 */
namespace Septet.Platform;

/// <summary>
/// The events of <see cref="IAdSdk"/>, declared once, with raisers grouped by ad kind so an implementation
/// (the embedded network, a test double) says which kind happened rather than picking the event itself.
/// </summary>
public abstract class AdSdkEvents
{
    /// <summary>
    /// C# lets only the declaring class invoke an event, so derived classes must go through the
    /// raisers below.
    /// </summary>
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

    /// <summary>
    /// The only event that carries an AdReward; it is separate from RewardedHidden, so closing the
    /// ad does not by itself mean a reward.
    /// </summary>
    public event Action<string, AdReward, AdInfo>? RewardedReceived;

    public event Action<string, AdInfo>? RewardedRevenuePaid;

    public event Action<string, AdInfo>? BannerLoaded;

    public event Action<string, AdError>? BannerLoadFailed;

    public event Action<string, AdInfo>? BannerClicked;

    public event Action<string, AdInfo>? BannerRevenuePaid;

    /// <summary>
    /// The only app-open event: of the raisers that take a kind, only RaiseHidden has a case for
    /// AppOpen.
    /// </summary>
    public event Action<string, AdInfo>? AppOpenHidden;

    /// <summary>
    /// The null-conditional call reads the delegate once, so having no subscribers, or losing the
    /// last one during the call, does not throw. An exception from a handler reaches the caller and
    /// skips the handlers after it.
    /// </summary>
    protected void RaiseInitialized(SdkConfiguration configuration) => SdkInitialized?.Invoke(configuration);

    /// <summary>Kinds without a loaded event (app-open) raise nothing.</summary>
    protected void RaiseLoaded(AdKind kind, string adUnit, AdInfo info)
    {
        switch (kind)
        {
            case AdKind.Interstitial:
                InterstitialLoaded?.Invoke(adUnit, info);
                break;
            case AdKind.Rewarded:
                RewardedLoaded?.Invoke(adUnit, info);
                break;
            case AdKind.Banner:
                BannerLoaded?.Invoke(adUnit, info);
                break;
        }
    }

    /// <summary>
    /// Takes an AdError and no AdInfo, since no ad was loaded to describe. AppOpen falls through
    /// silently.
    /// </summary>
    protected void RaiseLoadFailed(AdKind kind, string adUnit, AdError error)
    {
        switch (kind)
        {
            case AdKind.Interstitial:
                InterstitialLoadFailed?.Invoke(adUnit, error);
                break;
            case AdKind.Rewarded:
                RewardedLoadFailed?.Invoke(adUnit, error);
                break;
            case AdKind.Banner:
                BannerLoadFailed?.Invoke(adUnit, error);
                break;
        }
    }

    /// <summary>
    /// Unlike a load failure this passes both the error and the AdInfo of the ad that was to be
    /// shown. Banner and AppOpen have no case.
    /// </summary>
    protected void RaiseDisplayFailed(AdKind kind, string adUnit, AdError error, AdInfo info)
    {
        switch (kind)
        {
            case AdKind.Interstitial:
                InterstitialDisplayFailed?.Invoke(adUnit, error, info);
                break;
            case AdKind.Rewarded:
                RewardedDisplayFailed?.Invoke(adUnit, error, info);
                break;
        }
    }

    /// <summary>
    /// Covers full-screen kinds with a displayed event; for Banner, listeners get only loaded, load
    /// failed, clicked and revenue events.
    /// </summary>
    protected void RaiseDisplayed(AdKind kind, string adUnit, AdInfo info)
    {
        switch (kind)
        {
            case AdKind.Interstitial:
                InterstitialDisplayed?.Invoke(adUnit, info);
                break;
            case AdKind.Rewarded:
                RewardedDisplayed?.Invoke(adUnit, info);
                break;
        }
    }

    protected void RaiseClicked(AdKind kind, string adUnit, AdInfo info)
    {
        switch (kind)
        {
            case AdKind.Interstitial:
                InterstitialClicked?.Invoke(adUnit, info);
                break;
            case AdKind.Rewarded:
                RewardedClicked?.Invoke(adUnit, info);
                break;
            case AdKind.Banner:
                BannerClicked?.Invoke(adUnit, info);
                break;
        }
    }

    /// <summary>
    /// The one switch with an AppOpen case; Banner is the kind that raises nothing here.
    /// </summary>
    protected void RaiseHidden(AdKind kind, string adUnit, AdInfo info)
    {
        switch (kind)
        {
            case AdKind.Interstitial:
                InterstitialHidden?.Invoke(adUnit, info);
                break;
            case AdKind.Rewarded:
                RewardedHidden?.Invoke(adUnit, info);
                break;
            case AdKind.AppOpen:
                AppOpenHidden?.Invoke(adUnit, info);
                break;
        }
    }

    /// <summary>
    /// A revenue event for AppOpen is dropped here, so listeners never see it.
    /// </summary>
    protected void RaiseRevenuePaid(AdKind kind, string adUnit, AdInfo info)
    {
        switch (kind)
        {
            case AdKind.Interstitial:
                InterstitialRevenuePaid?.Invoke(adUnit, info);
                break;
            case AdKind.Rewarded:
                RewardedRevenuePaid?.Invoke(adUnit, info);
                break;
            case AdKind.Banner:
                BannerRevenuePaid?.Invoke(adUnit, info);
                break;
        }
    }

    /// <summary>
    /// Takes no kind because rewards belong to rewarded ads alone.
    /// </summary>
    protected void RaiseRewardReceived(string adUnit, AdReward reward, AdInfo info) => RewardedReceived?.Invoke(adUnit, reward, info);
}
