/*
 * Sets up arrow traps, cannons and bombs on a bare stage and checks whom they hit, what stops them
 * and when they disappear. Targets are spawned in or out of a hazard's line and time is advanced,
 * so the hazards mostly fire by themselves; only the stray-ball test calls OnShot directly. Shots
 * of the cannon are counted through the log, and the rest is read from character states and
 * destroyed flags.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Modes.Boltdrop;

namespace Septet.Tests.Boltdrop;

public class BoltdropHazardsTests
{
    /// <summary>
    /// Counts exact matches in a log that is not tied to one stage, so callers take a count first
    /// and compare against it.
    /// </summary>
    private static int Logged(string line) => Log.Lines.Count(l => l.Message == line);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_arrow_trap_fires_at_any_character_in_its_line_but_not_through_a_wall(bool wall)
    {
        var stage = new BoltdropStage();
        stage.Floor(-6f, 6f, 0f);
        var trap = stage.Spawn<ArrowCtrl>("arrow_trap", -4f, 0.75f);
        var pirate = stage.Spawn<PirateCtrl>("pirate", 2f, 0.75f);
        if (wall)
        {
            // Centred at height 1 with a length of 2, the wall spans 0 to 2 and so covers the
            // arrow's line at 0.75.
            var w = stage.Spawn("wall", -1f, 1f);
            w.GetComponent<BarShape>()!.Length = 2f;
            w.GetComponent<BarShape>()!.Apply();
        }

        stage.Advance(1f);
        Assert.Equal(!wall, trap.IsFire);
        Assert.Equal(wall ? BaseCharacters.STATE.IDLE : BaseCharacters.STATE.DEAD, pirate.MyState);
        // 2.1 seconds in all: a trap that has fired is gone by then, while one kept quiet by the
        // wall stays ready.
        stage.Advance(1.1f);
        Assert.Equal(!wall, trap.IsDestroyed);
    }

    [Fact]
    public void A_cannon_fires_once_at_a_character_that_stays_and_its_ball_goes_through_walls()
    {
        var stage = new BoltdropStage();
        stage.Floor(-6f, 6f, 0f);
        var cannon = stage.Spawn<CannonCtrl>("cannon", -4f, 0.4f);
        var dog = stage.Spawn<DogCtrl>("dog", 3f, 0.4f);
        var fired = Logged("Cannon Fireeeee");
        stage.Advance(0.2f);
        Assert.Equal(fired + 1, Logged("Cannon Fireeeee"));
        Assert.Same(dog.Transform, cannon.CacheTarget);

        // The ball left the muzzle; a wall now stands in its way, and the ball flies through it.
        var w = stage.Spawn("wall", 0f, 1f);
        w.GetComponent<BarShape>()!.Length = 2f;
        w.GetComponent<BarShape>()!.Apply();
        stage.Advance(0.6f);
        Assert.Equal(BaseCharacters.STATE.DEAD, dog.MyState);
        // Still one shot after the dog has stood in line for 0.8 seconds, so the cannon does not
        // fire again.
        Assert.Equal(fired + 1, Logged("Cannon Fireeeee"));
    }

    [Fact]
    public void A_cannon_ball_that_misses_goes_once_out_of_view_and_one_whose_level_went_strikes_no_one()
    {
        var stage = new BoltdropStage();
        var cannon = stage.Spawn<CannonCtrl>("cannon", 0f, 0f);
        stage.Step();
        cannon.OnShot();
        var ball = SceneObject.FindObjectOfType<CannonBullet>()!;
        // The ball is not a child of the level, so destroying the level's root does not take it
        // along through the hierarchy; the end of this test depends on it going some other way.
        Assert.Null(ball.Transform.Parent);
        stage.Advance(0.8f);
        Assert.True(ball.IsDestroyed);

        // A ball of a level that goes is gone before it can reach the next level's couple.
        cannon.OnShot();
        var second = SceneObject.FindObjectOfType<CannonBullet>()!;
        SceneObject.Destroy(stage.Root);
        var next = new SceneObject("Next");
        next.AddComponent<BoltdropLevel>();
        var man = SceneObject.Instantiate(Septet.Engine.Assets.Resources.Load<SceneObject>("prefabs/boltdrop/man")!, next.Transform).GetComponent<MansCtrl>()!;
        man.Transform.Position = new Vector3(1f, 0.3f, 0f);
        // There is no floor here, so without this the man would drop out of the ball's path and
        // survive for the wrong reason.
        man.GetComponent<Septet.Engine.Physics.Rigidbody2D>()!.GravityScale = 0f;
        stage.Advance(0.3f);
        Assert.True(second.IsDestroyed);
        Assert.NotEqual(BaseCharacters.STATE.DEAD, man.MyState);
    }

    [Theory]
    [InlineData("cannon", true)]
    [InlineData("platform", false)]
    public void A_bomb_destroys_a_cannon_it_lands_on_and_rests_on_the_ground(string under, bool explodes)
    {
        var stage = new BoltdropStage();
        stage.Floor(-6f, 6f, 0f);
        // The name only decides whether a cannon is spawned; in the other case the bomb meets the
        // floor and target stays null, which is read as not destroyed below.
        var target = under == "cannon" ? stage.Spawn("cannon", 0f, 0.4f) : null;
        var bomb = stage.Spawn("bomb", 0f, 2.5f);
        stage.Advance(1.5f);
        Assert.Equal(explodes, bomb.IsDestroyed);
        Assert.Equal(explodes, target?.IsDestroyed ?? false);
        if (!explodes)
        {
            // At rest the bomb's centre is about 0.3 above the floor's top at 0.
            Assert.InRange(bomb.Transform.Position.Y, 0.25f, 0.35f);
        }
    }
}
