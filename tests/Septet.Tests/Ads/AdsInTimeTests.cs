/*
 * Runs the ad countdown overlay in a headless game loop, stepping frames by hand instead of
 * waiting for real time. The first test follows text and visibility through the countdown; the
 * second checks that the instance belongs to the current loop.
 */
using Septet.Ads;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.UI;

namespace Septet.Tests.Ads;

public sealed class AdsInTimeTests
{
    [Fact]
    public void The_countdown_shows_two_then_one_for_a_second_each_then_hides_and_runs_its_action_once()
    {
        var host = new HeadlessHost();
        var overlay = new SceneObject("Overlay").AddComponent<AdsInTime>();
        var container = new SceneObject("Container");
        container.Transform.SetParent(overlay.Transform, false);
        overlay.Container = container;
        overlay.Label = container.AddComponent<Text>();
        // The first frame lets the overlay start, which registers the instance and hides the
        // container.
        host.Step();
        Assert.Same(overlay, AdsInTime.Instance);
        Assert.False(container.ActiveSelf);

        var ran = 0;
        overlay.OnShowInter(() => ran++);
        var seen = new List<string>();
        // At 60 frames a second, 120 frames cover both numbers and the other 30 would expose a
        // second run of the action.
        for (var frame = 0; frame < 150; frame++)
        {
            // Records a state only when it differs from the last, so seen lists changes, not
            // frames.
            if (seen.Count == 0 || seen[^1] != overlay.CountdownText + container.ActiveSelf)
            {
                seen.Add(overlay.CountdownText + container.ActiveSelf);
            }

            if (frame == 59)
            {
                Assert.Equal("Ad in 2!", overlay.CountdownText);
                Assert.Equal(0, ran);
            }

            if (frame == 119)
            {
                Assert.Equal("Ad in 1!", overlay.CountdownText);
                Assert.Equal("Ad in 1!", overlay.Label.Value);
                Assert.Equal(0, ran);
            }

            host.Step();
        }

        Assert.Equal(["Ad in 2!True", "Ad in 1!True", "Ad in 1!False"], seen);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void An_overlay_of_another_game_loop_is_not_the_instance()
    {
        _ = new HeadlessHost();
        _ = new SceneObject("Overlay").AddComponent<AdsInTime>();
        // The new host takes over as the current loop, leaving the first overlay behind.
        _ = new HeadlessHost();
        Assert.Null(AdsInTime.Instance);
    }
}
