/*
 * Simulates an ad SDK inside the process. A full-screen unit has a slot in _slots that Load,
 * CompleteLoad, Show and CloseShowing move from Idle through Loading and Ready to Showing and
 * back, while the banner has its own slot and load path. Public calls change that state under
 * _gate and hand events to After or Post, which run them on the callback thread. Methods whose
 * names end in Locked expect the caller to hold _gate. SetSdkKey has to come before InitializeSdk,
 * and an ad must be loaded before it can be shown.
 */
using Septet.Engine.Core;
using Septet.Engine.Rendering;

namespace Septet.Platform;

/// <summary>
/// The embedded ad network: house ads for the game's own modes. Loads finish after a latency on worker
/// threads and every event is raised on the network's callback thread, as a real SDK would. Full-screen
/// ads are a model (<see cref="Showing"/>) that the game draws and closes; the banner is a strip at the
/// bottom (<see cref="Banner"/>, <see cref="BannerHeight"/>).
/// </summary>
public sealed class LocalAdNetwork : AdSdkEvents, IAdSdk, IDisposable
{
    /// <summary>Banner height in the 1080 × 1920 reference units of the interface canvas.</summary>
    public const float BannerHeight = 150f;

    /// <summary>
    /// Guards the slots, the banner, the ad on screen and the promotion limits. It also covers
    /// draws from _random, because a Random instance must not be used by two threads at once.
    /// </summary>
    private readonly object _gate = new();
    /// <summary>
    /// Used only to wait for and signal idleness. FinishWork can take it while _gate is held, so
    /// code holding this lock must not go on to take _gate.
    /// </summary>
    private readonly object _idleGate = new();
    private readonly Dictionary<string, AdSlot> _slots = new(StringComparer.Ordinal);
    private readonly IReachability _reachability;
    private readonly Func<double> _clock;
    private readonly Random _random;
    private readonly AdCallbackThread _callbacks;
    private readonly CancellationTokenSource _stop = new();
    private string? _sdkKey;
    private bool _initStarted;
    private AdSlot? _banner;
    /// <summary>
    /// Null means no limit. An empty array is never stored, because LimitPromotions turns one into
    /// null.
    /// </summary>
    private string[]? _promotable;
    private string? _inPlay;
    private HouseAd? _showing;
    /// <summary>
    /// Counts running timers plus actions queued or executing on the callback thread. An increment
    /// has to be matched by one FinishWork, or WaitForIdle gives a wrong answer.
    /// </summary>
    private int _inFlight;
    /// <summary>
    /// Grows with each CreateBanner, so loads and refreshes scheduled for an earlier banner no
    /// longer match and stop, even when the unit is the same.
    /// </summary>
    private int _bannerGeneration;
    private bool _disposed;

    public LocalAdNetwork(AdNetworkSettings settings, IReachability? reachability = null, Func<double>? gameClock = null)
    {
        // Checked first, so invalid settings throw before the callback thread object is created.
        var problems = settings.Validate();
        if (problems.Count > 0)
        {
            throw new ArgumentException($"Ad network settings are not valid: {string.Join("; ", problems)}", nameof(settings));
        }

        Settings = settings;
        _reachability = reachability ?? new SimulatedReachability(true);
        _clock = gameClock ?? (static () => Time.TimeAsDouble);
        // A seed makes the sequence of draws repeatable. Latency, outcome, price, promotion and
        // display failure share it, so adding or reordering a draw changes the later results for
        // the same seed.
        _random = settings.Seed is { } seed ? new Random(seed) : new Random();
        // Post counts an action in. The callback thread receives FinishWork so that the action can
        // be counted out again.
        _callbacks = new AdCallbackThread(FinishWork);
    }

