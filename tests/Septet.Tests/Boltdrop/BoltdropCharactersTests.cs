/*
 * Drives the Boltdrop characters through small hand-built scenes and checks their states,
 * positions and animations. Each test makes its own BoltdropStage, lays floors and spawns prefabs,
 * then moves time on by frames with Step or by seconds with Advance. Characters are left to find
 * prey, danger or waypoints by themselves during those frames, so the number of frames before an
 * assertion matters. Where an event has no exact frame, RunUntil waits for it with a time limit.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Modes.Boltdrop;
using Septet.Shell;

namespace Septet.Tests.Boltdrop;

public class BoltdropCharactersTests
{
    /// <summary>
    /// Spawn heights are chosen against this level: 0.75 sets a box 1.5 high exactly on the floor.
    /// </summary>
    private const float FloorTop = 0f;

    [Fact]
    public void An_animation_already_on_track_zero_is_not_restarted_and_its_callback_never_runs()
    {
        var stage = new BoltdropStage();
        var man = stage.Spawn<MansCtrl>("man", 0f, 5f);
        stage.Step();

        // Struck: his frames play nothing of their own, so only the calls below touch track 0.
        man.MyState = BaseCharacters.STATE.DEAD;
        var ran = 0;
        man.PlayAnimation("die", () => ran++);
        var entry = man.Skeleton!.AnimationState.GetCurrent(0);
        stage.Advance(0.3f);
        // The different increment tells the callbacks apart: ran ends at 1 if only the first
        // call's callback runs, and at 11 if both do.
        man.PlayAnimation("die", () => ran += 10);
        Assert.Same(entry, man.Skeleton.AnimationState.GetCurrent(0));
        stage.Advance(2f);
        Assert.Equal(1, ran);
    }

    [Theory]
    [InlineData(-0.01f, true)]
    [InlineData(0f, false)]
    [InlineData(1f, false)]
    public void Only_a_downward_velocity_is_falling(float vy, bool falling)
    {
        var stage = new BoltdropStage();
        var man = stage.Spawn<MansCtrl>("man", 0f, 5f);
        // No frame runs between setting the velocity and reading IsFalling, so gravity cannot turn
        // the zero case into a falling one.
        man.GetComponent<Septet.Engine.Physics.Rigidbody2D>()!.Velocity = new Vector2(0f, vy);
        Assert.Equal(falling, man.IsFalling);
    }

    [Fact]
    public void A_dog_with_prey_on_both_sides_frightens_both_and_chases_the_right_one_facing_by_mirror()
    {
        var stage = new BoltdropStage();
        stage.Floor(-6f, 6f, FloorTop);
        var woman = stage.Spawn<WomanCtrl>("woman", -3f, 0.75f);
        var dog = stage.Spawn<DogCtrl>("dog", 0f, 0.4f);
        var man = stage.Spawn<MansCtrl>("man", 3f, 0.75f);
        // Both are three units from the dog, so distance cannot decide and the choice of the man
        // shows the preference for the right side.
        stage.Step(3);
        Assert.Equal(BaseCharacters.STATE.MOVETARGET, dog.MyState);
        Assert.Same(man.Transform, dog.Target);
        Assert.Equal(BaseCharacters.STATE.AFRAID, man.MyState);
        // The woman only has to have left IDLE; the test leaves open which state her fright puts
        // her in.
        Assert.NotEqual(BaseCharacters.STATE.IDLE, woman.MyState);

        stage.Step(10);
        var visual = dog.Transform.GetChild(0);
        Assert.True(dog.Transform.Position.X > 0.2f);
        // Up still points up while Right is reversed, which is a half turn about the vertical
        // axis. A half turn in the picture plane would also have put the dog on its back.
        Assert.Equal(1f, visual.Up.Y, 3);
        Assert.Equal(-1f, visual.Right.X, 3);
    }

    [Theory]
    [InlineData(0.99f, true)]
    [InlineData(1.01f, false)]
    public void A_chaser_strikes_when_closer_than_one_unit_in_the_frame_it_steps(float gap, bool struck)
    {
        var stage = new BoltdropStage();
        stage.Floor(-6f, 6f, FloorTop);
        var pirate = stage.Spawn<PirateCtrl>("pirate", 0f, 0.75f);
        var man = stage.Spawn<MansCtrl>("man", 5f, 0.75f);
        // The chase has to be on before the man is moved, so that the next frame tests the strike
        // distance and not the search for prey.
        stage.Step(2);
        Assert.Equal(BaseCharacters.STATE.MOVETARGET, pirate.MyState);

        // Bring the man to the given gap for the pirate's next step.
        man.Transform.Position = new Vector3(pirate.Transform.Position.X + gap, 0.75f, 0f);
        // Just one frame: with more, the pirate could walk off the extra 0.01 of the 1.01 case and
        // strike after all.
        stage.Step();
        Assert.Equal(struck, man.MyState == BaseCharacters.STATE.DEAD);
        Assert.Equal(struck, pirate.MyState == BaseCharacters.STATE.NONE);
    }

    [Fact]
    public void A_worried_woman_paces_within_point_eight_of_her_start_and_is_calm_without_danger()
    {
        var stage = new BoltdropStage();
        stage.Floor(-6f, 6f, FloorTop);
        var woman = stage.Spawn<WomanCtrl>("woman", 0f, 0.75f);
        // A cannon facing away: on the feared layer, at her eye height, harmless.
        var bomb = stage.Spawn("cannon", 5f, 0.4f);
        stage.Step(2);
        // She starts at x = 0, so both extremes can start there and only widen. The 180 frames are
        // three seconds, enough for her to reach both ends.
        var min = 0f;
        var max = 0f;
        for (var i = 0; i < 180; i++)
        {
            stage.Step();
            min = MathF.Min(min, woman.Transform.Position.X);
            max = MathF.Max(max, woman.Transform.Position.X);
        }

        Assert.True(woman.Lolang);
        Assert.Equal("lolang", woman.Skeleton!.AnimationState.GetCurrent(0)!.Name);
        // Her pacing has to reach the full 0.8, and up to 0.06 beyond it is accepted.
        Assert.InRange(max, 0.8f, 0.86f);
        Assert.InRange(min, -0.86f, -0.8f);

        // With the cannon gone nothing feared is left in the scene, and she gets forty frames to
        // return to idle.
        SceneObject.Destroy(bomb);
        stage.Step(40);
        Assert.False(woman.Lolang);
        Assert.Equal("idle", woman.Skeleton.AnimationState.GetCurrent(0)!.Name);
    }

    [Theory]
    [InlineData(-0.8f, 0.8f)] // an inner box: walls close on both sides
    [InlineData(-0.65f, 9f)] // a shelf: the wall behind her only
    [InlineData(-0.5f, 0.5f)] // no room to take a step
    public void A_worried_woman_keeps_her_hands_out_of_the_walls_beside_her(float leftFace, float rightFace)
    {
        var stage = new BoltdropStage();
        stage.Floor(-6f, 6f, FloorTop);
        // A face at 5 or further means no wall, so the 9 in the shelf case leaves her right side
        // open.
        foreach (var face in new[] { leftFace, rightFace }.Where(f => MathF.Abs(f) < 5f))
        {
            // The wall's centre lies 0.15 beyond the face, away from her, so a face at -0.8 gives
            // a centre at -0.95 and the near surface stays where the case asks.
            var wall = stage.Spawn("wall", face + (MathF.Sign(face) * 0.15f), 1.5f);
            var bar = wall.GetComponent<BarShape>()!;
            bar.Length = 3f;
            bar.Apply();
        }

        var woman = stage.Spawn<WomanCtrl>("woman", 0f, 0.75f);
        var cannon = stage.Spawn("cannon", 5f, 0.4f);
        stage.Step(2);
        var min = 0f;
        var max = 0f;
        for (var i = 0; i < 180; i++)
        {
            stage.Step();
            min = MathF.Min(min, woman.Transform.Position.X);
            max = MathF.Max(max, woman.Transform.Position.X);
        }

        Assert.True(woman.Lolang);
        // The distance she covers in one frame at 60 frames a second, used as slack because her
        // position changes only in whole frames.
        var step = WomanCtrl.Speed / 60f;
        // Whichever is nearer stops her: the wall face less her reach, or the end of her pacing
        // range. With the right face at 9 the range decides.
        Assert.InRange(min, MathF.Max(leftFace + WomanCtrl.Reach, -WomanCtrl.PaceRange) - step, 0f);
        // The next check takes the room between those two limits less three frames of travel, with
        // a floor of zero, so a box too tight to step in asks for no movement at all.
        Assert.InRange(max, 0f, MathF.Min(rightFace - WomanCtrl.Reach, WomanCtrl.PaceRange) + step);
        // Where there is room she still paces most of it.
        Assert.True(max - min >= MathF.Max(0f, MathF.Min(rightFace - WomanCtrl.Reach, WomanCtrl.PaceRange) - MathF.Max(leftFace + WomanCtrl.Reach, -WomanCtrl.PaceRange) - (3f * step)), $"paced only {min}..{max}");
        // Keeps the local in use to the end of the test; the cannon is the danger that has her
        // pacing.
        GC.KeepAlive(cannon);
    }

    [Fact]
    public void A_woman_put_together_in_code_finds_her_parts_by_her_first_frame()
    {
        var stage = new BoltdropStage();
        stage.Floor(-6f, 6f, FloorTop);
        var obj = new SceneObject("Woman") { Tag = Tags.Woman };
        obj.Transform.Position = new Vector3(1f, 0.75f, 0f);
        obj.AddComponent<Septet.Engine.Physics.Rigidbody2D>().FreezeRotation = true;
        obj.AddComponent<Septet.Engine.Physics.BoxCollider2D>().Size = new Vector2(0.6f, 1.5f);
        // Her component is added before the child objects exist, so a search for them at this
        // moment would find nothing. They must be looked up later, by her first frame.
        var woman = obj.AddComponent<WomanCtrl>();
        foreach (var (name, x) in new[] { ("Visual", 0f), ("RayLeft", -0.4f), ("RayRight", 0.4f) })
        {
            var part = new SceneObject(name);
            part.Transform.SetParent(obj.Transform, false);
            // The offsets are local: with her at x = 1, RayLeft stands at 0.6 and RayRight at 1.4.
            part.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        }

        stage.Spawn("cannon", 6f, 0.4f);
        stage.Step(30);
        Assert.True(woman.Lolang);
        // Pacing is centred on where she started and not on the world's origin: 1 plus or minus
        // 0.85, the 0.8 range with a little slack.
        Assert.InRange(woman.Transform.Position.X, 0.15f, 1.85f);
    }

    [Fact]
    public void The_woman_follows_her_waypoints_down_greets_the_man_for_a_moment_and_wins()
    {
        var stage = new BoltdropStage();
        stage.Floor(-5f, 5f, FloorTop);
        // An upper ledge that ends at x = -1. The woman starts on it, at 2 + 0.75, and has to drop
        // off its end to reach the man.
        stage.Floor(-5f, -1f, 2f);
        var woman = stage.Spawn<WomanCtrl>("woman", -4f, 2.75f);
        var man = stage.Spawn<MansCtrl>("man", 4f, 0.75f);
        var way = stage.Spawn("waypoint", 0f, 2.5f);
        // The waypoint at x = 0 lies past the ledge, so heading for it takes her over the edge. A
        // waypoint leaves the list once reached, which the wait below relies on.
        woman._pointWays.Add(way.Transform);
        stage.Step(5);
        woman.WomanMoToMan(man);
        Assert.True(stage.Host.RunUntil(() => woman._pointWays.Count == 0, 4f));
        Assert.True(stage.Host.RunUntil(() => MathF.Abs(woman.Transform.Position.Y - man.Transform.Position.Y) < 0.3f && !woman.IsFalling, 3f));
        // After landing she has to stand still for at least 0.2 seconds before walking on, so X
        // may not change in that time.
        var x = woman.Transform.Position.X;
        stage.Advance(0.2f);
        Assert.Equal(x, woman.Transform.Position.X, 2);
        Assert.True(stage.Host.RunUntil(() => woman.MyState == BaseCharacters.STATE.VICTORY, 4f));
        Assert.Equal(BaseCharacters.STATE.VICTORY, man.MyState);
        Assert.InRange(man.Transform.Position.X - woman.Transform.Position.X, 1.4f, 1.5f);
        // The victory state comes first; one more frame is given for the smile to reach track 0.
        stage.Step();
        Assert.Equal("smile", woman.Skeleton!.AnimationState.GetCurrent(0)!.Name);
    }

    [Fact]
    public void A_pirate_patrols_point_seven_either_side_without_a_width_and_a_dog_that_bit_a_pirate_looks_out_again()
    {
        var stage = new BoltdropStage();
        stage.Floor(-6f, 6f, FloorTop);
        var pirate = stage.Spawn("pirate", 0f, 0.75f);
        var p = pirate.GetComponent<PirateCtrl>()!;
        // Read before any frame has run, so the 0.7 must already be in place when the spawn
        // returns.
        Assert.Equal(0.7f, p.Distance);

        var dog = stage.Spawn<DogCtrl>("dog", -3f, 0.4f);
        stage.Step(2);
        Assert.Same(pirate.Transform, dog.Target);
        Assert.True(stage.Host.RunUntil(() => dog.MyState == BaseCharacters.STATE.NONE, 3f));
        Assert.Equal(BaseCharacters.STATE.DEAD, p.MyState);
        // The bite leaves the dog in NONE; within 1.2 seconds it has to be looking out again, and
        // the bitten pirate must be gone by then.
        Assert.True(stage.Host.RunUntil(() => dog.MyState == BaseCharacters.STATE.IDLE, 1.2f));
        Assert.True(pirate.IsDestroyed);
    }
}
