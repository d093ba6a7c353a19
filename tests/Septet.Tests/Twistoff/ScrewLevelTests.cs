/*
 * Checks the rules of a Twistoff board by tapping small hand-built boards and reading the outcome
 * from the level, its holes, the physics bodies, the played sounds and the analytics counts. Tests
 * tap or call the level directly, then run the shell's frame loop, because moves, falls and
 * pinning need frames to take effect. Each test builds its own rig, yet sounds and analytics
 * events are compared with a count read beforehand, not with zero.
 */
using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Physics;
using Septet.Engine.Rendering;
using Septet.Engine.Testing;
using Septet.Modes.Twistoff;
using Septet.Shell;

namespace Septet.Tests.Twistoff;

public class ScrewLevelTests
{
    // A bar on two screws with a covered hole under its middle; a post on one screw far away; a spare hole and an ad hole.
    private static readonly (float, float, ScrewType)[] Holes =
    [
        (-1.2f, 0f, ScrewType.Screw), (1.2f, 0f, ScrewType.Screw), (0f, 0f, ScrewType.None),
        (0f, 2f, ScrewType.None), (-2f, 2f, ScrewType.Ads), (2.5f, -2f, ScrewType.Screw),
    ];

    /// <summary>
    /// Tests address holes by their index in Holes and pieces by the order given here:
    /// TotalJisaw[0] is the bar, [1] the post. The rig adds 0.3 beyond each end point, so the bar
    /// spans x -1.5 to 1.5 and y -0.3 to 0.3. It is cut only at its two screws, which is why it
    /// covers hole 2 at the origin.
    /// </summary>
    private static (ScrewLevel Level, ScrewCheck[] H) Board(TwistoffRig rig)
    {
        var level = rig.Board(
            Holes,
            (new Vector2(-1.2f, 0f), new Vector2(1.2f, 0f), [new(-1.2f, 0f), new(1.2f, 0f)]),
            (new Vector2(2.5f, -2f), new Vector2(2.5f, -2.8f), [new(2.5f, -2f)]));
        return (level, TwistoffRig.Holes(level));
    }

    /// <summary>
    /// Needs a hole that holds a screw; the selection mark is read from that screw's animator flag.
    /// </summary>
    private static bool Checked(ScrewCheck hole) => hole.Screw!.GetComponent<Animator>()!.GetBool("check");

    [Fact]
    public void Holes_of_kind_screw_hold_their_screw_from_the_start_and_the_others_hold_none()
    {
        var rig = new TwistoffRig();
        var (_, h) = Board(rig);
        Assert.Equal([true, true, false, false, false, true], h.Select(x => x.HasScrew()));
        Assert.True(h[4].HasAd());
        Assert.True(h[4].Transform.GetChild(1).SceneObject.ActiveSelf, "the lock badge shows");
    }

    [Fact]
    public void Taps_select_switch_and_drop_the_selection_and_a_covered_hole_refuses_the_screw()
    {
        var rig = new TwistoffRig();
        var (level, h) = Board(rig);
        var clicks = TwistoffRig.Played(SoundType.Click);

        // An empty hole tapped with nothing selected neither selects nor clicks.
        rig.Tap(TwistoffRig.At(h[3]));
        Assert.Null(level.CacheScrew);
        Assert.Equal(clicks, TwistoffRig.Played(SoundType.Click));

        rig.Tap(TwistoffRig.At(h[0]));
        Assert.Same(h[0], level.CacheScrew);
        Assert.True(Checked(h[0]));
        rig.Tap(TwistoffRig.At(h[0]));
        Assert.Null(level.CacheScrew);
        Assert.False(Checked(h[0]));

        // Tapping a second screw moves the selection over in one tap, without dropping the first
        // by hand.
        rig.Tap(TwistoffRig.At(h[0]));
        rig.Tap(TwistoffRig.At(h[1]));
        Assert.Same(h[1], level.CacheScrew);
        Assert.False(Checked(h[0]));
        Assert.True(Checked(h[1]));

        // The hole under the bar's middle is covered: the selection drops and nothing moves.
        rig.Tap(TwistoffRig.At(h[2]));
        Assert.Null(level.CacheScrew);
        Assert.True(level.CanClick);
        Assert.True(h[1].HasScrew());
        // Five clicks: select, drop, select, switch and the refused hole. The first tap on the
        // empty hole adds none.
        Assert.Equal(clicks + 5, TwistoffRig.Played(SoundType.Click));
    }