    public AdNetworkSettings Settings { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>The thread events are raised on.</summary>
    public int CallbackThreadId => _callbacks.ManagedThreadId;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public HouseAd? Showing
    {
        get
        {
            lock (_gate)
            {
                return _showing;
            }
        }
    }

    public BannerView? Banner
    {
        get
        {
            lock (_gate)
            {
                // Builds a view from values read together under the lock. It exists from
                // CreateBanner on, before any ad has filled it, and its third argument tells
                // whether one has.
                return _banner is { Created: true } b ? new BannerView(b.Unit, b.Position, b.State == AdSlot.Phase.Ready, b.Visible, b.Background, b.Promotion) : null;
            }
        }
    }

    /// <summary>Room the layout keeps at the bottom once a banner exists, so the screen does not jump when it fills.</summary>
    public float ReservedBannerHeight
    {
        get
        {
            lock (_gate)
            {
                // Depends on neither loading nor visibility: a bottom-centre banner reserves 150
                // units while it is still loading or hidden.
                return _banner is { Created: true, Position: BannerPosition.BottomCenter } ? BannerHeight : 0f;
            }
        }
    }

    public void SetSdkKey(string sdkKey)
    {
        lock (_gate)
        {
            _sdkKey = sdkKey;
        }
    }

    public void InitializeSdk()
    {
        lock (_gate)
        {
            if (_initStarted)
            {
                return;
            }

            // Returns before _initStarted is set, so the caller can set a key and call again.
            if (string.IsNullOrEmpty(_sdkKey))
            {
                Log.Error("Ad network: initialisation refused, no SDK key was set.");
                return;
            }

            _initStarted = true;
        }

        After(Settings.InitLatencySeconds, () =>
        {
            // Set before the event is raised, so handlers already read true.
            IsInitialized = true;
            RaiseInitialized(new SdkConfiguration(true));
        });
    }

    public void LoadInterstitial(string adUnit) => Load(AdKind.Interstitial, adUnit);

    public bool IsInterstitialReady(string adUnit) => IsReady(AdKind.Interstitial, adUnit);

    public void ShowInterstitial(string adUnit) => Show(AdKind.Interstitial, adUnit);

    public void LoadRewardedAd(string adUnit) => Load(AdKind.Rewarded, adUnit);

    public bool IsRewardedAdReady(string adUnit) => IsReady(AdKind.Rewarded, adUnit);

    public void ShowRewardedAd(string adUnit) => Show(AdKind.Rewarded, adUnit);

    public void LoadAppOpenAd(string adUnit) => Load(AdKind.AppOpen, adUnit);

    /// <summary>
    /// The interface has no loaded event for app-open ads, so callers learn that one is ready by
    /// asking here.
    /// </summary>
    public bool IsAppOpenAdReady(string adUnit) => IsReady(AdKind.AppOpen, adUnit);

    public void ShowAppOpenAd(string adUnit) => Show(AdKind.AppOpen, adUnit);

    public void CreateBanner(string adUnit, BannerPosition position)
    {
        ArgumentException.ThrowIfNullOrEmpty(adUnit);
        int generation;
        double latency;
        lock (_gate)
        {
            // Replaces any earlier banner slot, including its position, colour and loaded ad. The
            // new generation makes a pending load for the old slot return without effect.
            _banner = new AdSlot(AdKind.Banner, adUnit) { Created = true, Position = position, State = AdSlot.Phase.Loading };
            generation = ++_bannerGeneration;
            _banner.Generation = generation;
            latency = LatencyLocked();
        }

        ScheduleBannerLoad(adUnit, generation, latency);
    }

    public void SetBannerBackgroundColor(string adUnit, RgbaColor color)
    {
        lock (_gate)
        {
            if (_banner?.Unit == adUnit)
            {
                _banner.Background = color;
            }
        }
    }

    public void ShowBanner(string adUnit)
    {
        AdInfo? impression = null;
        lock (_gate)
        {
            if (_banner?.Unit != adUnit)
            {
                return;
            }

            // An impression is paid when a filled banner goes from hidden to visible. If it is
            // still loading, nothing is paid here, and CompleteBannerLoad pays once the ad
            // arrives. Hiding and showing a filled banner pays again, while repeated calls on a
            // visible one do not.
            if (!_banner.Visible && _banner.State == AdSlot.Phase.Ready)
            {
                impression = _banner.Info;
            }

            _banner.Visible = true;
        }

        if (impression != null)
        {
            Post(() => RaiseRevenuePaid(AdKind.Banner, adUnit, impression));
        }
    }

    public void HideBanner(string adUnit)
    {
        lock (_gate)
        {
            if (_banner?.Unit == adUnit)
            {
                _banner.Visible = false;
            }
        }
    }

    /// <summary>
    /// Limits what the ads promote to these modes (those the player can play); ads already loaded for
    /// another mode are redressed. Null or empty lifts the limit.
    /// </summary>
    public void LimitPromotions(IReadOnlyCollection<string>? modes)
    {
        lock (_gate)
        {
            // Keeps the order of Settings.Promotions and drops modes that are not in it. If none
            // of the given modes is listed there, the result is empty and the limit is lifted,
            // just as for null.
            var allowed = modes == null ? [] : Settings.Promotions.Where(modes.Contains).ToArray();
            _promotable = allowed.Length == 0 ? null : allowed;
            RedressLocked();
        }
    }

    /// <summary>
    /// The mode the player is in (null: none). Ads promote another one, so loaded ads showing it are
    /// redressed; an ad already on screen keeps its card.
    /// </summary>
    public void SetModeInPlay(string? mode)
    {
        lock (_gate)
        {
            if (_inPlay == mode)
            {
                return;
            }

            _inPlay = mode;
            RedressLocked();
        }
    }

    /// <summary>The player clicked the banner.</summary>
    public void ClickBanner()
    {
        AdInfo? info;
        string unit;
        lock (_gate)
        {
            if (_banner is not { State: AdSlot.Phase.Ready, Visible: true } b)
            {
                return;
            }

            // Copied under the lock, so a refresh that replaces the ad before the event runs
            // cannot change which ad the click is reported for.
            info = b.Info;
            unit = b.Unit;
        }

        Post(() => RaiseClicked(AdKind.Banner, unit, info!));
    }

    /// <summary>The player clicked the full-screen ad (not its close control).</summary>
    public void ClickShowing()
    {
        // Read once, so the kind, unit and info come from the same ad even if it is closed
        // meanwhile.
        var ad = Showing;
        if (ad == null)
        {
            return;
        }

        // An app-open ad has no click event.
        if (ad.Kind is AdKind.Interstitial or AdKind.Rewarded)
        {
            Post(() => RaiseClicked(ad.Kind, ad.AdUnit, ad.Info));
        }
    }

    /// <summary>
    /// The player pressed the close control. Refused (false) until it is available; a rewarded ad pays
    /// only when it has run to its end.
    /// </summary>
    public bool CloseShowing()
    {
        HouseAd ad;
        bool pays;
        lock (_gate)
        {
            if (_showing == null || !_showing.CanClose)
            {
                return false;
            }

            ad = _showing;
            // Closing and paying have separate times. With a close time of 5 seconds and a
            // duration of 30, closing at 12 succeeds but pays nothing.
            pays = ad.WatchedToEnd;
            _showing = null;
            // Frees the unit. The ad is used up, so the unit needs another Load before it can be
            // shown again.
            if (_slots.TryGetValue(ad.AdUnit, out var slot) && slot.State == AdSlot.Phase.Showing)
            {
                slot.State = AdSlot.Phase.Idle;
                slot.Info = null;
            }
        }

        if (ad.Kind == AdKind.Rewarded && pays)
        {
            var reward = new AdReward(Settings.RewardLabel, 1);
            // Queued ahead of the hidden event, so the reward is posted before the ad is reported
            // closed.
            Post(() => RaiseRewardReceived(ad.AdUnit, reward, ad.Info));
        }

        Post(() => RaiseHidden(ad.Kind, ad.AdUnit, ad.Info));

        return true;
    }

    /// <summary>Waits until no load, timer or event is pending; false on time-out. For tests and tools.</summary>
    public bool WaitForIdle(TimeSpan timeout)
    {
        // A fixed deadline, so waking up early does not extend the total wait.
        var end = DateTime.UtcNow + timeout;
        lock (_idleGate)
        {
            // Checked while holding _idleGate. FinishWork pulses under the same lock, so a count
            // that reaches zero between this check and the wait still wakes the waiter. With
            // banner refresh on, a live banner always has a timer or load pending, so the wait
            // ends in a time-out.
            while (Volatile.Read(ref _inFlight) > 0)
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_idleGate, left))
                {
                    return Volatile.Read(ref _inFlight) == 0;
                }
            }

