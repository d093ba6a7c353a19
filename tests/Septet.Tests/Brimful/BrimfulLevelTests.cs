/*
 * Plays the first Brimful level through the shell and checks how a drop, a verdict, a reset and
 * the ball pool affect one another. Most tests press the button until its three balls are gone,
 * which starts the settle wait, then advance the clock to just before or after a deadline. The
 * waits are built from the level's own constants: settling first, then either the delay before
 * completion or the delay before a replay. Balls are moved by hand where a test needs a certain
 * failure. Outcomes are read from the level, its marker objects, the pool's idle count and the
 * shell's completion count.
 */
using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Audio;
using Septet.Engine.Core;
using Septet.Engine.Input;
using Septet.Engine.Physics;
using Septet.Engine.Rendering;
using Septet.Modes.Brimful;
using Septet.Shell;

namespace Septet.Tests.Brimful;

/// <summary>The rules of a Brimful level on the first shipped level: one button of three balls over a wide cup.</summary>
public class BrimfulLevelTests
{
    /// <summary>
    /// The cast holds because the headless host plays through the null backend, which records
    /// one-shots instead of sounding them.
    /// </summary>
    private static NullAudioBackend Audio => (NullAudioBackend)AudioSystem.Current!.Backend;

    /// <summary>
    /// Clips are matched by the name of the enum value. The count adds up over the run, so a test
    /// either compares it with an earlier reading or expects the total.
    /// </summary>
    private static int Sounds(SoundType type) => Audio.OneShots.Count(s => s.Clip.Name == type.ToString());

    [Fact]
    public void Presses_drop_balls_until_empty_then_an_empty_press_clicks_and_drops_nothing()
    {
        var rig = new BrimfulRig();
        var button = rig.Button(0);
        Assert.Equal("x3", button.TxtCount!.Value);
        Assert.Same(button, Assert.Single(rig.Level.ListBall));

        for (var i = 0; i < 3; i++)
        {
            rig.Press(0);
        }

        Assert.Equal("x0", button.TxtCount.Value);
        Assert.Equal(3, rig.Level.DropBall.Count);
        Assert.Equal(PoolManager.PoolSize - 3, rig.Pool.IdleCount);
        // Read after the three real drops, so the one extra click below can come only from the
        // press on the empty button.
        var clicks = Sounds(SoundType.Click);

        rig.Press(0);
        Assert.Equal(3, rig.Level.DropBall.Count);
        Assert.Equal(clicks + 1, Sounds(SoundType.Click));
        Assert.Equal("Click", button.GetComponent<Animator>()!.CurrentStateName);
    }

    [Fact]
    public void A_dropped_ball_is_placed_near_the_drop_point_with_the_button_picture_a_new_collider_and_no_old_motion()
    {
        var rig = new BrimfulRig();
        var spawn = rig.Shown("Spawn").Transform.Position;
        rig.Press(0);
        var ball = rig.Level.DropBall[0];
        Assert.True(ball.CompareTag(Tags.Ball));
        Assert.InRange(ball.Transform.Position.X, spawn.X - FillFitLevel.DropSpread, spawn.X + FillFitLevel.DropSpread);
        Assert.Equal(rig.Button(0).SprBall!.Sprite, ball.GetComponent<SpriteRenderer>()!.Sprite);
        var first = ball.GetComponent<CircleCollider2D>()!;
        Assert.Equal(0.23f, first.Radius, 2);
        rig.Shell.Host.Advance(0.5f);
        // Half a second of falling gives the ball a clear downward speed, so that a later
        // near-zero speed proves the motion was cleared.
        Assert.True(ball.GetComponent<Rigidbody2D>()!.Velocity.Y < -2f);

        // Sent back and taken again (the oldest idle ball comes first, so drain the others), it starts anew.
        rig.Shell.PressKey(Key.Space);
        Assert.False(ball.ActiveSelf);
        SceneObject? again = null;
        // Reaching this particular ball may take as many calls as the pool has balls, hence the
        // bound. The others taken on the way are not returned.
        for (var i = 0; i < PoolManager.PoolSize && again != ball; i++)
        {
            again = rig.Pool.GetBall();
        }

        Assert.Same(ball, again);
        // The other balls are out of the pool, so the next drop has to use this one and the checks
        // below look at the reused object. The idle count is read after both returns.
        rig.Pool.OnEnQueueBall(ball);
        rig.Pool.OnEnQueueBall(ball);
        var queued = rig.Pool.IdleCount;
        Assert.False(ball.ActiveSelf);

        var newRig = rig.Level;
        newRig.OnSpawnBall(rig.Button(0).SprBall);
        rig.Shell.Host.Step();
        Assert.Equal(0f, ball.GetComponent<Rigidbody2D>()!.AngularVelocity);
        // One frame of gravity is allowed for: the speed must be above -1, where the old fall had
        // passed -2.
        Assert.True(ball.GetComponent<Rigidbody2D>()!.Velocity.Y > -1f);
        Assert.NotSame(first, ball.GetComponent<CircleCollider2D>());
        Assert.Equal(queued - 1, rig.Pool.IdleCount);
    }

