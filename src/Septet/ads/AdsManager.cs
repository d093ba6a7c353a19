using System.Collections;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Rendering;
using Septet.Platform;
using Septet.Shell;

namespace Septet.Ads;

/// <summary>
/// The game's one door to the ad SDK: keeps an interstitial, a rewarded and an app-open ad loaded, shows
/// the banner, paces interstitials by time and runs the reward action when a rewarded ad pays.
/// SDK events may arrive on any thread: handlers that touch game state go on <see cref="_executionQueue"/>
/// and run on the main thread in <see cref="Update"/>, only while the device is reachable; the handlers
/// that only log analytics run where the SDK calls them.
/// </summary>
public sealed class AdsManager : Component
{
    public const float FirstCapping = 25f;
    public const float LeastCapping = 10f;

    private static readonly Queue<IEnumerator> _executionQueue = new();

    private static readonly LoopSingleton<AdsManager> Singleton = new();

    // Set in Awake when this copy became the one; a later duplicate destroys itself and stays false.
    private bool _isTheOne;
    private string? _openAfterClose;

    private readonly string _openID;
    private readonly string _interID;
    private readonly string _rewardID;
    private readonly string _bannerID;
    private readonly AdBuildSettings _settings;
    private readonly Action _onShowInterNow;
    private IAdSdk _sdk = null!;
    private IAnalytics _analytics = null!;
    private IReachability _reachability = null!;
    private IAppLifecycle _lifecycle = null!;
    private Action? _callback;
    private float _countTime;
    private float _cappingInters = FirstCapping;
    private bool _disabled;
    private bool _subscribed;

    public AdsManager()
    {
        _settings = AdBuildSettings.Current;
        _openID = _settings.AppOpenId;
        _interID = _settings.InterstitialId;
        _rewardID = _settings.RewardedId;
        _bannerID = _settings.BannerId;
        _onShowInterNow = OnShowInterNow;
    }

    /// <summary>The controller, or null when none exists in the running game loop.</summary>
    public static AdsManager? Instance => Singleton.Instance;

    /// <summary>Seconds since the last reset of the interstitial timer.</summary>
    public float CountTime => _countTime;

    /// <summary>The least <see cref="CountTime"/> an interstitial request needs.</summary>
    public float CappingInters => _cappingInters;

    /// <summary>True when the build settings were not valid and ads are off for this run.</summary>
    public bool IsDisabled => _disabled;

    public bool HasPendingReward => _callback != null;

    /// <summary>Handlers waiting for the main thread (they wait while the device is offline).</summary>
    public static int QueuedCount
    {
        get
        {
            lock (_executionQueue)
            {
                return _executionQueue.Count;
            }
        }
    }

    /// <summary>Interstitial request: shows one after the countdown when the pacing allows and one is loaded.</summary>
    public void OnShowIntertial()
    {
        if (_countTime < _cappingInters)
        {
            return;
        }

        if (_disabled || !_sdk.IsInterstitialReady(_interID))
        {
            return;
        }

        _countTime = 0f;
        _cappingInters = Math.Max(_cappingInters - 1f, LeastCapping);
        var overlay = AdsInTime.Instance;
        if (overlay != null)
        {
            overlay.StartCoroutine(overlay.IECount(_onShowInterNow));
        }
    }

    /// <summary>Shows the interstitial now, without pacing (the countdown's end).</summary>
    public void OnShowInterNow()
    {
        _countTime = 0f;
        if (_disabled)
        {
            return;
        }

        if (_sdk.IsInterstitialReady(_interID))
        {
            _sdk.ShowInterstitial(_interID);
            _analytics.LogEvent(AnalyticsEvents.AdInterShow);
        }
        else
        {
            LoadInterstitial();
        }
    }

    /// <summary>Shows a rewarded ad; <paramref name="action"/> runs once, on the main thread, when it pays.</summary>
    public void OnShowReward(Action action)
    {
        _callback = action;
        if (_disabled)
        {
            return;
        }

        if (_sdk.IsRewardedAdReady(_rewardID))
        {
            _sdk.ShowRewardedAd(_rewardID);
            _countTime = 0f;
            _analytics.LogEvent(AnalyticsEvents.AdsRewardShow);
        }
        else
        {
            LoadRewardedAd();
        }
    }

