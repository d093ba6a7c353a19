/*
 * Drives AdsManager through a fake ad SDK and checks which SDK calls and analytics events come
 * out, and in what order. AdsRig supplies the host, the fake SDK, reachability, lifecycle and
 * recorded analytics. SDK events are raised away from the main thread: some handlers act at once,
 * others are queued until Host.Step runs a frame while the network is reachable. Many tests
 * therefore check once before a step and once after it, and moving a Step call changes what they
 * prove.
 */
using Septet.Ads;
using Septet.Engine.Core;
using Septet.Platform;

namespace Septet.Tests.Ads;

public sealed class AdsManagerEventTests
{
    [Fact]
    public void Start_up_hands_over_the_key_then_sets_up_each_ad_in_order_once_initialised()
    {
        using var rig = new AdsRig(initialise: false);
        var s = AdsRig.TestSettings;
        Assert.Equal(["SetSdkKey", "InitializeSdk"], rig.Fake.Calls);
        Assert.Equal(s.SdkKey, rig.Fake.SdkKey);

        rig.Fake.RaiseInitialized();
        // Still only the two start-up calls: the initialised event queues the set-up, and the next
        // frame carries it out.
        Assert.Equal(2, rig.Fake.Calls.Count);
        rig.Host.Step();

        Assert.Equal(
            [
                "SetSdkKey", "InitializeSdk",
                $"LoadInterstitial {s.InterstitialId}",
                $"LoadRewardedAd {s.RewardedId}",
                $"CreateBanner {s.BannerId} BottomCenter",
                $"SetBannerBackgroundColor {s.BannerId} 1,1,1,0",
                $"LoadAppOpenAd {s.AppOpenId}",
                $"LoadAppOpenAd {s.AppOpenId}",
            ],
            rig.Fake.Calls);
        // Of these set-up calls, only the interstitial and rewarded loads are reported to
        // analytics.
        Assert.Equal([AnalyticsEvents.AdInterLoad, AnalyticsEvents.AdRewardRequest], rig.Analytics.Names);
        Assert.DoesNotContain(Log.Lines, l => l.Message.Contains(s.SdkKey, StringComparison.Ordinal));
    }

    [Fact]
    public void The_initial_set_up_waits_for_reachability()
    {
        using var rig = new AdsRig(initialise: false);
        rig.Reachability.IsReachable = false;
        // A thread of its own stands for the SDK's. Join makes sure that the event has been raised
        // before any frame runs, so the empty result below is not a matter of timing.
        var t = new Thread(rig.Fake.RaiseInitialized);
        t.Start();
        t.Join();
        rig.Host.Step(5);
        Assert.Equal(2, rig.Fake.Calls.Count);

        rig.Reachability.IsReachable = true;
        rig.Host.Step();
        Assert.Contains("LoadInterstitial " + AdsRig.TestSettings.InterstitialId, rig.Fake.Calls);
    }

    // Direct handlers only log and run on the SDK's thread; queued ones wait for a reachable frame.
    [Theory]
    [InlineData("InterstitialLoaded", AnalyticsEvents.AdInterLoaded, true)]
    [InlineData("InterstitialLoadFailed", AnalyticsEvents.AdInterFail, true)]
    [InlineData("InterstitialDisplayed", AnalyticsEvents.AdInterDisplayed, true)]
    [InlineData("InterstitialClicked", AnalyticsEvents.AdInterClick, true)]
    [InlineData("InterstitialDisplayFailed", AnalyticsEvents.AdInterLoad, false)]
    [InlineData("InterstitialHidden", AnalyticsEvents.AdsInterComplete, false)]
    [InlineData("InterstitialRevenuePaid", AnalyticsEvents.AdImpression, false)]
    [InlineData("RewardedLoaded", AnalyticsEvents.AdRewardOffer, false)]
    [InlineData("RewardedLoadFailed", AnalyticsEvents.AdRewardFail, false)]
    [InlineData("RewardedDisplayFailed", AnalyticsEvents.AdRewardDisplayFailed, false)]
    [InlineData("RewardedClicked", AnalyticsEvents.AdsRewardClick, false)]
    [InlineData("RewardedHidden", AnalyticsEvents.AdRewardRequest, false)]
    [InlineData("RewardedReceived", AnalyticsEvents.AdRewardComplete, false)]
    [InlineData("RewardedRevenuePaid", AnalyticsEvents.AdImpression, false)]
    [InlineData("BannerLoaded", AnalyticsEvents.AdBannerLoaded, false)]
    [InlineData("BannerRevenuePaid", AnalyticsEvents.AdImpression, false)]
    public void Each_event_is_handled_directly_or_on_the_main_thread_as_marked(string sdkEvent, string logged, bool direct)
    {
        using var rig = new AdsRig();
        // Drops what start-up logged. AdInterLoad and AdRewardRequest are among the expected names
        // and would otherwise be counted twice.
        rig.Analytics.Clear();
        rig.Reachability.IsReachable = false;

        rig.Fake.RaiseOffThread(sdkEvent);
        rig.Host.Step(3);
        // While unreachable, a direct handler has already logged once and a queued one has logged
        // nothing, even after three frames.
        Assert.Equal(direct ? 1 : 0, rig.Analytics.Count(logged));

        rig.Reachability.IsReachable = true;
        rig.Host.Step();
        // The count is one in both cases: the direct event is not logged again, and the queued one
        // runs a single time.
        Assert.Equal(1, rig.Analytics.Count(logged));
    }