    [Fact]
    public void The_last_drop_asks_for_the_completion_panel_three_and_a_half_seconds_later()
    {
        var rig = new BrimfulRig();
        rig.Press(0);
        rig.Press(0);
        Assert.False(rig.Level.IsSettling);
        rig.Press(0);
        Assert.True(rig.Level.IsSettling);
        Assert.True(Log.Contains("drop complete"));

        // Stops 0.1 s short of the completion deadline. The settle part has passed, so the win
        // mark and its sound are already there, but the shell hears of it only after the second
        // delay, which the next 0.2 s crosses.
        rig.Shell.Host.Advance(FillFitLevel.SettleTime + FillFitLevel.CompleteDelay - 0.1f);
        Assert.True(rig.Shown("Done").ActiveSelf);
        Assert.Equal(1, Sounds(SoundType.Complete));
        Assert.Equal(0, rig.Completions);
        rig.Shell.Host.Advance(0.2f);
        Assert.Equal(1, rig.Completions);
    }

    [Fact]
    public void A_ball_on_the_floor_during_the_settle_wait_fails_and_one_reset_brings_the_buttons_back()
    {
        var rig = new BrimfulRig();
        for (var i = 0; i < 3; i++)
        {
            rig.Press(0);
        }

        var floor = rig.Shown("Floor").Transform.Position;
        // Placing the ball on the floor forces the failure wherever the drop would have landed;
        // two frames let the contact be noticed.
        rig.Level.DropBall[0].Transform.Position = floor;
        rig.Shell.Host.Step(2);
        Assert.True(rig.Level.IsFail);
        Assert.True(rig.Shown("Fail").ActiveSelf);
        Assert.True(Log.Contains("level failll"));
        Assert.Equal(1, Sounds(SoundType.Error));

        // A second ball on the floor half a second later starts no second reset.
        rig.Shell.Host.Advance(0.5f);
        rig.Level.DropBall[1].Transform.Position = floor;
        // Now 1.05 s have passed since the failure, enough for the first reset but only 0.55 s
        // since the second ball touched the floor.
        rig.Shell.Host.Advance(0.55f);
        Assert.False(rig.Level.IsFail);
        Assert.False(rig.Shown("Fail").ActiveSelf);
        Assert.Empty(rig.Level.DropBall);
        Assert.Equal("x3", rig.Button(0).TxtCount!.Value);
        Assert.Equal(PoolManager.PoolSize, rig.Pool.IdleCount);

        rig.Press(0);
        // A second reset begun by the second ball would have come by about 1.55 s and swept this
        // new ball away; at 1.65 s it is still there.
        rig.Shell.Host.Advance(0.6f);
        Assert.Single(rig.Level.DropBall);
        Assert.Equal(1, Sounds(SoundType.Error));
        // Only one of the three balls has been dropped, so no settle wait is running and the level
        // must not complete.
        rig.Shell.Host.Advance(FillFitLevel.SettleTime + FillFitLevel.CompleteDelay);
        Assert.Equal(0, rig.Completions);
    }