    public void OnShowBanner()
    {
        if (!_disabled)
        {
            _sdk.ShowBanner(_bannerID);
        }
    }

    public void OnHideBanner()
    {
        if (!_disabled)
        {
            _sdk.HideBanner(_bannerID);
        }
    }

    public void LoadInterstitial()
    {
        if (_disabled)
        {
            return;
        }

        _sdk.LoadInterstitial(_interID);
        _analytics.LogEvent(AnalyticsEvents.AdInterLoad);
    }

    public void LoadRewardedAd()
    {
        if (_disabled)
        {
            return;
        }

        _sdk.LoadRewardedAd(_rewardID);
        _analytics.LogEvent(AnalyticsEvents.AdRewardRequest);
    }

    /// <summary>Shows the app-open ad if one is loaded, else starts loading one.</summary>
    public void ShowAdIfReady()
    {
        if (_disabled)
        {
            return;
        }

        if (_sdk.IsAppOpenAdReady(_openID))
        {
            _sdk.ShowAppOpenAd(_openID);
        }
        else
        {
            _sdk.LoadAppOpenAd(_openID);
        }
    }

    /// <summary>
    /// The player pressed "Play" on a full-screen ad: once it has closed (after its reward, for a rewarded
    /// ad) the menu opens <paramref name="mode"/>. Main thread only.
    /// </summary>
    public void OpenAfterClose(string mode) => _openAfterClose = mode;

    /// <summary>The mode a "Play" press is waiting to open, or null.</summary>
    public string? PendingOpen => _openAfterClose;

    private void OpenPending()
    {
        var mode = _openAfterClose;
        _openAfterClose = null;
        if (mode != null)
        {
            MenuCtrl.Instance?.OpenPromotedMode(mode);
        }
    }

    /// <summary>Puts work on the main-thread queue; safe from any thread.</summary>
    public void Enqueue(IEnumerator action)
    {
        lock (_executionQueue)
        {
            _executionQueue.Enqueue(action);
        }
    }

    public void Enqueue(Action action) => Enqueue(ActionWrapper(action));

    protected override void Awake()
    {
        var existing = Instance;
        if (existing != null && existing != this)
        {
            SceneObject.Destroy(SceneObject);
            _disabled = true;
            return;
        }

        // Work still queued belongs to a controller of a game loop that is gone: so does the work.
        lock (_executionQueue)
        {
            _executionQueue.Clear();
        }

        Singleton.Register(this);
        _isTheOne = true;
        SceneObject.DontDestroyOnLoad(SceneObject);

        // The screens of the embedded network's ads live and are kept with the controller.
        AdScreens.AttachTo(SceneObject);

        var services = GameServices.Current;
        _sdk = services.AdSdk;
        _analytics = services.Analytics;
        _reachability = services.Reachability;
        _lifecycle = GameLoop.Current?.GetService<IAppLifecycle>() ?? services.Lifecycle;

        var problems = _settings.Validate();
        if (problems.Count > 0)
        {
            _disabled = true;
            Log.Error($"Ads are off for this run: the ad build settings in {GameServices.AdSettingsPath} are not valid: {string.Join("; ", problems)}.");
        }
    }

    protected override void Start()
    {
        if (_disabled || !_isTheOne)
        {
            return;
        }

        _subscribed = true;
        _sdk.SdkInitialized += OnSdkInitialized;
        _lifecycle.PauseChanged += OnApplicationPause;
        _sdk.SetSdkKey(_settings.SdkKey);
        _sdk.InitializeSdk();
    }

    protected override void Update()
    {
        _countTime += Time.DeltaTime;
        if (!_reachability.IsReachable)
        {
            return;
        }

        lock (_executionQueue)
        {
            while (_executionQueue.Count > 0)
            {
                StartCoroutine(_executionQueue.Dequeue());
            }
        }
    }

    protected override void OnDestroy()
    {
        if (!_isTheOne)
        {
            return;
        }

        Singleton.Unregister(this);
        if (_subscribed)
        {
            Unsubscribe();
        }

        lock (_executionQueue)
        {
            _executionQueue.Clear();
        }
    }

    private static IEnumerator ActionWrapper(Action action)
    {
        action();
        yield return null;
    }