    [Theory]
    [InlineData("RewardedDisplayed")]
    [InlineData("BannerLoadFailed")]
    [InlineData("BannerClicked")]
    public void Some_events_are_heard_but_do_nothing(string sdkEvent)
    {
        using var rig = new AdsRig();
        rig.Analytics.Clear();
        rig.Fake.RaiseOffThread(sdkEvent);
        rig.Host.Step(2);
        Assert.Empty(rig.Analytics.Names);
        // An empty queue shows that the event was not merely left waiting for a later frame.
        Assert.Equal(0, AdsManager.QueuedCount);
    }

    [Fact]
    public void Hiding_an_interstitial_starts_the_next_load_before_reporting_and_resets_the_timer()
    {
        using var rig = new AdsRig();
        // Lets the timer run up to about 12 seconds first, so that the small value at the end
        // proves a reset.
        rig.Host.Advance(12f);
        rig.Analytics.Clear();

        rig.Fake.RaiseOffThread("InterstitialHidden");
        // The log line is there before any frame has run, so it is written by the direct part of
        // the handler; the load and the report wait for the step.
        Assert.True(Log.Contains("Interstitial dismissed"));
        rig.Host.Step();

        Assert.Equal([AnalyticsEvents.AdInterLoad, AnalyticsEvents.AdsInterComplete], rig.Analytics.Names);
        Assert.True(rig.Manager.CountTime < 0.1f);
    }

    [Fact]
    public void Errors_are_reported_by_the_name_of_their_code_or_its_number()
    {
        using var rig = new AdsRig();
        rig.Fake.RaiseOffThread("InterstitialLoadFailed", error: new AdError(AdErrorCode.NetworkTimeout, "t"));
        // -7777 has no name among the error codes, so the number itself is reported as text.
        rig.Fake.RaiseOffThread("RewardedLoadFailed", error: new AdError(-7777, "odd"));
        rig.Host.Step();

        // Single also fails when the event was logged twice or not at all.
        Assert.Equal("NetworkTimeout", rig.Analytics.Events.Single(e => e.Name == AnalyticsEvents.AdInterFail).Text(AnalyticsEvents.ErrorMsg));
        Assert.Equal("-7777", rig.Analytics.Events.Single(e => e.Name == AnalyticsEvents.AdRewardFail).Text(AnalyticsEvents.ErrorMsg));
    }

    [Fact]
    public void Revenue_is_reported_with_its_six_parameters_in_order()
    {
        using var rig = new AdsRig();
        rig.Analytics.Clear();
        rig.Fake.RaiseOffThread("BannerRevenuePaid", new AdInfo("00000000000000c3", AdFormats.Banner, "House", 0.00042));
        rig.Host.Step();

        var e = Assert.Single(rig.Analytics.Events);
        Assert.Equal(AnalyticsEvents.AdImpression, e.Name);
        Assert.Equal(
            ["ad_platform=\"septet_local_ads\"", "ad_source=\"House\"", "ad_unit_name=\"00000000000000c3\"", "ad_format=\"BANNER\"", "value=0.00042", "currency=\"USD\""],
            e.Parameters.Select(p => p.ToString()));
        // The value is sent as a number, which is why it has no quotes in the list above while the
        // text parameters do.
        Assert.True(e.Parameters[4].IsNumber);
    }

    [Fact]
    public void A_loaded_banner_is_shown_on_every_load()
    {
        using var rig = new AdsRig();
        // Both events are raised before a frame runs, so this also shows that one step handles
        // more than one queued event and does not merge equal ones.
        rig.Fake.RaiseOffThread("BannerLoaded");
        rig.Fake.RaiseOffThread("BannerLoaded");
        rig.Host.Step();

        Assert.Equal(2, rig.Fake.Calls.Count(c => c == "ShowBanner " + AdsRig.TestSettings.BannerId));
        Assert.Equal(2, rig.Analytics.Count(AnalyticsEvents.AdBannerLoaded));
    }

