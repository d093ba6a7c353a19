/*
 * Measures what animated skeletons add to a headless frame. Run calls Measure twice, without and
 * with the twenty characters, and reports the difference as skeleton work. Each Measure builds its
 * own host, installs a CountingBackend and a camera, steps past the warm-up, then times a long
 * steady run while reading the thread's allocation counter and the backend's draw counter. The
 * counts are only meaningful because both are taken from after the warm-up.
 */
using System.Diagnostics;
using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Rendering;

namespace Septet.Bench;

/// <summary>
/// Twenty animated characters (five of each rig, each on its own looping animation, with an overlay on some)
/// drawn every frame through a backend that counts draws: the engine's time per frame beside an empty frame, the
/// bytes allocated per steady frame, and the draws per skeleton.
/// </summary>
public static class SkeletonBench
{
    private const int Warm = 600;
    private const int Frames = 6000;

    private static readonly (string Rig, string[] Loops)[] Rigs =
    [
        ("man", ["idle", "falldown"]),
        ("woman", ["move", "lolang", "idle"]),
        ("dog", ["run", "idle"]),
        ("pirate", ["run", "move", "happy"]),
    ];

    public static void Run()
    {
        // Both scenes share host, camera and backend set-up, so subtracting the empty frame leaves
        // the characters' share; dividing by 1000 turns µs into ms.
        var empty = Measure(characters: false);
        var full = Measure(characters: true);
        Console.WriteLine("skeletons: 20 animated characters, advanced, posed and drawn each frame (headless, counting backend)");
        Console.WriteLine($"  empty frame {empty.Us:F1} µs, with 20 characters {full.Us:F1} µs: {(full.Us - empty.Us) / 1000:F3} ms of skeleton work per frame (goal ≤ 0.5 ms)");
        Console.WriteLine($"  {full.Bytes:F1} bytes allocated per steady frame (goal 0), {full.DrawsPerSkeleton:F2} draws per skeleton per frame");
    }

    private static (double Us, double Bytes, double DrawsPerSkeleton) Measure(bool characters)
    {
        var host = new HeadlessHost();
        var backend = new CountingBackend();
        host.Loop.RequireService<RenderSystem>().Backend = backend;
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var count = 0;
        if (characters)
        {
            for (var i = 0; i < 20; i++)
            {
                // The remainder picks the rig and the quotient its loop, so characters sharing a
                // rig step through its animations. For i = 9: 9 % 4 = 1 gives "woman", and 9 / 4 =
                // 2 gives loop 2, "idle".
                var (rig, loops) = Rigs[i % Rigs.Length];
                var obj = new SceneObject($"{rig}{i}");
                // The path and start animation are set while the object is inactive;
                // AnimationState is read only after activation further down. Keep that order.
                obj.SetActive(false);
                var s = obj.AddComponent<SkeletonAnimation>();
                s.SkeletonPath = "skeletons/" + rig;
                s.StartAnimation = loops[i / Rigs.Length % loops.Length];
                obj.Transform.LocalPosition = new Vector3((i % 5) - 2f, (i / 5 * 3f) - 5f, 0f);
                if (i % 2 == 1)
                {
                    obj.Transform.Right = new Vector3(-1f, 0f, 0f);
                }

                obj.SetActive(true);
                // Here i % 4 == 0 coincides with the "man" rig because Rigs has four entries;
                // adding a rig changes who gets the overlay.
                if (i % 4 == 0 && s.AnimationState.HasAnimation("scare1"))
                {
                    s.AnimationState.SetAnimation(1, "scare1", true);
                }

                count++;
            }
        }

        // Loading and first-use costs fall into these frames. The collection and the counter reset
        // come after them, so only steady frames are measured.
        host.Step(Warm);
        GC.Collect();
        backend.Draws = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.Step(Frames);
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Averages over frames, then characters: 240,000 draws in 6000 frames with 20 characters
        // is 2.00. The empty scene has no characters to divide by and reports 0.
        var draws = count == 0 ? 0 : backend.Draws / (double)Frames / count;
        return (watch.Elapsed.TotalMilliseconds * 1000 / Frames, bytes / (double)Frames, draws);
    }

    // Sprites share atlas pages as in the window, so draws are counted as the window would batch them.
    private sealed class CountingBackend : NullRenderBackend
    {
        private readonly SpriteAtlas _atlas;

        public CountingBackend() => _atlas = new SpriteAtlas(this);

        public long Draws { get; set; }

        public override void PrepareSprite(Sprite sprite) => _atlas.Prepare(sprite);

        public override void DrawTexturedTriangles(TextureHandle texture, ReadOnlySpan<Vertex2D> vertices, RgbaColor tint) => Draws++;
    }
}