    [Fact]
    public void A_move_ignores_taps_while_it_runs_then_the_bar_swings_on_its_last_screw_and_falls_without_it()
    {
        var rig = new TwistoffRig();
        var (level, h) = Board(rig);
        var bar = level.TotalJisaw[0].SceneObject.GetComponent<Rigidbody2D>()!;
        var post = level.TotalJisaw[1].SceneObject.GetComponent<Rigidbody2D>()!;
        var screw = h[0].Screw!;

        rig.Tap(TwistoffRig.At(h[0]));
        rig.Tap(TwistoffRig.At(h[3]));
        Assert.False(level.CanClick);
        // Both taps land while the screw travels. An ad is made ready first, so the ad hole can
        // stay locked only because the running move blocks the tap.
        rig.Tap(TwistoffRig.At(h[1]));
        rig.Shell.ReadyReward();
        rig.Tap(TwistoffRig.At(h[4]));
        Assert.Same(h[0], level.CacheScrew);
        // The bar must stay fixed until the move is over; it turns dynamic only in the checks
        // after the wait.
        Assert.Equal(RigidbodyType2D.Kinematic, bar.BodyType);

        rig.Shell.Host.Advance(0.4f);
        Assert.True(level.CanClick);
        Assert.Null(level.CacheScrew);
        Assert.Same(screw, h[3].Screw);
        Assert.False(h[0].HasScrew());
        // The screw now belongs to hole 3 but keeps hole 0 as its transform parent, so ownership
        // must be read from ScrewCheck.Screw and not from the hierarchy.
        Assert.Same(h[0].Transform, screw.Transform.Parent);
        Assert.Equal(new Vector2(0f, 2f), TwistoffRig.At(screw.Transform), new Vec2Comparer(1e-3f));
        Assert.True(h[4].HasAd(), "the ad hole tapped during the move stays locked");
        Assert.Equal(RigidbodyType2D.Dynamic, bar.BodyType);
        Assert.Equal(RigidbodyType2D.Kinematic, post.BodyType);

        rig.Shell.Host.Advance(6f);
        // Hanging at rest from the screw at (1.2, 0), the bar has its centre 1.2 below it, at
        // (1.2, -1.2), give or take 0.1.
        Assert.InRange(bar.Position.X, 1.1f, 1.3f);
        Assert.InRange(bar.Position.Y, -1.3f, -1.1f);

        var correct = TwistoffRig.Played(SoundType.Correct);
        rig.Tap(TwistoffRig.At(h[1]));
        // Hole 0 is empty since the first move and the bar has swung clear of it, so it can take
        // the last screw.
        rig.Tap(TwistoffRig.At(h[0]));
        rig.Shell.Host.Advance(3f);
        Assert.Single(level.TotalJisaw);
        Assert.False(bar.SceneObject.ActiveSelf);
        Assert.Equal(correct + 1, TwistoffRig.Played(SoundType.Correct));
    }

    [Fact]
    public void The_last_piece_shows_the_success_picture_at_once_and_asks_for_the_completion_panel_a_second_later()
    {
        var rig = new TwistoffRig();
        var (level, h) = Board(rig);
        var bar = level.TotalJisaw[0];
        level.OnRemoveJisaw(bar);
        // Removing the same piece twice must count once; otherwise the post would go too or the
        // level would finish early.
        level.OnRemoveJisaw(bar);
        Assert.Single(level.TotalJisaw);

        var completes = TwistoffRig.Played(SoundType.Complete);
        var before = rig.Shell.Analytics.Count("level_complete");
        rig.Tap(TwistoffRig.At(h[5]));
        rig.Tap(TwistoffRig.At(h[3]));
        // Steps one frame at a time and stops as soon as the list is empty, so the waits below are
        // measured from the moment of the last removal.
        for (var i = 0; i < 240 && level.TotalJisaw.Count > 0; i++)
        {
            rig.Shell.Host.Step();
        }

        Assert.Empty(level.TotalJisaw);
        Assert.True(level.ObjDone!.ActiveSelf);
        Assert.Equal(completes + 1, TwistoffRig.Played(SoundType.Complete));
        // The checks bracket the one-second delay: no event after 0.9 s, exactly one after 1.2 s.
        rig.Shell.Host.Advance(0.9f);
        Assert.Equal(before, rig.Shell.Analytics.Count("level_complete"));
        rig.Shell.Host.Advance(0.3f);
        Assert.Equal(before + 1, rig.Shell.Analytics.Count("level_complete"));
        // The list is empty here, so this passes the bar again; a late removal must not complete
        // the level a second time.
        level.OnRemoveJisaw(level.TotalJisaw.FirstOrDefault() ?? bar);
        rig.Shell.Host.Advance(1.5f);
        Assert.Equal(before + 1, rig.Shell.Analytics.Count("level_complete"));
    }