    private void OnSdkInitialized(SdkConfiguration configuration) => Enqueue(() =>
    {
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeBannerAds();
        InitializeAppOpenAds();
    });

    private void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            ShowAdIfReady();
        }
    }

    private void InitializeInterstitialAds()
    {
        _sdk.InterstitialLoaded += OnInterstitialLoadedEvent;
        _sdk.InterstitialLoadFailed += OnInterstitialLoadFailedEvent;
        _sdk.InterstitialDisplayed += OnInterstitialDisplayedEvent;
        _sdk.InterstitialClicked += OnInterstitialClickedEvent;
        _sdk.InterstitialDisplayFailed += OnInterstitialDisplayFailedEvent;
        _sdk.InterstitialHidden += OnInterstitialHiddenEvent;
        _sdk.InterstitialRevenuePaid += OnInterstitialRevenuePaidEvent;
        LoadInterstitial();
    }

    private void InitializeRewardedAds()
    {
        _sdk.RewardedLoaded += OnRewardedLoadedEvent;
        _sdk.RewardedLoadFailed += OnRewardedLoadFailedEvent;
        _sdk.RewardedDisplayFailed += OnRewardedDisplayFailedEvent;
        _sdk.RewardedDisplayed += OnRewardedDisplayedEvent;
        _sdk.RewardedClicked += OnRewardedClickedEvent;
        _sdk.RewardedHidden += OnRewardedHiddenEvent;
        _sdk.RewardedReceived += OnRewardedReceivedEvent;
        _sdk.RewardedRevenuePaid += OnRewardedRevenuePaidEvent;
        LoadRewardedAd();
    }

    private void InitializeBannerAds()
    {
        _sdk.BannerLoaded += OnBannerLoadedEvent;
        _sdk.BannerLoadFailed += OnBannerLoadFailedEvent;
        _sdk.BannerClicked += OnBannerClickedEvent;
        _sdk.BannerRevenuePaid += OnBannerRevenuePaidEvent;
        _sdk.CreateBanner(_bannerID, BannerPosition.BottomCenter);
        _sdk.SetBannerBackgroundColor(_bannerID, new RgbaColor(1f, 1f, 1f, 0f));
    }

    private void InitializeAppOpenAds()
    {
        _sdk.AppOpenHidden += OnAppOpenHiddenEvent;
        _sdk.LoadAppOpenAd(_openID);
        ShowAdIfReady();
    }

    private void Unsubscribe()
    {
        _sdk.SdkInitialized -= OnSdkInitialized;
        _lifecycle.PauseChanged -= OnApplicationPause;
        _sdk.InterstitialLoaded -= OnInterstitialLoadedEvent;
        _sdk.InterstitialLoadFailed -= OnInterstitialLoadFailedEvent;
        _sdk.InterstitialDisplayed -= OnInterstitialDisplayedEvent;
        _sdk.InterstitialClicked -= OnInterstitialClickedEvent;
        _sdk.InterstitialDisplayFailed -= OnInterstitialDisplayFailedEvent;
        _sdk.InterstitialHidden -= OnInterstitialHiddenEvent;
        _sdk.InterstitialRevenuePaid -= OnInterstitialRevenuePaidEvent;
        _sdk.RewardedLoaded -= OnRewardedLoadedEvent;
        _sdk.RewardedLoadFailed -= OnRewardedLoadFailedEvent;
        _sdk.RewardedDisplayFailed -= OnRewardedDisplayFailedEvent;
        _sdk.RewardedDisplayed -= OnRewardedDisplayedEvent;
        _sdk.RewardedClicked -= OnRewardedClickedEvent;
        _sdk.RewardedHidden -= OnRewardedHiddenEvent;
        _sdk.RewardedReceived -= OnRewardedReceivedEvent;
        _sdk.RewardedRevenuePaid -= OnRewardedRevenuePaidEvent;
        _sdk.BannerLoaded -= OnBannerLoadedEvent;
        _sdk.BannerLoadFailed -= OnBannerLoadFailedEvent;
        _sdk.BannerClicked -= OnBannerClickedEvent;
        _sdk.BannerRevenuePaid -= OnBannerRevenuePaidEvent;
        _sdk.AppOpenHidden -= OnAppOpenHiddenEvent;
    }

    // Interstitial: the first four only log, so they run on the SDK's thread.
    private void OnInterstitialLoadedEvent(string adUnit, AdInfo info) => _analytics.LogEvent(AnalyticsEvents.AdInterLoaded);

    private void OnInterstitialLoadFailedEvent(string adUnit, AdError error) =>
        _analytics.LogEvent(AnalyticsEvents.AdInterFail, AnalyticsEvents.ErrorParameter(error));

    private void OnInterstitialDisplayedEvent(string adUnit, AdInfo info) => _analytics.LogEvent(AnalyticsEvents.AdInterDisplayed);

    private void OnInterstitialClickedEvent(string adUnit, AdInfo info) => _analytics.LogEvent(AnalyticsEvents.AdInterClick);

    private void OnInterstitialDisplayFailedEvent(string adUnit, AdError error, AdInfo info) => Enqueue(LoadInterstitial);

    private void OnInterstitialHiddenEvent(string adUnit, AdInfo info)
    {
        Log.Info("Interstitial dismissed");
        Enqueue(() =>
        {
            LoadInterstitial();
            _countTime = 0f;
            _analytics.LogEvent(AnalyticsEvents.AdsInterComplete);
            OpenPending();
        });
    }

    private void OnInterstitialRevenuePaidEvent(string adUnit, AdInfo info) => Enqueue(() => ReportRevenue(info));

    // Rewarded: everything goes through the main thread.
    private void OnRewardedLoadedEvent(string adUnit, AdInfo info) => Enqueue(() => _analytics.LogEvent(AnalyticsEvents.AdRewardOffer));

    private void OnRewardedLoadFailedEvent(string adUnit, AdError error) =>
        Enqueue(() => _analytics.LogEvent(AnalyticsEvents.AdRewardFail, AnalyticsEvents.ErrorParameter(error)));

    private void OnRewardedDisplayFailedEvent(string adUnit, AdError error, AdInfo info) => Enqueue(() =>
    {
        LoadRewardedAd();
        _analytics.LogEvent(AnalyticsEvents.AdRewardDisplayFailed, AnalyticsEvents.ErrorParameter(error));
    });

    private void OnRewardedDisplayedEvent(string adUnit, AdInfo info)
    {
    }

    private void OnRewardedClickedEvent(string adUnit, AdInfo info) => Enqueue(() => _analytics.LogEvent(AnalyticsEvents.AdsRewardClick));

    // Hidden comes after the reward, so the reward action has run before a "Play" press leaves the level.
    private void OnRewardedHiddenEvent(string adUnit, AdInfo info) => Enqueue(() =>
    {
        LoadRewardedAd();
        OpenPending();
    });

    private void OnRewardedReceivedEvent(string adUnit, AdReward reward, AdInfo info) => Enqueue(GrantReward);

    private void OnRewardedRevenuePaidEvent(string adUnit, AdInfo info) => Enqueue(() => ReportRevenue(info));

    private void OnBannerLoadedEvent(string adUnit, AdInfo info) => Enqueue(() =>
    {
        OnShowBanner();
        _analytics.LogEvent(AnalyticsEvents.AdBannerLoaded);
    });

    private void OnBannerLoadFailedEvent(string adUnit, AdError error)
    {
    }

    private void OnBannerClickedEvent(string adUnit, AdInfo info)
    {
    }

    private void OnBannerRevenuePaidEvent(string adUnit, AdInfo info) => Enqueue(() => ReportRevenue(info));

    // Only starts the next load, which the SDK takes from any thread.
    private void OnAppOpenHiddenEvent(string adUnit, AdInfo info)
    {
        _sdk.LoadAppOpenAd(_openID);
        Enqueue(OpenPending);
    }

    private void GrantReward()
    {
        // Taken off before it runs: an action that throws, or that asks for another rewarded ad, must
        // not be paid twice nor lose the new request.
        var action = _callback;
        _callback = null;
        try
        {
            action?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"Reward action failed: {e}");
        }

        _analytics.LogEvent(AnalyticsEvents.AdRewardComplete);
    }

    private void ReportRevenue(AdInfo info) => _analytics.LogEvent(AnalyticsEvents.AdImpression, AnalyticsEvents.Impression(info));
}
