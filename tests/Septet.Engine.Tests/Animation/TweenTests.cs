/*
 * Checks tween timing, easing, loops, callbacks, ownership and the kinds of target that can be
 * driven. A test builds a HeadlessHost, creates objects, starts tweens through extension calls or
 * Tween.To, and steps the host, whose loop advances them. Nothing hands the host to a tween, so it
 * has to exist before the objects and tweens do. A frame lasts a sixtieth of a second, so the
 * usual 0.5 s tween takes 30 frames and is halfway after 15, which is where most expected numbers
 * come from.
 */
using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Rendering;
using Septet.Engine.UI;

namespace Septet.Engine.Tests.Animation;

public class TweenTests
{
    /// <summary>
    /// The tween runs from 0 to 10 over 30 frames. At frame 15 progress is 0.5: ease-out gives 1 -
    /// 0.5² = 0.75, so 7.5, and ease-in gives 0.5² = 0.25, so 2.5. Six frames are a fifth of the
    /// way, so linear gives 2.
    /// </summary>
    [Theory]
    [InlineData(null, 15, 7.5f)] // the default ease is ease-out quadratic
    [InlineData(Ease.Linear, 15, 5f)]
    [InlineData(Ease.InQuad, 15, 2.5f)]
    [InlineData(Ease.Linear, 6, 2f)]
    [InlineData(Ease.Linear, 30, 10f)]
    public void A_half_second_tween_has_the_eased_value_at_each_sixtieth_frame(Ease? ease, int frames, float expected)
    {
        var host = new HeadlessHost();
        var t = new SceneObject("a").Transform;
        var tween = t.TweenLocalMoveX(10f, 0.5f);
        // A null ease leaves SetEase uncalled, so that row measures the tween's built-in default.
        if (ease != null)
        {
            tween.SetEase(ease.Value);
        }

        host.Step(frames);
        Assert.Equal(expected, t.LocalPosition.X, 4);
    }

    [Fact]
    public void A_tween_ends_exactly_on_its_last_frame_and_completes_after_the_final_value_is_applied()
    {
        var host = new HeadlessHost();
        var t = new SceneObject("a").Transform;
        var seen = new List<string>();
        var tween = t.TweenMove(new Vector3(3f, -4f, 0f), 0.5f)
            .OnUpdate(() => seen.Add("update"))
            .OnComplete(() => seen.Add($"complete at {t.Position.X},{t.Position.Y}"));

        // One frame short of the end the tween must still be running, so finishing early through
        // rounding would fail here.
        host.Step(29);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsComplete);

