/*
 * Plays the rewarded flow of AdsManager from request to payment with LocalAdNetwork behind it.
 * Loads finish on the network's own threads, so tests use StepUntil or Settle to wait for them,
 * while watching time passes only when the host is advanced. CloseShowing tells whether the ad
 * could be closed, and the events that follow are drained in later frames, where the pending
 * action is paid or dropped. Analytics events serve as the record of what the manager did.
 */
using Septet.Ads;
using Septet.Platform;
using Septet.Shell;

namespace Septet.Tests.Ads;

/// <summary>The rewarded flow against the real local network: asynchronous loads, a house ad to watch and close.</summary>
public sealed class AdsManagerRewardTests
{
    /// <summary>
    /// The defaults load within 10 to 20 ms, allow closing after 5 seconds and earn the reward at
    /// 15. Tests that pass their own settings replace all of these.
    /// </summary>
    private static LocalAdNetwork Network(AdNetworkSettings? settings = null) =>
        new(settings ?? AdNetworkSettings.Reliable with { LoadLatencySeconds = (0.01, 0.02), RewardedDurationSeconds = 15, RewardedCloseAfterSeconds = 5 });

    /// <summary>
    /// Returns only when a rewarded ad is loaded, so the caller's first OnShowReward shows it at
    /// once. The caller disposes the rig.
    /// </summary>
    private static AdsRig Started(LocalAdNetwork network)
    {
        var rig = new AdsRig(network);
        rig.StepUntil(() => network.IsRewardedAdReady(AdsRig.TestSettings.RewardedId), "the first rewarded ad");
        return rig;
    }

    [Fact]
    public void Only_the_action_of_the_latest_request_is_paid_and_only_once()
    {
        // The fixed 0.2 second load is slow enough for the first request below to arrive while the
        // ad is still loading.
        var network = Network(AdNetworkSettings.Reliable with { LoadLatencySeconds = (0.2, 0.2), RewardedDurationSeconds = 15 });
        using var rig = new AdsRig(network);
        rig.StepUntil(() => rig.Analytics.Count(AnalyticsEvents.AdRewardRequest) == 1, "the first rewarded load");
        var paid = new List<string>();

        rig.Manager.OnShowReward(() => paid.Add("first"));
        Assert.Null(network.Showing);
        // One request came from start-up and one from asking while no ad was ready.
        Assert.Equal(2, rig.Analytics.Count(AnalyticsEvents.AdRewardRequest));

        rig.StepUntil(() => network.IsRewardedAdReady(AdsRig.TestSettings.RewardedId), "the rewarded ad");
        // This replaces the action still pending from the first call, so a later reward cannot pay
        // both.
        rig.Manager.OnShowReward(() => paid.Add("latest"));
        Assert.NotNull(network.Showing);
        // Exactly the ad's full duration, so the reward is earned when it closes.
        rig.Host.Advance(15f);
        Assert.True(network.CloseShowing());
        rig.Settle();

        Assert.Equal(["latest"], paid);
        Assert.Equal(1, rig.Analytics.Count(AnalyticsEvents.AdRewardComplete));
        Assert.False(rig.Manager.HasPendingReward);
    }

    [Fact]
    public void Closing_a_rewarded_ad_early_pays_nothing_and_loads_the_next()
    {
        var network = Network();
        using var rig = Started(network);
        var paid = 0;
        rig.Manager.OnShowReward(() => paid++);
        var loads = rig.Analytics.Count(AnalyticsEvents.AdRewardRequest);

        rig.Host.Advance(2f);
        // After 2 seconds the close is refused. At 2 + 4 = 6 it is past the 5 second mark and
        // allowed, yet still short of the 15 that earn the reward.
        Assert.False(network.CloseShowing());
        rig.Host.Advance(4f);
        Assert.True(network.CloseShowing());
        rig.Settle();

        Assert.Equal(0, paid);
        Assert.Equal(0, rig.Analytics.Count(AnalyticsEvents.AdRewardComplete));
        // Closing starts exactly one new load, and by the end of Settle that ad is ready.
        Assert.Equal(loads + 1, rig.Analytics.Count(AnalyticsEvents.AdRewardRequest));
        Assert.True(network.IsRewardedAdReady(AdsRig.TestSettings.RewardedId));
    }