    [Theory]
    [InlineData(true, "ShowAppOpenAd")]
    [InlineData(false, "LoadAppOpenAd")]
    public void Every_resume_shows_a_loaded_app_open_ad_or_loads_one(bool ready, string call)
    {
        using var rig = new AdsRig();
        rig.Fake.AppOpenReady = ready;
        // The fake has already recorded the start-up calls, so later checks skip this many.
        var before = rig.Fake.Calls.Count;

        rig.Lifecycle.SetPaused(true);
        // Pausing alone asks nothing of the SDK; the call comes on resume. No frame is stepped in
        // this test, so the manager reacts within SetPaused itself.
        Assert.Equal(before, rig.Fake.Calls.Count);
        rig.Lifecycle.SetPaused(false);
        rig.Lifecycle.SetPaused(true);
        rig.Lifecycle.SetPaused(false);

        Assert.Equal([$"{call} {AdsRig.TestSettings.AppOpenId}", $"{call} {AdsRig.TestSettings.AppOpenId}"], rig.Fake.Calls.Skip(before));
    }

    [Fact]
    public void A_hidden_app_open_ad_loads_the_next_one_on_the_sdk_thread()
    {
        using var rig = new AdsRig();
        // Unreachable and without a step, a queued handler could not run, so the load found below
        // must have been made directly in the event.
        rig.Reachability.IsReachable = false;
        var before = rig.Fake.Calls.Count;
        rig.Fake.RaiseOffThread("AppOpenHidden");
        Assert.Equal("LoadAppOpenAd " + AdsRig.TestSettings.AppOpenId, rig.Fake.Calls[before]);
    }

    [Fact]
    public void The_first_controller_stays_the_instance_and_survives_scene_loads()
    {
        using var rig = new AdsRig();
        rig.Host.Loop.Scenes.RegisterCodeScene("Empty", () => { });
        // A second manager in the same loop has to destroy itself and leave the first in place.
        var second = new SceneObject("Second").AddComponent<AdsManager>();
        rig.Host.Step();

        Assert.True(second.IsDestroyed);
        Assert.Same(rig.Manager, AdsManager.Instance);

        rig.Host.LoadScene("Empty");
        rig.Host.Step();
        Assert.False(rig.Manager.IsDestroyed);
        Assert.Same(rig.Manager, AdsManager.Instance);
        // Start-up already made these two calls, so the total stays at two only if neither the
        // second manager nor the scene load starts the SDK again.
        Assert.Equal(2, rig.Fake.Calls.Count(c => c is "SetSdkKey" or "InitializeSdk"));
    }

    [ExpectsLoggedErrors("the invalid settings are reported")]
    [Fact]
    public void Invalid_build_settings_turn_ads_off_with_a_clear_message_that_never_shows_the_key()
    {
        // Breaks the key's form twice: it is 48 characters long instead of 86, and it contains
        // hyphens.
        var secret = "Bad-key-" + new string('s', 40);
        // Set before the manager is created, so that it starts with the invalid settings.
        AdBuildSettings.Current = AdsRig.TestSettings with { SdkKey = secret, RewardedId = "NOT-HEX" };
        var host = new Engine.Hosting.HeadlessHost();
        var sdk = new FakeAdSdk();
        GameServices.Current = new GameServices { AdSdk = sdk };
        Log.Clear();
        var manager = new SceneObject("AdsManager").AddComponent<AdsManager>();
        host.Step();
        // Asking for an ad and destroying the manager must both work while ads are off, without a
        // call reaching the SDK.
        manager.OnShowReward(() => { });
        SceneObject.Destroy(manager.SceneObject);
        host.Step();
        // The settings are static and shared with other tests, so they are put back before the
        // assertions, where a failure would end the test early.
        AdBuildSettings.Current = AdsRig.TestSettings;

        Assert.True(manager.IsDisabled);
        Assert.Empty(sdk.Calls);
        Assert.True(Log.Contains("sdkKey must be 86 letters, digits or underscores"));
        Assert.True(Log.Contains("rewardedId must be 16 lower-case hexadecimal digits"));
        Assert.DoesNotContain(Log.Lines, l => l.Message.Contains(secret, StringComparison.Ordinal));
        // The record's own text must leave the key out as well, since settings may be logged as a
        // whole.
        Assert.DoesNotContain(secret, (AdsRig.TestSettings with { SdkKey = secret }).ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_build_settings_have_the_forms_the_sdk_needs()
    {
        // Loads the real settings file from the build output; Validate returns the list of faults,
        // so empty means that the forms are right.
        var shipped = AdBuildSettings.Load(Path.Combine(AppContext.BaseDirectory, "assets", GameServices.AdSettingsPath));
        Assert.Empty(shipped.Validate());
    }
}
