/*
 * Plays the lesson and checks which holes take a tap, where the hand points and when the lesson
 * ends. Lesson loads the level and takes the hole positions from its stored solution, and Tappable
 * probes the colliders that the lesson switches on and off. The lesson and the level each react to
 * a tap on their own, so the lesson's step can advance while the level ignores the tap.
 */
using System.Numerics;
using Septet.Engine.Physics;
using Septet.Modes.Twistoff;

namespace Septet.Tests.Twistoff;

/// <summary>The shipped lesson, level 0: the hand leads through six taps, and only the holes of each step answer.</summary>
public class TutorialScrewTests
{
    private static (TutorialScrew Lesson, ScrewLevel Level, Vector2[] Btn) Lesson(TwistoffRig rig)
    {
        rig.Load(0);
        var lesson = rig.Level.SceneObject.GetComponentInChildren<TutorialScrew>()!;

        // The lesson's holes in the order the hand visits them: _btn1 … _btn5.
        var doc = TwistoffRig.Authoring(0)["solution"]!.AsArray();
        // Five holes serve six taps, in the order 0, 1, 2, 0, 4, 3: the first move empties hole 0,
        // which then becomes the target of the second. In the third move index 4 is the source and
        // index 3 the target.
        var btn = new[]
        {
            TwistoffRig.Point(doc[0]!["tapFrom"]), TwistoffRig.Point(doc[0]!["tapTo"]), TwistoffRig.Point(doc[1]!["tapFrom"]),
            TwistoffRig.Point(doc[2]!["tapTo"]), TwistoffRig.Point(doc[2]!["tapFrom"]),
        };
        return (lesson, rig.Level, btn);
    }

    /// <summary>
    /// A hole with its collider switched off is not found by the query, so null means that the
    /// lesson keeps it closed.
    /// </summary>
    private static bool Tappable(Vector2 p) => Physics2D.OverlapCircle(p, 0.05f, 256) != null;

    [Fact]
    public void Only_the_first_hole_answers_before_the_first_tap_and_a_tap_beside_every_hole_counts_for_nothing()
    {
        var rig = new TwistoffRig();
        var (lesson, _, btn) = Lesson(rig);
        Assert.Equal([true, false, false, false, false], btn.Select(Tappable));

        rig.Tap(new Vector2(-3f, -5f));
        Assert.Equal(0, lesson.Step);
        Assert.True(Vector2.Distance(btn[0], TwistoffRig.At(lesson.HandTap!.Transform)) < 1e-3f);
    }

    [Fact]
    public void A_tap_during_a_move_is_ignored_by_the_level_but_counts_for_the_lesson()
    {
        var rig = new TwistoffRig();
        var (lesson, level, btn) = Lesson(rig);
        rig.Tap(btn[0]);
        rig.Tap(btn[1]);
        Assert.False(level.CanClick);
        var moving = level.CacheScrew;
        // Hole 0 still answers at step 2, so this third tap brings the lesson to step 3 while the
        // level keeps moving the first screw.
        rig.Tap(btn[0]);
        Assert.Equal(3, lesson.Step);
        Assert.Same(moving, level.CacheScrew);
    }

    [Fact]
    public void Six_taps_lead_through_three_moves_and_then_every_hole_answers_and_the_hand_goes()
    {
        var rig = new TwistoffRig();
        var (lesson, level, btn) = Lesson(rig);

        rig.Tap(btn[0]);
        Assert.Equal(1, lesson.Step);
        Assert.True(Tappable(btn[1]));
        rig.Tap(btn[1]);
        // The level ignores taps during a move, so the next screw can be selected only after the
        // board has settled.
        rig.Settle();
        rig.Tap(btn[2]);
        Assert.Equal(3, lesson.Step);
        Assert.True(Vector2.Distance(btn[0], TwistoffRig.At(lesson.HandTap!.Transform)) < 1e-3f);

        // Step 2 switches nothing: the first three holes all still answer.
        Assert.Equal([true, true, true, false, false], btn.Select(Tappable));
        rig.Tap(btn[0]);
        // The fourth tap leaves open only hole 0 and the next screw to pick, hole 4; the last
        // target opens with the fifth tap.
        Assert.Equal([true, false, false, false, true], btn.Select(Tappable));
        rig.Settle();
        rig.Tap(btn[4]);
        Assert.Equal([true, false, false, true, true], btn.Select(Tappable));
        Assert.False(lesson.Complete);
        rig.Tap(btn[3]);
        Assert.True(lesson.Complete);
        Assert.False(lesson.HandTap.ActiveSelf);
        Assert.All(TwistoffRig.Holes(level), h => Assert.True(h.SceneObject.GetComponent<CircleCollider2D>()!.Enabled));
        // The lesson is complete at the sixth tap, but the pieces still need the last move and
        // their fall to leave the list.
        rig.Settle();
        Assert.Empty(level.TotalJisaw);
    }
}
