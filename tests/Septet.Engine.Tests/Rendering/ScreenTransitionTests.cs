/*
 * Checks the screen transition's timing, its midpoint action, its coverage curve and its place in
 * the draw order. Play starts a run, advancing the host moves Progress from 0 to 1, and the action
 * fires when the screen is fully covered. The curve tests call the static CoverageAt and need no
 * scene, while the drawing test looks for the transition's quads among the recorded calls.
 */
using Septet.Engine.Rendering;

namespace Septet.Engine.Tests.Rendering;

public class ScreenTransitionTests
{
    [Fact]
    public void Progress_runs_over_the_duration_with_the_midpoint_action_once_at_half_time()
    {
        var scene = new RenderTestScene();
        var transition = scene.Host.Loop.RequireService<ScreenTransition>();
        var calls = 0;
        var coveredAtCall = 0f;
        transition.Play(() =>
        {
            calls++;
            // Coverage is captured inside the action because later frames in the same Advance
            // could already have changed it.
            coveredAtCall = transition.Coverage;
        });

        scene.Host.Advance(0.25f);
        Assert.True(transition.IsPlaying);
        // Progress equals elapsed seconds here, so the default duration is one second; two
        // decimals leave room for whole frame steps.
        Assert.Equal(0.25f, transition.Progress, 2);
        Assert.Equal(0, calls);

        // The total is now 0.52 s, just past the midpoint, so the action must have run once with
        // the screen fully covered.
        scene.Host.Advance(0.27f);
        Assert.Equal(1, calls);
        Assert.Equal(1f, coveredAtCall, 3);

        // At about 1.02 s the run is over: coverage returns to 0 and the action must not run
        // again.
        scene.Host.Advance(0.5f);
        Assert.False(transition.IsPlaying);
        Assert.Equal(1, calls);
        Assert.Equal(0f, transition.Coverage);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 0f)]
    public void The_screen_is_clear_at_both_ends_and_covered_at_the_midpoint(float progress, float coverage) =>
        Assert.Equal(coverage, ScreenTransition.CoverageAt(progress, 0.3f), 3);

    [Fact]
    public void Coverage_grows_then_shrinks()
    {
        var previous = 0f;
        for (var p = 0.05f; p <= 0.5f; p += 0.05f)
        {
            var c = ScreenTransition.CoverageAt(p, 0.3f);
            // Equal neighbours are accepted, so the curve may level off but must not dip.
            Assert.True(c >= previous);
            previous = c;
        }

        // The last rising sample stays in previous, so the first falling sample is compared with
        // it across the midpoint.
        for (var p = 0.55f; p <= 1f; p += 0.05f)
        {
            var c = ScreenTransition.CoverageAt(p, 0.3f);
            Assert.True(c <= previous);
            previous = c;
        }
    }

    [Fact]
    public void It_draws_above_everything_only_while_playing()
    {
        var scene = new RenderTestScene();
        var transition = scene.Host.Loop.RequireService<ScreenTransition>();
        scene.Host.Loop.RequireService<OverlayDrawers>().Add(new TopOverlay());

        scene.Host.Step();
        Assert.DoesNotContain(scene.Backend.Calls, c => c.Kind == "quad");

        transition.Play(null);
        // 0.3 s falls inside the one second run, so the transition is still playing when the calls
        // are read.
        scene.Host.Advance(0.3f);
        var kinds = scene.Backend.Calls.Select(c => c.Kind).ToList();
        Assert.Contains("quad", kinds);
        Assert.True(kinds.IndexOf("text:ui") < kinds.IndexOf("quad"));
    }

    [Fact]
    public void Replaying_before_the_midpoint_still_runs_the_first_midpoint_action()
    {
        var scene = new RenderTestScene();
        var transition = scene.Host.Loop.RequireService<ScreenTransition>();
        var first = 0;
        var second = 0;
        transition.Play(() => first++);
        scene.Host.Advance(0.2f);
        transition.Play(() => second++);
        // No time has passed since the second Play, so the replay itself ran the pending first
        // action rather than dropping it.
        Assert.Equal(1, first);
        // 0.6 s takes the new run past its own midpoint at 0.5 s but not to its end.
        scene.Host.Advance(0.6f);
        Assert.Equal(1, second);
    }

    private sealed class TopOverlay : IOverlayDrawer
    {
        public int Order => OverlayDrawers.AdOrder;

        public void Draw(IRenderBackend backend) => backend.DrawText(backend.DefaultFont, "ui", default, 10f, RgbaColor.White);
    }
}
