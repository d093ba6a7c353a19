/*
 * Drives the local ad network through loads, shows and closes, and compares the events it raises
 * with the state it exposes. Most tests get their network from Create, which records events in a
 * queue and supplies a clock that the test controls. Work finishes on the network's own thread, so
 * a test calls WaitForIdle before it reads the queue or shows an ad it has just loaded. The
 * remaining tests cover timing by the game clock, the choice of promoted modes and the settings
 * file.
 */
using System.Collections.Concurrent;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Platform;

namespace Septet.Tests.Platform;

public sealed class LocalAdNetworkTests
{
    private const string Unit = "00000000000000a1";
    /// <summary>
    /// The longest real time a test waits for the network to fall idle; WaitForIdle returns true
    /// once it has, which is why its result is asserted.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Builds a network and subscribes before handing it over, so no event is missed. Without a
    /// clock of its own a test gets one that stands at 0, and then no close delay above zero ever
    /// runs out. The caller disposes the network.
    /// </summary>
    private static (LocalAdNetwork Net, ConcurrentQueue<(string Event, int Thread, string Detail)> Events) Create(AdNetworkSettings settings, IReachability? reachability = null, Func<double>? clock = null)
    {
        var net = new LocalAdNetwork(settings, reachability, clock ?? (() => 0));
        // Handlers add from the network's thread while the test reads from its own, so the queue
        // has to be a concurrent one.
        var events = new ConcurrentQueue<(string, int, string)>();
        // The thread id is taken inside the handler, which makes it the id of the thread that
        // raised the event.
        void Add(string e, string detail = "") => events.Enqueue((e, Environment.CurrentManagedThreadId, detail));
        net.SdkInitialized += _ => Add("init");
        net.InterstitialLoaded += (_, i) => Add("inter loaded", i.AdFormat);
        net.InterstitialLoadFailed += (_, e) => Add("inter load failed", e.CodeName);
        net.InterstitialDisplayed += (_, _) => Add("inter displayed");
        net.InterstitialDisplayFailed += (_, e, _) => Add("inter display failed", e.CodeName);
        net.InterstitialHidden += (_, _) => Add("inter hidden");
        // Written in round-trip form with the invariant culture, so that a test can parse the same
        // number back on any machine.
        net.InterstitialRevenuePaid += (_, i) => Add("inter revenue", i.Revenue.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        net.RewardedLoaded += (_, _) => Add("rewarded loaded");
        net.RewardedDisplayed += (_, _) => Add("rewarded displayed");
        net.RewardedRevenuePaid += (_, _) => Add("rewarded revenue");
        net.RewardedReceived += (_, r, _) => Add("rewarded received", r.Label);
        net.RewardedHidden += (_, _) => Add("rewarded hidden");
        net.RewardedClicked += (_, _) => Add("rewarded clicked");
        net.BannerLoaded += (_, _) => Add("banner loaded");
        net.BannerRevenuePaid += (_, _) => Add("banner revenue");
        net.AppOpenHidden += (_, _) => Add("app-open hidden");
        return (net, events);
    }

    private static string[] Names(ConcurrentQueue<(string Event, int Thread, string Detail)> events) => events.Select(e => e.Event).ToArray();

    [Fact]
    public void A_load_finishes_after_its_latency_and_reports_on_the_networks_own_thread()
    {
        // Equal lower and upper bounds fix the latency at 0.05 s. The load call returns before
        // that, so the ad is not ready on the next line.
        var (net, events) = Create(AdNetworkSettings.Reliable with { LoadLatencySeconds = (0.05, 0.05) });
        using var _ = net;
        net.LoadInterstitial(Unit);
        Assert.False(net.IsInterstitialReady(Unit));

        Assert.True(net.WaitForIdle(Wait));
        Assert.True(net.IsInterstitialReady(Unit));
        var loaded = Assert.Single(events);
        Assert.Equal(("inter loaded", net.CallbackThreadId, AdFormats.Interstitial), loaded);
        Assert.NotEqual(Environment.CurrentManagedThreadId, loaded.Thread);
    }

    /// <summary>
    /// With a fill rate of 0 the load reports NoFill and the configured code plays no part. With
    /// fill 1 and failure 1 the configured code is passed on, even a bare number such as -7777.
    /// Offline, the load reports NoNetwork although the rates alone would let it succeed.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0, "NetworkError", true, "NoFill")]
    [InlineData(1.0, 1.0, "NetworkTimeout", true, "NetworkTimeout")]
    [InlineData(1.0, 1.0, "-7777", true, "-7777")]
    [InlineData(1.0, 0.0, "NetworkError", false, "NoNetwork")]
    public void Fill_failures_and_lost_connections_fail_the_load_with_a_named_code(double fill, double failure, string code, bool online, string reported)
    {
        var (net, events) = Create(AdNetworkSettings.Reliable with { FillRate = fill, LoadFailureRate = failure, LoadFailureCode = code }, new SimulatedReachability(online));
        using var _ = net;
        net.LoadInterstitial(Unit);
        Assert.True(net.WaitForIdle(Wait));

        Assert.Equal([("inter load failed", reported)], events.Select(e => (e.Event, e.Detail)));
        Assert.False(net.IsInterstitialReady(Unit));
    }

    [Fact]
    public void A_display_failure_reports_its_code_and_uses_the_ad_up()
    {
        var (net, events) = Create(AdNetworkSettings.Reliable with { DisplayFailureRate = 1 });
        using var _ = net;
        net.LoadInterstitial(Unit);
        net.WaitForIdle(Wait);
        net.ShowInterstitial(Unit);
        Assert.True(net.WaitForIdle(Wait));

        Assert.Equal(["inter loaded", "inter display failed"], Names(events));
        Assert.Equal("DisplayFailed", events.Last().Detail);
        Assert.Null(net.Showing);
        // The failed show has used up the loaded ad, so another load is needed before the next
        // attempt.
        Assert.False(net.IsInterstitialReady(Unit));
    }

    [Fact]
    public void An_interstitial_is_a_house_ad_whose_close_control_comes_after_a_few_seconds()
    {
        // The clock lambda captures this variable, so assigning to it moves the network's time
        // without any real waiting.
        var now = 0.0;
        var (net, events) = Create(AdNetworkSettings.Reliable with { InterstitialCloseAfterSeconds = 5 }, clock: () => now);
        using var _ = net;
        net.LoadInterstitial(Unit);
        net.WaitForIdle(Wait);

        net.ShowInterstitial(Unit);
        // Showing is set by the time ShowInterstitial returns; only the events have to be waited
        // for.
        var ad = net.Showing!;
        Assert.Equal(AdKind.Interstitial, ad.Kind);
        Assert.Contains(ad.Promotion, net.Settings.Promotions);
        now = 4.9;
        Assert.False(ad.CanClose);
        // At 4.9 s the close is refused and the ad stays up. At exactly 5 s it is accepted, so the
        // delay itself counts as long enough.
        Assert.False(net.CloseShowing());
        now = 5;
        Assert.True(net.CloseShowing());
        Assert.Null(net.Showing);
        Assert.True(net.WaitForIdle(Wait));

        Assert.Equal(["inter loaded", "inter displayed", "inter revenue", "inter hidden"], Names(events));
        var revenue = double.Parse(events.Single(e => e.Event == "inter revenue").Detail, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(revenue, 0.004, 0.012);
    }

    /// <summary>
    /// Both times lie past the 5 s close delay, so the ad can be closed in either row. At 6 s it is
    /// short of its 15 s and no reward is given; at exactly 15 s it counts as watched. The revenue
    /// event comes in both rows, since only the reward depends on watching to the end.
    /// </summary>
    [Theory]
    [InlineData(6.0, false)]
    [InlineData(15.0, true)]
    public void A_rewarded_ad_pays_only_when_watched_to_its_end(double closedAt, bool pays)
    {
        var now = 0.0;
        var (net, events) = Create(AdNetworkSettings.Reliable with { RewardedCloseAfterSeconds = 5, RewardedDurationSeconds = 15 }, clock: () => now);
        using var _ = net;
        net.LoadRewardedAd(Unit);
        net.WaitForIdle(Wait);
        net.ShowRewardedAd(Unit);

        now = closedAt;
        Assert.Equal(pays, net.Showing!.WatchedToEnd);
        Assert.True(net.CloseShowing());
        Assert.True(net.WaitForIdle(Wait));

        string[] expected = pays
            ? ["rewarded loaded", "rewarded displayed", "rewarded revenue", "rewarded received", "rewarded hidden"]
            : ["rewarded loaded", "rewarded displayed", "rewarded revenue", "rewarded hidden"];
        Assert.Equal(expected, Names(events));
    }

    [Fact]
    public void Only_one_full_screen_ad_is_up_at_a_time_and_an_unloaded_one_cannot_show()
    {
        var (net, events) = Create(AdNetworkSettings.Reliable);
        using var _ = net;
        // Nothing has been loaded yet, so this call accounts for the AdNotReady failure below.
        net.ShowInterstitial(Unit);
        net.LoadRewardedAd("00000000000000b2");
        net.LoadInterstitial(Unit);
        net.WaitForIdle(Wait);
        net.ShowRewardedAd("00000000000000b2");
        // This interstitial is loaded but the rewarded ad holds the screen, which gives
        // AdAlreadyShowing.
        net.ShowInterstitial(Unit);
        Assert.True(net.WaitForIdle(Wait));

        Assert.Equal(AdKind.Rewarded, net.Showing!.Kind);
        var failures = events.Where(e => e.Event == "inter display failed").Select(e => e.Detail);
        Assert.Equal(["AdNotReady", "AdAlreadyShowing"], failures);
        // Being turned away by another ad does not use the interstitial up, unlike a failure of
        // the display itself.
        Assert.True(net.IsInterstitialReady(Unit));
    }

    [Fact]
    public void The_banner_is_a_bottom_strip_that_pays_when_loaded_and_shown()
    {
        var (net, events) = Create(AdNetworkSettings.Reliable);
        using var _ = net;
        Assert.Equal(0f, net.ReservedBannerHeight);
        net.CreateBanner("00000000000000c3", BannerPosition.BottomCenter);
        net.SetBannerBackgroundColor("00000000000000c3", new Engine.Rendering.RgbaColor(1, 1, 1, 0));
        // The strip's height is reserved from creation on, before the load has been waited for and
        // before the banner is shown.
        Assert.Equal(LocalAdNetwork.BannerHeight, net.ReservedBannerHeight);
        net.WaitForIdle(Wait);
        // Loading alone does not put the banner on screen; that takes ShowBanner.
        Assert.False(net.Banner!.Value.IsShowing);

        net.ShowBanner("00000000000000c3");
        Assert.True(net.WaitForIdle(Wait));

        Assert.True(net.Banner!.Value.IsShowing);
        Assert.Equal(0f, net.Banner.Value.Background.A);
        Assert.Equal(["banner loaded", "banner revenue"], Names(events));
    }

    [ExpectsLoggedErrors("a missing key is reported")]
    [Fact]
    public void Initialisation_needs_a_key_and_reports_once()
    {
        var (net, events) = Create(AdNetworkSettings.Reliable);
        using var _ = net;
        Log.Clear();
        // Without a key this call only logs the error. It raises no event, as the single init at
        // the end shows, and it does not stop a later call from succeeding.
        net.InitializeSdk();
        Assert.True(Log.Contains("no SDK key was set"));
        net.SetSdkKey("k");
        net.InitializeSdk();
        net.InitializeSdk();
        Assert.True(net.WaitForIdle(Wait));
        Assert.Equal(["init"], Names(events));
        Assert.True(net.IsInitialized);
    }

    [Fact]
    public void House_ads_time_themselves_by_the_game_clock()
    {
        // The network is built directly, not through Create, because Create would pass in a clock.
        // Left to its default it follows the time the host advances: 4.5 s is short of the 5 s
        // delay, and another 0.6 s makes 5.1 s.
        var host = new HeadlessHost();
        using var net = new LocalAdNetwork(AdNetworkSettings.Reliable with { InterstitialCloseAfterSeconds = 5 });
        net.LoadInterstitial(Unit);
        net.WaitForIdle(Wait);
        net.ShowInterstitial(Unit);
        host.Advance(4.5f);
        Assert.False(net.Showing!.CanClose);
        host.Advance(0.6f);
        Assert.True(net.Showing!.CanClose);
    }

    /// <summary>
    /// The allowed modes are the limit, or the full list where there is none, less the mode in
    /// play. In the second row the limit leaves Inkpath and Brimful, and playing Brimful leaves
    /// Inkpath alone.
    /// </summary>
    [Theory]
    [InlineData("Quench,Inkpath,Brimful", "", "Inkpath", "Quench,Brimful")]
    [InlineData("Quench,Inkpath,Brimful", "Inkpath,Brimful", "Brimful", "Inkpath")]
    [InlineData("Quench,Inkpath", "Inkpath", "Inkpath", "")]
    public void Ads_never_promote_the_mode_in_play(string promotions, string limit, string inPlay, string expected)
    {
        // The clock stands at 0 here, so a close delay of 0 is what lets CloseShowing succeed in
        // the loop.
        var (net, _) = Create(AdNetworkSettings.Reliable with { Promotions = promotions.Split(','), Seed = 3, InterstitialCloseAfterSeconds = 0 });
        using var _ = net;
        net.LimitPromotions(limit.Length == 0 ? null : limit.Split(','));
        var allowed = expected.Split(',');
        var seen = new HashSet<string>();

        // Loaded before the mode is entered: the loaded ad and the banner are redressed.
        net.LoadInterstitial(Unit);
        net.CreateBanner("b1", BannerPosition.BottomCenter);
        Assert.True(net.WaitForIdle(Wait));
        net.SetModeInPlay(inPlay);
        // A round shows the loaded ad, checks it and the banner, closes it and loads the next. The
        // wait at the end matters: showing before the load is done would fail and leave Showing
        // null. Twelve rounds give each allowed mode room to turn up, which the count after the
        // loop relies on.
        for (var i = 0; i < 12; i++)
        {
            net.ShowInterstitial(Unit);
            Assert.True(net.WaitForIdle(Wait));
            var shown = net.Showing!.Promotion;
            Assert.Contains(shown, allowed);
            Assert.Contains(net.Banner!.Value.Promotion, allowed);
            seen.Add(shown);
            Assert.True(net.CloseShowing());
            net.LoadInterstitial(Unit);
            net.CreateBanner("b1", BannerPosition.BottomCenter);
            Assert.True(net.WaitForIdle(Wait));
        }

        // Every other mode still gets its turn; leaving the mode lifts the rule.
        Assert.Equal(allowed.Length, seen.Count);
        net.SetModeInPlay(null);
        // Only the rule about the mode in play is lifted; a limit set earlier still binds the
        // banner.
        Assert.Contains(net.Banner!.Value.Promotion, limit.Length == 0 ? promotions.Split(',') : limit.Split(','));
    }

    [ExpectsLoggedErrors("the broken settings are reported")]
    [Fact]
    public void The_settings_file_in_the_assets_is_valid_and_a_broken_one_falls_back_to_defaults_with_a_message()
    {
        Log.Clear();
        // Reads the settings from the assets beside the test binaries. The log was cleared just
        // before, so the check for silence covers this load alone.
        var shipped = AdNetworkSettings.Load(Path.Combine(AppContext.BaseDirectory, "assets", GameServices.AdSettingsPath));
        Assert.Empty(shipped.Validate());
        Assert.False(Log.Contains("Ad network settings"));

        using var dir = new TempDir();
        // Two faults in one file: a rate outside 0 to 1, and a field whose name differs only in
        // case. Names are matched exactly, so fillrate is reported as unknown and its 0.5 does not
        // replace the rejected 2; the default applies.
        File.WriteAllText(dir.File("ads.json"), "{\"network\": {\"fillRate\": 2, \"fillrate\": 0.5}}");
        var broken = AdNetworkSettings.Load(dir.File("ads.json"));
        Assert.Equal(new AdNetworkSettings().FillRate, broken.FillRate);
        Assert.True(Log.Contains("fillRate must be between 0 and 1"));
        Assert.True(Log.Contains("unknown field \"fillrate\""));
    }
}
