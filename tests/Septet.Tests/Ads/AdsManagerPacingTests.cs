/*
 * Checks how AdsManager paces interstitials, using a headless rig and an SDK whose readiness the
 * test sets. Each test moves the host's clock, calls OnShowIntertial and then reads the timer
 * (CountTime), the required gap (CappingInters), the overlay and the recorded calls. An accepted
 * request changes the timer and the gap at once, but the ad is shown only when the overlay's
 * two-second countdown ends. A test must therefore advance the host again after the request before
 * it can expect a show.
 */
using Septet.Ads;

namespace Septet.Tests.Ads;

public sealed class AdsManagerPacingTests
{
    /// <summary>
    /// The gap starts at 25 seconds, so 24.9 is refused just below the limit and 30 is accepted.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]
    [InlineData(24.9f, false)]
    [InlineData(30f, true)]
    public void A_level_start_shows_an_interstitial_only_once_the_first_gap_has_passed(float startAt, bool shown)
    {
        using var rig = new AdsRig();
        rig.Fake.InterstitialReady = true;
        // Building the rig has already stepped frames, so only the remainder is advanced and the
        // timer lands on startAt instead of past it.
        rig.Host.Advance(startAt - rig.Manager.CountTime);

        rig.Manager.OnShowIntertial();
        rig.Host.Advance(2.05f);

        Assert.Equal(shown, rig.Fake.Calls.Contains("ShowInterstitial " + AdsRig.TestSettings.InterstitialId));
        // An accepted request shortens the gap from 25 to 24, while a refused one leaves it alone.
        Assert.Equal(shown ? 24f : 25f, rig.Manager.CappingInters);
        Assert.Equal(shown ? 1 : 0, rig.Analytics.Count(AnalyticsEvents.AdInterShow));
    }

    [Fact]
    public void The_countdown_runs_two_seconds_before_the_interstitial_shows()
    {
        using var rig = new AdsRig();
        rig.Fake.InterstitialReady = true;
        rig.Host.Advance(26f);

        rig.Manager.OnShowIntertial();
        Assert.Equal(0f, rig.Manager.CountTime);
        Assert.Equal("Ad in 2!", rig.Overlay!.CountdownText);
        Assert.True(rig.Overlay.Container!.ActiveSelf);

        // With 0.1 seconds left the text still reads 1, so the countdown never displays a zero
        // here before the ad.
        rig.Host.Advance(1.9f);
        Assert.Equal("Ad in 1!", rig.Overlay.CountdownText);
        Assert.Equal(0, rig.Analytics.Count(AnalyticsEvents.AdInterShow));

        // 1.9 + 0.15 = 2.05 seconds, just past the end of the countdown.
        rig.Host.Advance(0.15f);
        Assert.False(rig.Overlay.Container.ActiveSelf);
        Assert.Equal(1, rig.Analytics.Count(AnalyticsEvents.AdInterShow));
    }

    [Fact]
    public void The_gap_shrinks_by_a_second_per_accepted_request_and_stops_at_ten()
    {
        using var rig = new AdsRig();
        var expected = 25f;
        for (var i = 0; i < 20; i++)
        {
            // The gap counts from the show at the countdown's end, two seconds after the request.
            rig.Host.Advance(2f + expected + 0.1f);
            // The fake clears its ready flag on each show, so every round has to load the ad
            // again.
            rig.Fake.InterstitialReady = true;
            rig.Manager.OnShowIntertial();
            // The 15th request brings 25 down to 10, and the last five rounds check that it stays
            // there.
            expected = Math.Max(expected - 1f, 10f);
            Assert.Equal(expected, rig.Manager.CappingInters);
        }

        // Each round's show happens during the next round's advance, so the 20th needs this extra
        // time; without it only 19 would be counted.
        rig.Host.Advance(2.1f);
        Assert.Equal(20, rig.Analytics.Count(AnalyticsEvents.AdInterShow));
    }

    [Fact]
    public void A_request_without_a_loaded_interstitial_changes_nothing_and_starts_no_load()
    {
        using var rig = new AdsRig();
        rig.Host.Advance(30f);
        // Start-up may already have logged loads, so the test compares with this count instead of
        // expecting zero.
        var loadsBefore = rig.Analytics.Count(AnalyticsEvents.AdInterLoad);

        rig.Manager.OnShowIntertial();

        // The refused request must not restart the timer: the 30 seconds already waited still
        // count.
        Assert.True(rig.Manager.CountTime >= 30f);
        Assert.Equal(25f, rig.Manager.CappingInters);
        Assert.False(rig.Overlay!.IsCounting);
        Assert.Equal(loadsBefore, rig.Analytics.Count(AnalyticsEvents.AdInterLoad));
    }

    [Fact]
    public void Without_the_overlay_an_accepted_request_still_resets_the_pacing_but_shows_nothing()
    {
        // With no AdsInTime in the scene nothing runs the countdown, and the show that follows its
        // end does not come either.
        using var rig = new AdsRig(overlay: false);
        rig.Fake.InterstitialReady = true;
        rig.Host.Advance(30f);

        rig.Manager.OnShowIntertial();
        // Three seconds is longer than the countdown, so a delayed show would be caught too.
        rig.Host.Advance(3f);

        Assert.Equal(24f, rig.Manager.CappingInters);
        Assert.DoesNotContain(rig.Fake.Calls, c => c.StartsWith("ShowInterstitial", StringComparison.Ordinal));
    }

    [Fact]
    public void A_rewarded_ad_resets_the_timer_so_leaving_right_after_a_hint_shows_no_interstitial()
    {
        using var rig = new AdsRig();
        rig.Fake.InterstitialReady = true;
        rig.Fake.RewardedReady = true;
        // 40 seconds is well over the gap, so only a reset by the rewarded ad can explain the
        // refusal below.
        rig.Host.Advance(40f);

        rig.Manager.OnShowReward(() => { });
        Assert.Equal(1, rig.Analytics.Count(AnalyticsEvents.AdsRewardShow));
        // The timer now holds about 5 seconds, short of the 25 required.
        rig.Host.Advance(5f);
        rig.Manager.OnShowIntertial();

        Assert.False(rig.Overlay!.IsCounting);
        Assert.Equal(25f, rig.Manager.CappingInters);
    }

    [Fact]
    public void The_countdown_end_without_a_loaded_interstitial_starts_a_load_instead()
    {
        using var rig = new AdsRig();
        rig.Fake.InterstitialReady = true;
        rig.Host.Advance(30f);
        rig.Manager.OnShowIntertial();
        // The ad goes away after the request was accepted. Readiness is looked at again when the
        // countdown ends, and that second look is what this test covers.
        rig.Fake.InterstitialReady = false;
        var loads = rig.Analytics.Count(AnalyticsEvents.AdInterLoad);

        rig.Host.Advance(2.1f);

        Assert.Equal(loads + 1, rig.Analytics.Count(AnalyticsEvents.AdInterLoad));
        Assert.Equal(0, rig.Analytics.Count(AnalyticsEvents.AdInterShow));
    }
}