    /// <summary>
    /// Each row disturbs the level in the gap between the win mark and the completion panel. A ball
    /// on the floor or the space key must change nothing, leaving three balls and one completion; a
    /// reset from the shell must clear the board and cancel the panel.
    /// </summary>
    [Theory]
    [InlineData("floor", true)]
    [InlineData("space", true)]
    [InlineData("shell reset", false)]
    public void Once_the_win_shows_it_stands_unless_the_shell_resets_and_the_panel_never_opens_over_a_reset_board(string after, bool completes)
    {
        var rig = new BrimfulRig();
        for (var i = 0; i < 3; i++)
        {
            rig.Press(0);
        }

        // Just past the settle wait the win is showing while the completion delay still runs,
        // which is the gap under test.
        rig.Shell.Host.Advance(FillFitLevel.SettleTime + 0.1f);
        Assert.True(rig.Shown("Done").ActiveSelf);
        switch (after)
        {
            case "floor":
                rig.Level.DropBall[0].Transform.Position = rig.Shown("Floor").Transform.Position;
                break;
            case "space":
                rig.Shell.PressKey(Key.Space);
                break;
            default:
                rig.Level.OnReset();
                break;
        }

        // Long enough for the completion and also for a replay reset started by the disturbance,
        // so a late one of either kind would show in the checks below.
        rig.Shell.Host.Advance(FillFitLevel.CompleteDelay + FillFitLevel.ReplayDelay + 0.5f);
        Assert.Equal(completes ? 1 : 0, rig.Completions);
        Assert.False(rig.Level.IsFail);
        Assert.False(rig.Shown("Fail").ActiveSelf);
        Assert.Equal(completes ? "x0" : "x3", rig.Button(0).TxtCount!.Value);
        Assert.Equal(completes ? 3 : 0, rig.Level.DropBall.Count);
    }

    [Fact]
    public void A_last_press_that_finds_the_pool_drained_is_still_judged()
    {
        var rig = new BrimfulRig();
        rig.Press(0);
        rig.Press(0);
        // Takes balls until the pool gives null and switches each off so it plays no part in the
        // physics.
        for (var ball = rig.Pool.GetBall(); ball != null; ball = rig.Pool.GetBall())
        {
            ball.SetActive(false);
        }

        rig.Press(0);
        Assert.True(Log.Contains("pool is empty"));
        // The third press uses up the button's count though no ball falls. The settle wait depends
        // on the buttons being empty, not on three balls being out, so the level can still
        // complete.
        Assert.Equal(2, rig.Level.DropBall.Count);
        Assert.True(rig.Level.IsSettling);
        rig.Shell.Host.Advance(FillFitLevel.SettleTime + FillFitLevel.CompleteDelay + 0.1f);
        Assert.Equal(1, rig.Completions);
    }

    [Fact]
    public void The_last_ball_dropped_while_failed_does_not_complete_the_level()
    {
        var rig = new BrimfulRig();
        rig.Press(0);
        // The failure is raised between presses, so the button runs empty while its replay delay
        // is pending. The long wait then covers both that reset and any completion the last press
        // might have started.
        rig.Level.OnLevelFail();
        rig.Press(0);
        rig.Press(0);
        rig.Shell.Host.Advance(FillFitLevel.SettleTime + FillFitLevel.CompleteDelay + 0.5f);
        Assert.Equal(0, rig.Completions);
        Assert.False(rig.Shown("Done").ActiveSelf);
        Assert.Equal("x3", rig.Button(0).TxtCount!.Value);
    }

    [Fact]
    public void Balls_settled_above_the_brim_fail_and_reset_the_attempt()
    {
        var rig = new BrimfulRig();
        for (var i = 0; i < 3; i++)
        {
            rig.Press(0);
        }

        var brim = rig.Shown("Check").Transform.Position;
        var ball = rig.Level.DropBall[2];
        // A kinematic body ignores gravity, so the ball stays one unit above the brim until the
        // verdict instead of dropping back into the cup.
        ball.GetComponent<Rigidbody2D>()!.BodyType = RigidbodyType2D.Kinematic;
        ball.Transform.Position = new Vector3(brim.X, brim.Y + 1f, 0f);
        Assert.False(rig.Level.BallWell());

        rig.Shell.Host.Advance(FillFitLevel.SettleTime + 0.1f);
        Assert.True(rig.Level.IsFail);
        Assert.True(rig.Shown("Fail").ActiveSelf);
        Assert.False(rig.Shown("Done").ActiveSelf);
        Assert.Equal(1, Sounds(SoundType.Error));
        // The verdict came up to 0.1 s ago, so a full replay delay from here carries past the
        // reset.
        rig.Shell.Host.Advance(FillFitLevel.ReplayDelay);
        Assert.False(rig.Level.IsFail);
        Assert.Equal("x3", rig.Button(0).TxtCount!.Value);
        Assert.Equal(0, rig.Completions);
    }