    [Fact]
    public void An_ad_hole_keeps_the_selection_stays_locked_without_a_reward_and_opens_when_one_is_paid()
    {
        var rig = new TwistoffRig();
        var (level, h) = Board(rig);
        rig.Tap(TwistoffRig.At(h[0]));
        rig.Tap(TwistoffRig.At(h[4]));
        // Unlike a covered hole, a locked ad hole leaves the selection in place, so the player can
        // go on with the same screw once it opens.
        Assert.Same(h[0], level.CacheScrew);
        Assert.True(h[4].HasAd(), "no ad was ready");

        rig.Shell.ReadyReward();
        rig.Tap(TwistoffRig.At(h[4]));
        Assert.True(h[4].HasAd(), "nothing is paid before the ad is watched");
        rig.Shell.PayReward();
        Assert.Equal(ScrewType.None, h[4].TypeScrew);
        Assert.False(h[4].Transform.GetChild(1).SceneObject.ActiveSelf);

        // Now an ordinary empty hole: the selected screw goes there.
        rig.Tap(TwistoffRig.At(h[4]));
        // A blocked board is the sign that the move has started.
        Assert.False(level.CanClick);
    }

    [Fact]
    public void A_press_on_a_shell_button_over_the_board_never_also_taps_the_hole_under_it()
    {
        var rig = new TwistoffRig();
        var skip = rig.Shell.Find("Canvas/Menu/GamePlay/Safe/Skip");
        // The button's screen centre is turned into a world point, so the hole lies exactly
        // beneath it.
        var under = Camera.Main!.ScreenToWorld(UiScript.ScreenCenterOf(skip));
        var level = rig.Board([(under.X, under.Y, ScrewType.Screw)]);
        // Without a visible button the click below would prove nothing.
        Assert.True(skip.ActiveInHierarchy);

        UiScript.Click(rig.Shell.Host, skip);
        Assert.Null(level.CacheScrew);

        // The same hole answers a press that no widget takes.
        skip.SetActive(false);
        // Shows that the hole is reachable at this point, so the earlier null came from the button
        // taking the press.
        rig.Tap(under);
        Assert.NotNull(level.CacheScrew);
    }

    [Fact]
    public void A_screw_that_turns_on_pins_a_piece_at_rest_under_it_but_not_one_moving_past()
    {
        var rig = new TwistoffRig();
        var level = rig.Board([(0f, 0.8f, ScrewType.Screw)], (new Vector2(0f, 0.8f), new Vector2(0f, -1.6f), [new(0f, 0.8f)]));
        var hole = TwistoffRig.Holes(level)[0];
        var pin = hole.Screw!.GetComponent<ScrewPin>()!;
        var body = level.TotalJisaw[0].SceneObject.GetComponent<Rigidbody2D>()!;
        Assert.Equal(1, pin.PinCount);

        hole.OnActiveCollider(false);
        // A frame has to run after each collider switch before PinCount reflects it.
        rig.Shell.Host.Step();
        Assert.Equal(0, pin.PinCount);

        // Sliding slowly enough to stay on the hole for a frame, but far too fast to be screwed down.
        body.BodyType = RigidbodyType2D.Dynamic;
        // Without gravity the set velocity is the only thing that moves the piece.
        body.GravityScale = 0f;
        body.Velocity = new Vector2(0f, -1.5f);
        hole.OnActiveCollider(true);
        rig.Shell.Host.Step();
        Assert.Equal(0, pin.PinCount);

        body.Velocity = Vector2.Zero;
        // Back to the start: the bar's centre is (0.8 - 1.6) / 2 = -0.4, which puts its cut hole
        // under the screw again.
        body.Transform.Position = new Vector3(0f, -0.4f, 0f);
        // Off and on again, so that the resting piece meets a screw that is just turning on.
        hole.OnActiveCollider(false);
        rig.Shell.Host.Step();
        hole.OnActiveCollider(true);
        rig.Shell.Host.Step();
        Assert.Equal(1, pin.PinCount);
    }