        host.Step();
        // Compared without tolerance: the last frame has to write the end value itself, not an
        // interpolation close to it.
        Assert.Equal(new Vector3(3f, -4f, 0f), t.Position);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);
        // OnUpdate runs once per frame including the last, and the completion entry comes after
        // that thirtieth update.
        Assert.Equal(30, seen.Count(s => s == "update"));
        Assert.Equal("complete at 3,-4", seen[^1]);

        // Extra frames after the end must not raise the completion again.
        host.Step(10);
        Assert.Single(seen, s => s.StartsWith("complete", StringComparison.Ordinal));
    }

    [Fact]
    public void Tweens_finishing_in_one_frame_complete_in_creation_order_and_a_chained_tween_starts_next_frame()
    {
        var host = new HeadlessHost();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var order = new List<string>();
        Tween? chained = null;
        // The tween on b is created first although a was constructed first, so the expected order
        // shows that tween creation decides, not object creation.
        b.TweenLocalMoveY(1f, 0.1f).OnComplete(() => order.Add("b"));
        a.TweenLocalMoveY(1f, 0.1f).OnComplete(() =>
        {
            order.Add("a");
            // Started inside a callback of frame 6, this tween must first move in frame 7. After
            // 15 more frames Y is 1 + 15/30 = 1.5; had it also advanced in the frame that created
            // it, Y would be about 1.533.
            chained = a.TweenLocalMoveY(2f, 0.5f).SetEase(Ease.Linear);
        });

        host.Step(6);
        Assert.Equal(["b", "a"], order);
        Assert.Equal(1f, a.LocalPosition.Y);

        host.Step(15);
        Assert.Equal(1.5f, a.LocalPosition.Y, 4);
        Assert.True(chained!.IsActive);
    }

    [Fact]
    public void The_start_value_is_read_at_creation_or_when_the_delay_ends()
    {
        var host = new HeadlessHost();
        var t = new SceneObject("a").Transform;

        // No delay: moving the object before the first frame does not change where the tween starts.
        t.TweenLocalMoveX(10f, 0.5f).SetEase(Ease.Linear);
        // The start was captured as 0, so halfway gives 5. Reading it at the first frame would
        // start from 100 and give 55.
        t.LocalPosition = new Vector3(100f, 0f, 0f);
        host.Step(15);
        Assert.Equal(5f, t.LocalPosition.X, 4);
        // Finishes the first tween, so that it no longer writes X when the delayed case begins.
        host.Step(15);

        // With a delay nothing moves until it ends, and the tween starts from wherever the object is then.
        t.LocalPosition = Vector3.Zero;
        t.TweenLocalMoveX(10f, 0.5f).SetDelay(0.25f).SetEase(Ease.Linear);
        // The delay lasts 15 frames. Ten of them pass before the object is moved to 2 and five
        // after, so the start is read as 2; halfway is then 2 + 8 × 0.5 = 6.
        host.Step(10);
        Assert.Equal(0f, t.LocalPosition.X);
        t.LocalPosition = new Vector3(2f, 0f, 0f);
        host.Step(5);
        Assert.Equal(2f, t.LocalPosition.X, 4);
        host.Step(15);
        Assert.Equal(6f, t.LocalPosition.X, 4);
        host.Step(15);
        Assert.Equal(10f, t.LocalPosition.X);
    }

    [Fact]
    public void Destroying_the_target_mid_tween_kills_it_silently()
    {
        var host = new HeadlessHost();
        // The log is shared static state, so it is emptied first for the check that no error was
        // written while the tweens died.
        Log.Clear();
        var obj = new SceneObject("a");
        var swatch = obj.AddComponent<Swatch>();
        var other = new SceneObject("b").AddComponent<Swatch>();
        var called = 0;
        var move = obj.Transform.TweenLocalMoveX(10f, 0.5f).OnComplete(() => called++);
        var fade = swatch.TweenFade(0f, 0.5f).OnComplete(() => called++);
        var fill = other.TweenFill(1f, 0.5f).OnComplete(() => called++);
        host.Step(10);

        // Covers both routes: destroying a whole object ends the tweens on its transform and on
        // its component, and destroying only a component ends its own.
        SceneObject.Destroy(obj);
        SceneObject.Destroy(other);
        var xAtDestroy = obj.Transform.LocalPosition.X;
        // The tweens had 20 frames left, so 40 would have finished them had they survived.
        host.Step(40);

        Assert.Equal(0, called);
        Assert.Equal(xAtDestroy, obj.Transform.LocalPosition.X);
        // A killed tween is neither active nor complete, which tells it apart from one that ran to
        // its end.
        Assert.All([move, fade, fill], t => Assert.False(t.IsActive || t.IsComplete));
        Assert.Equal(0, TweenRunner.For(host.Loop).ActiveCount);
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Destroying_only_the_tinted_component_kills_its_tween_but_not_the_transform_tweens()
    {
        var host = new HeadlessHost();
        var obj = new SceneObject("a");
        var swatch = obj.AddComponent<Swatch>();
        var fade = swatch.TweenFade(0f, 0.5f);
        var move = obj.Transform.TweenLocalMoveX(10f, 0.5f);
        host.Step(5);
        // The fade belongs to the swatch and the move to the transform, so removing the swatch
        // must leave the move to finish within its 30 frames.
        SceneObject.Destroy(swatch);
        host.Step(30);

        Assert.False(fade.IsComplete);
        Assert.True(move.IsComplete);
        Assert.Equal(10f, obj.Transform.LocalPosition.X);
    }

    [Fact]
    public void Several_tweens_on_one_transform_run_together()
    {
        var host = new HeadlessHost();
        var t = new SceneObject("a").Transform;
        // The X and Y tweens write the same LocalPosition, so each has to change its own axis and
        // keep the other. Y needs only 15 frames and must then stay at -2 while X goes on from 2
        // to 4.
        t.TweenLocalMoveX(4f, 0.5f).SetEase(Ease.Linear);
        t.TweenLocalMoveY(-2f, 0.25f).SetEase(Ease.Linear);
        t.TweenScale(2f, 0.5f).SetEase(Ease.Linear);
        t.TweenLocalRotate(new Vector3(0f, 0f, 90f), 0.5f).SetEase(Ease.Linear);

        host.Step(15);
        Assert.Equal(2f, t.LocalPosition.X, 4);
        Assert.Equal(-2f, t.LocalPosition.Y, 4);
        Assert.Equal(1.5f, t.LocalScale.X, 4);
        Assert.Equal(45f, t.LocalEulerAngles.Z, 2);

        host.Step(15);
        Assert.Equal(new Vector3(4f, -2f, 0f), t.LocalPosition);
        Assert.Equal(new Vector3(2f), t.LocalScale);
        Assert.Equal(90f, t.LocalEulerAngles.Z, 2);
    }

    /// <summary>
    /// From 350 to 10 the short way is +20 degrees through 0, and the reverse is -20. From 0 to 270
    /// it is -90, so halfway is -45, the same angle as 315.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(0f, 270f, 315f)]
    public void Rotation_tweens_take_the_short_way_round(float from, float to, float atHalf)
    {
        var host = new HeadlessHost();
        var t = new SceneObject("a").Transform;
        t.EulerAngles = new Vector3(0f, 0f, from);
        t.TweenRotate(new Vector3(0f, 0f, to), 0.5f).SetEase(Ease.Linear);

        host.Step(15);
        // The angles are compared by their difference on the circle, because 0 and 360, or -45 and
        // 315, are the same rotation.
        Assert.Equal(0f, EulerMath.DeltaAngle(atHalf, t.EulerAngles.Z), 2);
        host.Step(15);
        Assert.Equal(0f, EulerMath.DeltaAngle(to, t.EulerAngles.Z), 2);
    }

    [Fact]
    public void Loops_restart_or_yoyo_and_complete_once_after_the_last_cycle()
    {
        var host = new HeadlessHost();
        var restart = new SceneObject("r").Transform;
        var yoyo = new SceneObject("y").Transform;
        var forever = new SceneObject("f").Transform;
        var completions = new List<string>();
        // SetLoops counts total cycles, so two cycles of 30 frames end at frame 60.
        restart.TweenLocalMoveX(10f, 0.5f).SetEase(Ease.Linear).SetLoops(2).OnComplete(() => completions.Add("restart"));
        yoyo.TweenLocalMoveX(10f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => completions.Add("yoyo"));
        var endless = forever.TweenLocalMoveX(10f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

        // Frame 40 is a third of the way into the second cycle: the restarting tween is at 10/3
        // again, and the yoyo is on its way back at 10 - 10/3 = 20/3.
        host.Step(40);
        Assert.Equal(10f / 3f, restart.LocalPosition.X, 3);
        Assert.Equal(20f / 3f, yoyo.LocalPosition.X, 3);
        Assert.Empty(completions);

        host.Step(20);
        // At the end of the last cycle a restart loop rests on the end value, and a yoyo with an
        // even number of cycles is back at its start.
        Assert.Equal(10f, restart.LocalPosition.X);
        Assert.Equal(0f, yoyo.LocalPosition.X);
        Assert.Equal(["restart", "yoyo"], completions);

        host.Advance(10f);
        Assert.True(endless.IsActive);
        // A loop count of -1 has no last cycle, so only a kill stops it; the return value is the
        // number of tweens killed.
        Assert.Equal(1, forever.KillTweens());
        Assert.False(endless.IsActive);
    }

    [Fact]
    public void Kill_stops_where_it_is_or_jumps_to_the_end_and_completes()
    {
        var host = new HeadlessHost();
        var obj = new SceneObject("a");
        var swatch = obj.AddComponent<Swatch>();
        var completed = new List<string>();
        var stop = obj.Transform.TweenLocalMoveX(10f, 0.5f).OnComplete(() => completed.Add("stop"));
        var finish = swatch.TweenFill(1f, 0.5f).OnComplete(() => completed.Add($"finish {swatch.FillAmount}"));
        // Still inside its one-second delay when killed, so it has not touched the colour yet.
        // Completing it must apply red all the same: green falls from white's 1 to 0 before the
        // callback reads it.
        var waiting = swatch.TweenColor(RgbaColor.Red, 0.5f).SetDelay(1f).OnComplete(() => completed.Add($"waiting {swatch.Color.G}"));
        host.Step(5);
        var x = obj.Transform.LocalPosition.X;

        stop.Kill();
        // Counts only the swatch's two tweens. The transform's tween was killed without
        // completion, so its callback does not run and X stays where it was.
        Assert.Equal(2, swatch.KillTweens(complete: true));
        host.Step(5);

        Assert.Equal(x, obj.Transform.LocalPosition.X);
        Assert.Equal(["finish 1", "waiting 0"], completed);
        Assert.Equal(RgbaColor.Red, swatch.Color);
        Assert.True(finish.IsComplete && waiting.IsComplete);
        Assert.False(stop.IsComplete);
    }

    [Fact]
    public void Colour_fade_and_fill_tweens_drive_their_interfaces()
    {
        var host = new HeadlessHost();
        var tint = new SceneObject("a").AddComponent<Swatch>();
        var fade = new SceneObject("b").AddComponent<Swatch>();
        fade.Color = new RgbaColor(0.2f, 0.4f, 0.6f, 1f);
        tint.TweenColor(new RgbaColor(0f, 0f, 0f, 0f), 0.5f).SetEase(Ease.Linear);
        fade.TweenFade(0f, 0.5f).SetEase(Ease.Linear);
        fade.TweenFill(0.8f, 0.5f).SetEase(Ease.Linear);

        host.Step(15);
        Assert.Equal(0.5f, tint.Color.R, 4);
        Assert.Equal(0.5f, tint.Color.A, 4);
        // Only alpha is rounded. Red, green and blue are compared exactly, which proves that a
        // fade leaves them untouched.
        Assert.Equal(new RgbaColor(0.2f, 0.4f, 0.6f, 0.5f), fade.Color with { A = MathF.Round(fade.Color.A, 4) });
        Assert.Equal(0.4f, fade.FillAmount, 4);
    }

    [Fact]
    public void The_engine_images_renderers_lines_and_canvas_groups_are_tween_targets()
    {
        var host = new HeadlessHost();
        var image = new SceneObject("image").AddComponent<Image>();
        // Sets a known start, so that filling to 1 passes 0.5 at the halfway check.
        image.FillAmount = 0f;
        var sprite = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        var group = new SceneObject("group").AddComponent<CanvasGroup>();
        image.TweenFill(1f, 0.5f).SetEase(Ease.Linear);
        image.TweenFade(0.5f, 0.5f).SetEase(Ease.Linear);
        sprite.TweenColor(RgbaColor.Black, 0.5f).SetEase(Ease.Linear);
        line.TweenColor(RgbaColor.Red, 0.5f).SetEase(Ease.Linear);
        group.TweenFade(0f, 0.5f).SetEase(Ease.Linear);

        host.Step(15);
        Assert.Equal(0.5f, image.FillAmount, 4);
        Assert.Equal(0.75f, image.Color.A, 4);
        Assert.Equal(0.5f, sprite.Color.R, 4);
        Assert.Equal(0.5f, group.Alpha, 4);
        host.Step(15);
        // A line has no single colour, so its colour tween has to write both ends.
        Assert.Equal(RgbaColor.Red, line.StartColor);
        Assert.Equal(RgbaColor.Red, line.EndColor);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void A_float_tween_overshoots_with_out_back_and_settles_on_the_end()
    {
        var host = new HeadlessHost();
        var owner = new SceneObject("a").AddComponent<Swatch>();
        var value = 0f;
        var peak = 0f;
        // Getter, setter, end value and duration, with the swatch as owner. The value goes from 0
        // to 1, so OutBack's overshoot of about a tenth shows as a peak near 1.1 before it settles
        // on 1.
        Tween.To(() => value, v => value = v, 1f, 1f, owner).SetEase(Ease.OutBack)
            .OnUpdate(() => peak = MathF.Max(peak, value));

        host.Step(60);
        Assert.InRange(peak, 1.09f, 1.11f);
        Assert.Equal(1f, value);
    }
}