    [Fact]
    public void Space_resets_at_any_time_and_only_balls_since_the_reset_are_judged()
    {
        var rig = new BrimfulRig();
        rig.Press(0);
        rig.Press(0);
        rig.Press(0);
        rig.Shell.Host.Advance(1f);
        // Space comes one second into the settle wait. If that wait outlived the reset, the next
        // advance would reach its completion.
        rig.Shell.PressKey(Key.Space);
        Assert.False(rig.Level.IsSettling);
        Assert.Empty(rig.Level.DropBall);
        rig.Shell.Host.Advance(FillFitLevel.SettleTime + FillFitLevel.CompleteDelay);
        Assert.Equal(0, rig.Completions);

        for (var i = 0; i < 3; i++)
        {
            rig.Press(0);
        }

        // The second attempt needs its own full wait, and the total of one shows that the
        // abandoned first attempt added nothing.
        rig.Shell.Host.Advance(FillFitLevel.SettleTime + FillFitLevel.CompleteDelay + 0.1f);
        Assert.Equal(1, rig.Completions);
    }

    [Fact]
    public void The_tutorial_hand_goes_on_the_third_press_and_the_balls_return_when_the_level_goes()
    {
        var rig = new BrimfulRig();
        var hand = rig.Shown("Hand");
        rig.Press(0);
        rig.Press(0);
        Assert.True(hand.ActiveSelf);
        rig.Press(0);
        Assert.False(hand.ActiveSelf);

        rig.Shell.Menu.OnClickBackFromGameplay();
        // Leaving goes through a transition, so the balls are counted only after the level has had
        // time to go.
        rig.Shell.Host.Advance(0.6f);
        Assert.Equal(PoolManager.PoolSize, rig.Pool.IdleCount);
    }

    [ExpectsLoggedErrors("the level holding more balls than the pool is reported")]
    [Fact]
    public void A_drained_pool_drops_nothing_and_a_level_asking_for_more_than_the_pool_is_refused()
    {
        var rig = new BrimfulRig();
        // A copy whose one button holds 101 balls, taken from the shipped first level.
        var template = SceneObject.Instantiate(Engine.Assets.Resources.Load<SceneObject>("levels/brimful/0")!);
        // The template is switched off so that its copy also starts inactive, and the level checks
        // its ball total only on activation, with 101 already in place. The count is a private
        // field, hence the reflection.
        template.SetActive(false);
        var button = template.Transform.Find("Button0")!.SceneObject.GetComponent<BallButton>()!;
        typeof(BallButton).GetField("_totalBall", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(button, 101);
        var big = SceneObject.Instantiate(template);
        big.SetActive(true);
        Assert.True(big.GetComponent<FillFitLevel>()!.Refused);
        Assert.True(Log.Contains("more than the 100 of the ball pool"));
        Assert.True(big.Transform.Find("Fail")!.SceneObject.ActiveSelf);
        rig.Shell.Host.Step();
        big.GetComponentInChildren<BallButton>()!.Press();
        // A press on the refused level must take nothing from the shared pool, which is still
        // full.
        Assert.Equal(PoolManager.PoolSize, rig.Pool.IdleCount);
        Assert.Empty(big.GetComponent<FillFitLevel>()!.DropBall);

        // The balls taken are not handed back, so the pool is empty when the button is pressed.
        while (rig.Pool.GetBall() != null)
        {
        }

        rig.Press(0);
        Assert.Empty(rig.Level.DropBall);
        Assert.True(Log.Contains("pool is empty"));
    }
}
