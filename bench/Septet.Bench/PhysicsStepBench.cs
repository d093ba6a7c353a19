/*
 * Builds the same cup of circles in two forms, so that the engine and the bare library can be
 * compared on equal work. CupWalls and BallStart hold the shared layout; BuildEngineCup turns it
 * into scene objects and BuildRawCup into library bodies. A change to the layout reaches both, but
 * the circle radius is written in each builder and must be kept equal.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Physics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Septet.Bench;

/// <summary>The cup of 100 dynamic circles the physics benchmarks drop, as scene objects and as a bare library world.</summary>
public static class PhysicsStepBench
{
    internal const int Balls = 100;

    /// <summary>The side-by-side figures through BenchmarkDotNet (see <see cref="PhysicsStepBenchmarks"/>).</summary>
    public static void Run() => Micro.Run<PhysicsStepBenchmarks>();

    /// <summary>
    /// Floor, left and right. The inner faces lie at y = -3.8 and x = ±2.8, and the top is open.
    /// </summary>
    private static IEnumerable<(Vector2 Centre, Vector2 Size)> CupWalls()
    {
        yield return (new Vector2(0, -4), new Vector2(6, 0.4f));
        yield return (new Vector2(-3, 0), new Vector2(0.4f, 8));
        yield return (new Vector2(3, 0), new Vector2(0.4f, 8));
    }

    /// <summary>
    /// Rows of ten, with odd rows shifted by 0.1. Ball 37 is column 7 of row 3: x = -2.4 + 3.64 +
    /// 0.1 = 1.34, y = -3.2 + 1.65 = -1.55. Spacings of 0.52 and 0.55 exceed the 0.5 diameter, so
    /// no balls overlap at the start.
    /// </summary>
    private static Vector2 BallStart(int i) => new(-2.4f + ((i % 10) * 0.52f) + ((i / 10) % 2 * 0.1f), -3.2f + ((i / 10) * 0.55f));

    /// <summary>The cup and its balls as scene objects, shifted by <paramref name="offset"/>.</summary>
    internal static void BuildEngineCup(Vector3 offset, Transform? parent = null)
    {
        foreach (var (centre, size) in CupWalls())
        {
            var wall = new SceneObject("wall");
            wall.Transform.SetParent(parent, false);
            wall.Transform.Position = new Vector3(centre, 0) + offset;
            wall.AddComponent<BoxCollider2D>().Size = size;
        }

        for (var i = 0; i < Balls; i++)
        {
            var ball = new SceneObject("ball");
            ball.Transform.SetParent(parent, false);
            ball.Transform.Position = new Vector3(BallStart(i), 0) + offset;
            ball.AddComponent<Rigidbody2D>();
            ball.AddComponent<CircleCollider2D>().Radius = 0.25f;
        }
    }

    /// <summary>
    /// Uses the layout without an offset and sets gravity, damping and friction by hand, as no
    /// engine component is there to supply them.
    /// </summary>
    internal static World BuildRawCup()
    {
        var world = new World(new AVector2(0, -9.81f));
        var bodies = new Body[Balls];
        for (var i = 0; i < Balls; i++)
        {
            var p = BallStart(i);
            bodies[i] = world.CreateBody(new AVector2(p.X, p.Y), 0f, BodyType.Dynamic);
            bodies[i].AngularDamping = 0.05f;
        }

        foreach (var (centre, size) in CupWalls())
        {
            var wall = world.CreateBody(new AVector2(centre.X, centre.Y), 0f, BodyType.Static);
            var f = wall.CreateRectangle(size.X, size.Y, 1f, AVector2.Zero);
            f.Friction = 0.4f;
        }

        foreach (var body in bodies)
        {
            var f = body.CreateCircle(0.25f, 1f);
            f.Friction = 0.4f;
        }

        return world;
    }
}