    [Fact]
    public void Asking_while_none_is_loaded_requests_one_shows_nothing_and_pays_nothing()
    {
        // A fill rate of zero makes every load end in NoFill.
        var network = Network(AdNetworkSettings.Reliable with { FillRate = 0 });
        using var rig = new AdsRig(network);
        // The load made at start-up has to fail before the log is cleared, or its events would mix
        // with those of the request under test.
        rig.Settle();
        rig.Analytics.Clear();
        var paid = 0;

        rig.Manager.OnShowReward(() => paid++);
        rig.Settle();

        // The comparison is exact, so an immediate retry after the failure would also break it.
        Assert.Equal([AnalyticsEvents.AdRewardRequest, AnalyticsEvents.AdRewardFail], rig.Analytics.Names);
        Assert.Equal("NoFill", rig.Analytics.Events[1].Text(AnalyticsEvents.ErrorMsg));
        Assert.Null(network.Showing);
        Assert.Equal(0, paid);
    }

    [Fact]
    public void Offline_the_reward_waits_and_is_paid_once_the_connection_returns()
    {
        var network = Network();
        using var rig = Started(network);
        var paid = 0;
        rig.Manager.OnShowReward(() => paid++);
        rig.Host.Advance(15f);

        // The connection drops after the ad was watched but before it closes, so the events that
        // lead to payment stay in the queue.
        rig.Reachability.IsReachable = false;
        Assert.True(network.CloseShowing());
        rig.Settle();
        // Stepping for longer must not release them; only reachability does.
        rig.Host.Advance(3f);
        Assert.Equal(0, paid);
        Assert.True(AdsManager.QueuedCount > 0);

        rig.Reachability.IsReachable = true;
        // One frame after the connection returns is enough to drain the queue and pay.
        rig.Host.Step();
        Assert.Equal(1, paid);
        Assert.Equal(1, rig.Analytics.Count(AnalyticsEvents.AdRewardComplete));
    }

    [Fact]
    public void A_skip_logs_the_show_then_completion_skip_and_reward_complete_in_that_order()
    {
        var network = Network();
        using var rig = Started(network);
        rig.Analytics.Clear();

        // The action logs two events of its own, which mark the moment of payment within the
        // manager's events.
        rig.Manager.OnShowReward(() =>
        {
            AnalyticsEvents.LogModeLevel(rig.Analytics, AnalyticsEvents.LevelComplete, GameMode.Twistoff, 2);
            AnalyticsEvents.LogModeLevel(rig.Analytics, AnalyticsEvents.SkipLevel, GameMode.Twistoff, 2);
        });
        rig.Settle();
        rig.Host.Advance(15f);
        network.CloseShowing();
        rig.Settle();

        var names = rig.Analytics.Names.ToList();
        string[] order = [AnalyticsEvents.AdsRewardShow, AnalyticsEvents.LevelComplete, AnalyticsEvents.SkipLevel, AnalyticsEvents.AdRewardComplete];
        var at = order.Select(n => names.IndexOf(n)).ToArray();
        // IndexOf gives -1 for a missing name, and a leading -1 would still pass the order check
        // below, so presence is checked first.
        Assert.All(at, i => Assert.True(i >= 0, string.Join(", ", names)));
        Assert.Equal(at.Order(), at);
        Assert.Equal(AnalyticsEvents.AdsRewardShow, names[0]);
        // The two level events and the reward completion must be neighbours. The impression and
        // the next load may fall elsewhere, so they are only checked for presence.
        Assert.Equal(at[2], at[1] + 1);
        Assert.Equal(at[3], at[2] + 1);
        Assert.Contains(AnalyticsEvents.AdImpression, names);
        Assert.Contains(AnalyticsEvents.AdRewardRequest, names);

        var complete = rig.Analytics.Events[at[1]];
        Assert.Equal("Twistoff", complete.Text(AnalyticsEvents.Mode));
        Assert.Equal("2", complete.Text(AnalyticsEvents.Level));
    }
}