            return true;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
        }

        // Cancelling ends pending delays, whose continuations then skip their action but still
        // count themselves out. The source is disposed last, and After handles a later request for
        // its token.
        _stop.Cancel();
        _callbacks.Dispose();
        _stop.Dispose();
    }

    private bool IsReady(AdKind kind, string adUnit)
    {
        lock (_gate)
        {
            return _slots.TryGetValue(adUnit, out var slot) && slot.Kind == kind && slot.State == AdSlot.Phase.Ready;
        }
    }

    private void Load(AdKind kind, string adUnit)
    {
        ArgumentException.ThrowIfNullOrEmpty(adUnit);
        int generation;
        double latency;
        lock (_gate)
        {
            if (!_slots.TryGetValue(adUnit, out var slot))
            {
                slot = new AdSlot(kind, adUnit);
                _slots[adUnit] = slot;
            }
            else if (slot.Kind != kind)
            {
                // A unit keeps the kind of its first load. The error is posted rather than raised
                // because _gate is held here and handlers may call back in.
                var error = new AdError(AdErrorCode.InvalidAdUnit, $"Ad unit {adUnit} is a {slot.Kind} unit, not {kind}.");
                PostLoadFailed(kind, adUnit, error);
                return;
            }

            // One ad per unit: a load while one is loading, loaded or on screen changes nothing.
            if (slot.State != AdSlot.Phase.Idle)
            {
                return;
            }

            slot.State = AdSlot.Phase.Loading;
            generation = ++slot.Generation;
            latency = LatencyLocked();
        }

        After(latency, () => CompleteLoad(kind, adUnit, generation));
    }

    /// <summary>
    /// Runs on the callback thread when the latency is over. The ad's outcome, price and promotion
    /// are drawn now, not when the load was requested, so they reflect the current connection and
    /// the mode in play.
    /// </summary>
    private void CompleteLoad(AdKind kind, string adUnit, int generation)
    {
        AdInfo? info = null;
        AdError? error;
        lock (_gate)
        {
            if (!_slots.TryGetValue(adUnit, out var slot) || slot.Generation != generation || slot.State != AdSlot.Phase.Loading)
            {
                return;
            }

            error = DrawOutcomeLocked();
            if (error == null)
            {
                info = NewInfoLocked(kind, adUnit);
                slot.Info = info;
                slot.Promotion = PromotionLocked();
                slot.State = AdSlot.Phase.Ready;
            }
            else
            {
                // Back to Idle, so the caller may load again. Nothing here retries by itself.
                slot.State = AdSlot.Phase.Idle;
            }
        }

        // Raised outside the lock: handlers may call back into the network.
        if (error != null)
        {
            RaiseLoadFailed(kind, adUnit, error);
            return;
        }

        // Full-screen units only: the banner has its own load path.
        if (kind is AdKind.Interstitial or AdKind.Rewarded)
        {
            RaiseLoaded(kind, adUnit, info!);
        }
    }

    private void ScheduleBannerLoad(string adUnit, int generation, double delay) =>
        After(delay, () => CompleteBannerLoad(adUnit, generation));

    /// <summary>
    /// Handles both the first load and the later refreshes, which carry the same generation. A
    /// mismatch returns before the rescheduling at the end, which is how the chain of a replaced
    /// banner ends.
    /// </summary>
    private void CompleteBannerLoad(string adUnit, int generation)
    {
        AdInfo? info = null;
        AdError? error;
        bool visible;
        lock (_gate)
        {
            if (_banner == null || _banner.Unit != adUnit || _banner.Generation != generation)
            {
                return;
            }

            error = DrawOutcomeLocked();
            if (error == null)
            {
                info = NewInfoLocked(AdKind.Banner, adUnit);
                _banner.Info = info;
                _banner.Promotion = PromotionLocked();
                _banner.State = AdSlot.Phase.Ready;
            }
            else if (_banner.State != AdSlot.Phase.Ready)
            {
                // A failed refresh keeps the banner that is already up.
                _banner.State = AdSlot.Phase.Idle;
            }

            visible = _banner.Visible;
        }

        if (error != null)
        {
            RaiseLoadFailed(AdKind.Banner, adUnit, error);
        }
        else
        {
            RaiseLoaded(AdKind.Banner, adUnit, info!);
            if (visible)
            {
                RaiseRevenuePaid(AdKind.Banner, adUnit, info!);
            }
        }

        // Reached after failures as well, so a failed load is tried again at the next refresh.
        // With a refresh time of 0 there is just one attempt per CreateBanner.
        if (Settings.BannerRefreshSeconds > 0)
        {
            ScheduleBannerLoad(adUnit, generation, Settings.BannerRefreshSeconds);
        }
    }

    private void Show(AdKind kind, string adUnit)
    {
        AdError? error = null;
        AdInfo info;
        lock (_gate)
        {
            _slots.TryGetValue(adUnit, out var slot);
            // The failure event needs an AdInfo too, so one with zero revenue is made up when the
            // slot holds none.
            info = slot?.Info ?? new AdInfo(adUnit, FormatOf(kind), Settings.NetworkName, 0);
            if (slot == null || slot.Kind != kind || slot.State != AdSlot.Phase.Ready)
            {
                error = new AdError(AdErrorCode.AdNotReady, $"No {kind} ad is loaded for {adUnit}.");
            }
            else if (_showing != null)
            {
                error = new AdError(AdErrorCode.AdAlreadyShowing, "Another full-screen ad is on screen.");
            }
            else if (_random.NextDouble() < Settings.DisplayFailureRate)
            {
                // A failed display uses up the ad, and the unit must be loaded again. The two
                // refusals above leave the slot as it was, so a ready ad stays ready while another
                // is on screen.
                error = new AdError(AdNetworkSettings.CodeOf(Settings.DisplayFailureCode), "The ad could not be displayed.");
                slot.State = AdSlot.Phase.Idle;
                slot.Info = null;
            }
            else
            {
                slot.State = AdSlot.Phase.Showing;
                var closeAfter = kind switch
                {
                    AdKind.Interstitial => Settings.InterstitialCloseAfterSeconds,
                    AdKind.Rewarded => Settings.RewardedCloseAfterSeconds,
                    _ => Settings.AppOpenCloseAfterSeconds,
                };
                var duration = kind == AdKind.Rewarded ? Settings.RewardedDurationSeconds : 0;
                // The constructor reads the clock, so the close and reward times count from this
                // call, not from the displayed event.
                _showing = new HouseAd(kind, info, slot.Promotion, closeAfter, duration, _clock);
            }
        }

        // An app-open ad reports only its closing.
        if (kind == AdKind.AppOpen)
        {
            // Returns before the error check, so an app-open show that fails raises no event
            // either.
            return;
        }

        if (error != null)
        {
            Post(() => RaiseDisplayFailed(kind, adUnit, error, info));
            return;
        }

        // One action for both events keeps the display report directly ahead of its revenue.
        Post(() =>
        {
            RaiseDisplayed(kind, adUnit, info);
            RaiseRevenuePaid(kind, adUnit, info);
        });
    }

    /// <summary>
    /// Null means the load succeeded. The fill draw happens only if the failure draw passes: with a
    /// failure rate of 0.1 and a fill rate of 0.9, about 10% fail, 9% have no fill and 81% load.
    /// </summary>
    private AdError? DrawOutcomeLocked()
    {
        if (!_reachability.IsReachable)
        {
            return new AdError(AdErrorCode.NoNetwork, "No internet connection.");
        }

        if (_random.NextDouble() < Settings.LoadFailureRate)
        {
            return new AdError(AdNetworkSettings.CodeOf(Settings.LoadFailureCode), "The ad request failed.");
        }

        return _random.NextDouble() < Settings.FillRate ? null : new AdError(AdErrorCode.NoFill, "No ad to show right now.");
    }

    private AdInfo NewInfoLocked(AdKind kind, string adUnit)
    {
        var (min, max) = kind switch
        {
            AdKind.Interstitial => Settings.InterstitialCpm,
            AdKind.Rewarded => Settings.RewardedCpm,
            AdKind.Banner => Settings.BannerCpm,
            _ => Settings.AppOpenCpm,
        };
        // The range is a price per thousand impressions, and the info carries the revenue of one.
        // With a range of 2 to 6 and a draw of 0.25, cpm is 3 and the revenue 0.003.
        var cpm = min + (_random.NextDouble() * (max - min));
        return new AdInfo(adUnit, FormatOf(kind), Settings.NetworkName, Math.Round(cpm / 1000.0, 8));
    }

    private void RedressLocked()
    {
        foreach (var slot in _slots.Values)
        {
            // Loading slots are left out because CompleteLoad draws their promotion under the
            // current limits. Only the promotion changes; the loaded ad keeps its info and price.
            if (slot.State is AdSlot.Phase.Ready && !PromotableLocked(slot.Promotion))
            {
                slot.Promotion = PromotionLocked();
            }
        }

        if (_banner is { State: AdSlot.Phase.Ready } b && !PromotableLocked(b.Promotion))
        {
            b.Promotion = PromotionLocked();
        }
    }

    /// <summary>
    /// A mode to promote, never the one in play; when it is the only one left the card is the collection's
    /// own (an empty promotion), whose "Play" opens nothing.
    /// </summary>
    private string PromotionLocked()
    {
        var list = (IReadOnlyList<string>?)_promotable ?? Settings.Promotions;
        var count = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] != _inPlay)
            {
                count++;
            }
        }

        if (count == 0)
        {
            return "";
        }

        // Picks evenly without building a filtered list. For A, B, C with B in play, count is 2.
        // If pick is 1, A lowers it to 0, B is skipped without touching it, and C is returned.
        var pick = _random.Next(count);
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] != _inPlay && pick-- == 0)
            {
                return list[i];
            }
        }

        return "";
    }

    /// <summary>
    /// Without a limit, an empty promotion counts as not promotable, so RedressLocked draws again
    /// for such a card and can replace it once another mode is available.
    /// </summary>
    private bool PromotableLocked(string mode) =>
        mode != _inPlay && (_promotable == null ? mode.Length > 0 : Array.IndexOf(_promotable, mode) >= 0);

    private double LatencyLocked()
    {
        var (min, max) = Settings.LoadLatencySeconds;
        return min + (_random.NextDouble() * (max - min));
    }

    private void PostLoadFailed(AdKind kind, string adUnit, AdError error) => Post(() => RaiseLoadFailed(kind, adUnit, error));

    private static string FormatOf(AdKind kind) => kind switch
    {
        AdKind.Interstitial => AdFormats.Interstitial,
        AdKind.Rewarded => AdFormats.Rewarded,
        AdKind.Banner => AdFormats.Banner,
        _ => AdFormats.AppOpen,
    };

    /// <summary>Raises <paramref name="action"/> on the callback thread after <paramref name="seconds"/> of real time.</summary>
    private void After(double seconds, Action action)
    {
        // Without a delay the action goes straight to the queue, still on the callback thread and
        // never inside the caller.
        if (seconds <= 0)
        {
            Post(action);
            return;
        }

        Interlocked.Increment(ref _inFlight);
        CancellationToken token;
        try
        {
            token = _stop.Token;
        }
        catch (ObjectDisposedException)
        {
            // The network has been disposed: the action is dropped and its count taken back.
            FinishWork();
            return;
        }

        // The continuation itself is not cancellable, so it also runs after a cancelled delay and
        // the count stays balanced.
        _ = Task.Delay(TimeSpan.FromSeconds(seconds), token).ContinueWith(
            t =>
            {
                if (!t.IsCanceled)
                {
                    // Posted before the timer is counted out, so the count goes 1, 2, 1 and
                    // WaitForIdle cannot see zero between the timer and its action.
                    Post(action);
                }

                FinishWork();
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private void Post(Action action)
    {
        // Counted before queuing, because the callback thread could otherwise finish the action
        // first and take the count below zero.
        Interlocked.Increment(ref _inFlight);
        if (!_callbacks.TryPost(action))
        {
            // The queue refused the action, so it will not run and has to be counted out here.
            FinishWork();
        }
    }

    private void FinishWork()
    {
        if (Interlocked.Decrement(ref _inFlight) == 0)
        {
            lock (_idleGate)
            {
                Monitor.PulseAll(_idleGate);
            }
        }
    }
}
