/*
 * Checks that a body is drawn smoothly between physics steps while transforms, bodies and queries
 * keep the stepped pose. FallingBall builds a render scene at a chosen frame rate, and the tests
 * run it frame by frame, reading either the drawn rectangle or DrawPosition. Frame rates that do
 * not match the step rate matter here, since some frames then run no step at all. The last test
 * uses plain hosts to show that interpolation does not alter the simulation.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Physics;
using Septet.Engine.Rendering;
using Septet.Engine.Tests.Rendering;

namespace Septet.Engine.Tests.Physics;

/// <summary>Bodies are drawn between their last two steps; everything else sees the stepped pose.</summary>
public class InterpolationTests
{
    private static (RenderTestScene Scene, CircleCollider2D Ball) FallingBall(float frameRate)
    {
        var scene = new RenderTestScene();
        scene.Host.FrameTime = 1f / frameRate;
        var ball = Make.Ball("ball", new Vector2(0f, 5f), 0.05f);
        // Starting at 3 m/s keeps the speed gravity adds per step small in proportion, which the
        // ratio check on neighbouring frames relies on.
        ball.AttachedRigidbody!.Velocity = new Vector2(0f, -3f);
        ball.SceneObject.AddComponent<SpriteRenderer>().Sprite = RenderTestScene.Square();
        return (scene, ball);
    }

    /// <summary>
    /// Fails unless exactly one texture was drawn. Y grows as the ball falls, so downward motion is
    /// a positive move.
    /// </summary>
    private static float DrawnY(RenderTestScene scene) => Assert.Single(scene.Backend.Of("texture")).Rect.Y;

    [Theory]
    [InlineData(60f)]
    [InlineData(144f)]
    public void A_falling_body_moves_a_steady_amount_per_drawn_frame(float frameRate)
    {
        var (scene, _) = FallingBall(frameRate);
        scene.Host.Step(3);
        var last = DrawnY(scene);
        var previousMove = 0f;
        // One second of frames. At 144 Hz most frames run no step, so drawing the stepped pose
        // would give moves of zero and fail at once.
        for (var frame = 0; frame < (int)frameRate; frame++)
        {
            scene.Host.Step();
            var y = DrawnY(scene);
            var move = y - last;
            last = y;

            // Gravity adds 0.2 m/s per step to 3 m/s, so neighbouring frames differ by a few per cent at most.
            Assert.True(move > 0f, $"frame {frame} did not move");
            // The first pass has no earlier move to divide by.
            if (previousMove > 0f)
            {
                Assert.InRange(move / previousMove, 0.92f, 1.08f);
            }

            previousMove = move;
        }
    }

    [Fact]
    public void Game_code_and_queries_see_the_stepped_pose_while_the_drawn_one_lies_between_steps()
    {
        var (scene, ball) = FallingBall(144f);
        var rb = ball.AttachedRigidbody!;
        var steps = 0;
        var stepped = ball.Transform.Position;
        var between = 0;
        for (var frame = 0; frame < 60; frame++)
        {
            scene.Host.Step();
            var at = ball.Transform.Position;
            // A changed position is the sign that a step ran in this frame.
            if (at != stepped)
            {
                steps++;
                stepped = at;
            }

            Assert.Equal(rb.Position, new Vector2(at.X, at.Y));
            Assert.Same(ball, Physics2D.OverlapPoint(new Vector2(at.X, at.Y)));
            var drawn = ball.Transform.DrawPosition;
            Assert.True(drawn.Y >= at.Y - 1e-5f, "the drawn pose never runs ahead of the stepped one");
            // The ball falls at least 3 x 0.02 = 0.06 per step, so a gap above 0.01 means the
            // drawn pose is clearly short of the stepped one.
            if (drawn.Y > at.Y + 0.01f)
            {
                between++;
            }
        }

        // The transform changes only when a step runs: 60 frames at 144 Hz hold 20 steps.
        Assert.InRange(steps, 20, 21);
        Assert.True(between > 20, "most frames draw the body between two steps");
    }

    [Fact]
    public void A_teleported_body_is_drawn_from_its_new_place_and_one_not_interpolated_where_it_stands()
    {
        var (scene, ball) = FallingBall(144f);
        scene.Host.Step(5);
        ball.Transform.Position = new Vector3(2f, 1f, 0f);
        Assert.Equal(ball.Transform.Position, ball.Transform.DrawPosition);

        // A teleport is no motion to smooth: the drawn pose runs from the new place, never from the old one.
        scene.Host.Step();
        var drawn = ball.Transform.DrawPosition;
        Assert.Equal(2f, drawn.X, 5);
        // The upper bound is the teleport height: the ball may have fallen from y = 1, but a blend
        // with the old pose would lie outside this range or off x = 2.
        Assert.InRange(drawn.Y, ball.Transform.Position.Y - 1e-5f, 1f);

        ball.AttachedRigidbody!.Interpolate = false;
        for (var frame = 0; frame < 10; frame++)
        {
            scene.Host.Step();
            Assert.Equal(ball.Transform.Position, ball.Transform.DrawPosition);
        }
    }

    [Fact]
    public void The_same_inputs_give_the_same_stepped_path_whatever_is_drawn()
    {
        static Vector3[] Path(bool interpolate)
        {
            var host = new HeadlessHost { FrameTime = 1f / 144f };
            Make.Box("floor", new Vector2(0f, -1f), new Vector2(10f, 1f));
            // ToArray matters: a lazy query would build five new balls each time it was
            // enumerated, and the ones read at the end would not be the ones simulated.
            var balls = Enumerable.Range(0, 5).Select(i => Make.Ball($"b{i}", new Vector2(i * 0.3f, 1f + i), 0.2f)).ToArray();
            foreach (var b in balls)
            {
                b.AttachedRigidbody!.Interpolate = interpolate;
            }

            host.Advance(2f);
            return [.. balls.Select(b => b.Transform.Position)];
        }

        // Compares the positions exactly, without a tolerance, as the two runs must take identical
        // steps.
        Assert.Equal(Path(false), Path(true));
    }
}