    [Fact]
    public void A_piece_passes_through_the_colliders_it_lists_and_only_those()
    {
        var rig = new TwistoffRig();
        var prefab = Resources.Load<SceneObject>("prefabs/twistoff/piece")!;
        var root = new SceneObject("Fixture");
        root.AddComponent<ScrewLevel>();
        var pieces = Enumerable.Range(0, 3).Select(_ => SceneObject.Instantiate(prefab, root.Transform)).ToArray();
        var colliders = pieces.Select(p => p.GetComponent<Collider2D>()!).ToArray();
        // The list is private, so it is reached by field name; renaming the field breaks this test
        // at run time, not at compile time.
        var list = (List<Collider2D>)typeof(JisawScrew).GetField("_colIgnore", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .GetValue(pieces[0].GetComponent<JisawScrew>())!;
        // Filled before the first frame, and only on piece 0; the pair must be ignored although
        // piece 1 does not list piece 0.
        list.Add(colliders[1]);
        rig.Shell.Host.Step();

        Assert.True(Physics2D.GetIgnoreCollision(colliders[0], colliders[1]));
        Assert.False(Physics2D.GetIgnoreCollision(colliders[0], colliders[2]));
        Assert.False(Physics2D.GetIgnoreCollision(colliders[1], colliders[2]));
        Assert.Equal(3, root.GetComponent<ScrewLevel>()!.TotalJisaw.Count);
    }

    private sealed class Vec2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and equal values must share a hash, which a
        /// constant guarantees for any pair.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void A_screw_that_holds_a_piece_under_another_shows_a_ring_of_the_lower_pieces_colour()
    {
        // A bar on two screws; a post on top of its right end shares that screw and has one of its own.
        var rig = new TwistoffRig();
        var level = rig.Board(
            [(-1.2f, 0f, ScrewType.Screw), (1.2f, 0f, ScrewType.Screw), (1.2f, -1.6f, ScrewType.Screw)],
            (new Vector2(-1.2f, 0f), new Vector2(1.2f, 0f), [new(-1.2f, 0f), new(1.2f, 0f)]),
            (new Vector2(1.2f, 0f), new Vector2(1.2f, -1.6f), [new(1.2f, 0f), new(1.2f, -1.6f)]));
        var bar = level.TotalJisaw[0].SceneObject.GetComponent<PieceRenderer>()!;
        var post = level.TotalJisaw[1].SceneObject.GetComponent<PieceRenderer>()!;
        bar.Color = new RgbaColor(1f, 0.5f, 0f);
        post.Color = new RgbaColor(0f, 0.5f, 1f);
        // Puts the post above the bar, which makes the bar the lower piece at the shared screw.
        post.Lift = 1;
        rig.Shell.Host.Step(2);

        var lines = new LineRecorder();
        // Swapped in after the board has been set up; the recorder clears itself at each
        // BeginFrame, so it holds the lines of the last frame only.
        rig.Shell.Host.Loop.RequireService<RenderSystem>().Backend = lines;
        rig.Shell.Host.Step();

        // One ring (its segments) for the bar's screw under the post, none where the bar lies on top.
        Assert.Equal(20, lines.Colours.Count(c => Near(c, new RgbaColor(0.6f, 0.3f, 0f))));
    }

    /// <summary>
    /// Compares the summed channel differences and ignores alpha. The expected ring is the bar's
    /// colour times 0.6: (1, 0.5, 0) gives (0.6, 0.3, 0).
    /// </summary>
    private static bool Near(RgbaColor a, RgbaColor b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.01f;

    private sealed class LineRecorder : NullRenderBackend
    {
        public List<RgbaColor> Colours { get; } = [];

        public override void BeginFrame(RgbaColor clear) => Colours.Clear();

        public override void DrawLine(Vector2 from, Vector2 to, float thickness, RgbaColor color) => Colours.Add(color);
    }
}
