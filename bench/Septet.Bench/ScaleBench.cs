using System.Diagnostics;
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Physics;
using Septet.Engine.Rendering;

namespace Septet.Bench;

/// <summary>
/// How a frame's cost grows with the scene: idle objects (a sprite and a static collider each, drawn through the
/// null backend so the draw path runs), and dynamic bodies kept awake drifting apart. Prints µs per frame and
/// per item at each size, and how the per-item cost at the largest size compares with the smallest (1 is linear).
/// </summary>
public static class ScaleBench
{
    private static readonly int[] Objects = [250, 500, 1000, 2000, 4000];
    private static readonly int[] Bodies = [25, 50, 100, 200, 400];
    private const int Frames = 600;
    private const int Rounds = 5;
    private const int WarmFrames = 6000;

    public static void Run()
    {
        Sweep("idle objects (sprite + static collider)", Objects, BuildObjects);
        Sweep("awake dynamic bodies (apart, drifting)", Bodies, BuildBodies);
    }

    private static void Sweep(string what, int[] sizes, Action<int> build)
    {
        // Warm-up first, apart: until the JIT has tiered up, the first sizes would pay for it.
        var warm = Stopwatch.StartNew();
        Scene(sizes[^1], build).Step(WarmFrames);
        Console.WriteLine($"scale: {what}, {Rounds} rounds of {Frames} frames (median µs/frame); warm-up {WarmFrames} frames at {sizes[^1]} took {warm.Elapsed.TotalMilliseconds:F0} ms");
        var perItem = new List<double>();
        foreach (var n in sizes)
        {
            var host = Scene(n, build);
            host.Step(300);
            var times = new double[Rounds];
            for (var r = 0; r < Rounds; r++)
            {
                var watch = Stopwatch.StartNew();
                host.Step(Frames);
                times[r] = watch.Elapsed.TotalMicroseconds / Frames;
            }

            Array.Sort(times);
            var us = times[Rounds / 2];
            perItem.Add(us / n);
            Console.WriteLine($"  {n,6} {us,10:F1} µs/frame {us * 1000 / n,8:F1} ns per item   (min {times[0]:F1}, max {times[^1]:F1})");
        }

        Console.WriteLine($"  growth: per-item cost at {sizes[^1]} is {perItem[^1] / perItem[0]:F2}× that at {sizes[0]} (linear ≈ 1; the fixed cost of a frame weighs on the small sizes)");
    }

    /// <summary>A fresh headless game that still runs the draw path (the null backend set explicitly).</summary>
    private static HeadlessHost Scene(int n, Action<int> build)
    {
        var host = new HeadlessHost();
        host.Loop.RequireService<RenderSystem>().Backend = new NullRenderBackend(new FixedScreen());
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().OrthographicSize = 7f;
        build(n);
        return host;
    }

    private static void BuildObjects(int n)
    {
        var sprite = new Sprite("dot", 8, 8, new byte[8 * 8 * 4], pixelsPerUnit: 20f);
        var side = (int)MathF.Ceiling(MathF.Sqrt(n));
        for (var i = 0; i < n; i++)
        {
            var obj = new SceneObject($"o{i}");
            obj.Transform.Position = new Vector3((i % side) * 0.5f, (i / side) * 0.5f, 0f);
            obj.AddComponent<SpriteRenderer>().Sprite = sprite;
            obj.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 0.4f);
        }
    }

    private static void BuildBodies(int n)
    {
        Physics2D.Gravity = Vector2.Zero;
        var side = (int)MathF.Ceiling(MathF.Sqrt(n));
        for (var i = 0; i < n; i++)
        {
            var obj = new SceneObject($"b{i}");
            obj.Transform.Position = new Vector3((i % side) * 2f, (i / side) * 2f, 0f);
            var rb = obj.AddComponent<Rigidbody2D>();
            rb.Drag = 0f;
            rb.AngularDrag = 0f;
            obj.AddComponent<CircleCollider2D>().Radius = 0.3f;

            // Everyone drifts the same way, so they stay apart and awake.
            rb.Velocity = new Vector2(0.5f, 0.25f);
            rb.AngularVelocity = 30f;
        }
    }
}
