/*
 * Exercises the queue through which AdsManager moves work from other threads to the main thread.
 * Actions arrive either directly through Enqueue or as SDK events raised by the fake, and they run
 * when the host steps a frame while the network is reachable. The tests check order, thread,
 * failure isolation and that nothing is lost or repeated under load. QueuedCount is static, so the
 * exact counts rely on no other rig leaving work behind.
 */
using Septet.Ads;
using Septet.Platform;

namespace Septet.Tests.Ads;

public sealed class AdsManagerQueueTests
{
    [Fact]
    public void Work_queued_from_other_threads_runs_on_the_main_thread_in_order_and_only_while_reachable()
    {
        using var rig = new AdsRig();
        var main = Environment.CurrentManagedThreadId;
        var ran = new List<(int Seq, int Thread)>();
        // Offline from the start, so all 50 actions pile up before the first one may run.
        rig.Reachability.IsReachable = false;

        var worker = new Thread(() =>
        {
            for (var i = 0; i < 50; i++)
            {
                // A for loop has one variable shared by its closures; without this copy, actions
                // run after the loop would all record 50.
                var seq = i;
                rig.Manager.Enqueue(() => ran.Add((seq, Environment.CurrentManagedThreadId)));
            }
        });
        worker.Start();
        // The list has no lock. It is touched only by the queued actions, which run while the main
        // thread steps.
        worker.Join();
        rig.Host.Step(10);
        Assert.Empty(ran);
        Assert.Equal(50, AdsManager.QueuedCount);

        rig.Reachability.IsReachable = true;
        rig.Host.Step();
        // Comparing the whole sequence catches a lost, repeated or reordered action, and a single
        // frame has to drain all 50.
        Assert.Equal(Enumerable.Range(0, 50), ran.Select(r => r.Seq));
        Assert.All(ran, r => Assert.Equal(main, r.Thread));
        Assert.Equal(0, AdsManager.QueuedCount);
    }

    [ExpectsLoggedErrors("the failing handler is reported")]
    [Fact]
    public void A_failing_handler_does_not_stop_the_ones_after_it()
    {
        using var rig = new AdsRig();
        var ran = 0;
        rig.Manager.Enqueue(() => throw new InvalidOperationException("boom"));
        rig.Manager.Enqueue(() => ran++);
        // Both actions run in this one frame, so the exception has to be caught around each action
        // and not around the whole drain.
        rig.Host.Step();
        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_reward_action_that_asks_for_another_rewarded_ad_keeps_that_new_request()
    {
        using var rig = new AdsRig();
        var second = 0;
        // The inner request is made while the outer action is being paid. If the pending action
        // were cleared after the call instead of before it, the new request would be wiped out.
        rig.Manager.OnShowReward(() => rig.Manager.OnShowReward(() => second++));
        // No rewarded ad is ready in the fake, so nothing is shown; the raised event alone stands
        // for the earned reward.
        rig.Fake.RaiseOffThread("RewardedReceived");
        rig.Host.Step();
        Assert.True(rig.Manager.HasPendingReward);

        rig.Fake.RaiseOffThread("RewardedReceived");
        rig.Host.Step();
        Assert.Equal(1, second);
        Assert.False(rig.Manager.HasPendingReward);
    }

    [Fact]
    public void Thousands_of_events_from_several_threads_at_once_are_each_handled_once_in_each_threads_order()
    {
        const int threads = 8;
        const int perThread = 1500;
        using var rig = new AdsRig();
        // Drops what start-up logged, so the totals below come from the workers alone.
        rig.Analytics.Clear();
        // Holds the workers until all eight have arrived, so that their events really overlap.
        var start = new Barrier(threads);
        var workers = new Thread[threads];
        for (var t = 0; t < threads; t++)
        {
            var id = t;
            workers[t] = new Thread(() =>
            {
                start.SignalAndWait();
                for (var i = 0; i < perThread; i++)
                {
                    // The revenue carries who sent it and when, so losses, repeats and reordering show.
                    var info = new AdInfo("unit", AdFormats.Rewarded, $"t{id}", (id * perThread) + i);
                    rig.Fake.Raise(i % 3 == 0 ? "InterstitialRevenuePaid" : i % 3 == 1 ? "RewardedRevenuePaid" : "BannerRevenuePaid", info);
                    // True for i = 0, 100, ... 1400, which gives 15 clicks per thread and 120 in
                    // all.
                    if (i % 100 == 0)
                    {
                        rig.Fake.Raise("RewardedClicked");
                    }
                }
            });
            workers[t].Start();
        }

        // The main thread drains while the workers are still raising.
        while (workers.Any(w => w.IsAlive))
        {
            rig.Host.Step();
        }

        // A worker can raise its last events after the final drain in the loop, so one more frame
        // is needed once all have ended.
        rig.Host.Step();

        var impressions = rig.Analytics.Events.Where(e => e.Name == AnalyticsEvents.AdImpression).ToList();
        Assert.Equal(threads * perThread, impressions.Count);
        // The revenue is read by its position among the event's parameters. The values are whole
        // numbers below 12000, so the cast loses nothing.
        var values = impressions.Select(e => (int)e.Parameters[4].Number).ToList();
        Assert.Equal(threads * perThread, values.Distinct().Count());
        for (var t = 0; t < threads; t++)
        {
            // Integer division recovers the sender: thread 3 at i = 7 sends 3 * 1500 + 7 = 4507,
            // and 4507 / 1500 = 3.
            var fromThread = values.Where(v => v / perThread == t).ToList();
            // Only the order within one thread is promised; events of different threads may
            // interleave freely.
            Assert.Equal(fromThread.Order(), fromThread);
        }

        Assert.Equal(threads * (perThread / 100), rig.Analytics.Count(AnalyticsEvents.AdsRewardClick));
        Assert.Equal(0, AdsManager.QueuedCount);
    }
}
