using System.Numerics;
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Rendering;
using Septet.Engine.Testing;
using Septet.Modes.Boltdrop;

namespace Septet.LevelForge.Boltdrop;

/// <summary>
/// Plays a level document headlessly through the game's own components and physics, placed as the shell
/// places it, with taps and drags through the pointer, and reports the outcome.
/// </summary>
public static class BoltdropReplay
{
    /// <summary>After the last pull, the longest a won level may take to report (walk, greeting, celebration).</summary>
    public const float SettleSeconds = 14f;

    /// <summary>A tap key's slide; a tap before it ends would be refused.</summary>
    public const float SlideSeconds = 1f;

    /// <summary>The most frames a jittered replay adds to a wait: a player is never that exact.</summary>
    public const int MaxJitterFrames = 12;

    /// <summary>How many more taps a player retrying a refused tap makes, one a frame or so (a slide lasts a second).</summary>
    private const int RetryFrames = 45;

    /// <summary>
    /// Seed 0 plays the stored waits exactly; any other seed lengthens each wait by a few frames of its own
    /// draw, so a proof does not hang on one alignment of the pulls with the physics steps.
    /// </summary>
    /// <param name="retryRefused">
    /// A player at a steady pace who taps a key before the last slide has ended taps again until it takes,
    /// instead of the order stopping there.
    /// </param>
    public static ReplayResult Play(string assetRoot, string levelPath, IReadOnlyList<BoltdropStep> steps, int seed, bool retryRefused = false)
    {
        var jitter = new Random(seed);
        var host = new HeadlessHost(new EngineOptions { AssetRoot = assetRoot });
        host.Loop.MakeCurrent();
        Rand.Seed(seed);
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        Perturb(host, seed);
        var asset = Resources.Load<SceneObject>(levelPath) ?? throw new InvalidOperationException($"no level document {levelPath}");
        var root = SceneObject.Instantiate(asset);
        root.Transform.Position = new Vector3(0f, 1f, 0f);
        var level = root.GetComponent<BoltdropLevel>() ?? throw new InvalidOperationException($"{levelPath} has no BoltdropLevel");
        var input = new InputScript(host);
        host.Step();
        var start = host.Loop.Clock.Now;
        float Now() => (float)(host.Loop.Clock.Now - start);
        var struckEarly = false;

        for (var i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            host.Advance(step.Wait + (seed == 0 ? 0f : jitter.Next(0, MaxJitterFrames + 1) * host.FrameTime));
            if (level.OutcomeReported)
            {
                return new ReplayResult(level.Won ? Verdict.Won : Verdict.Lost, Now(), $"ended before step {i}") { StruckEarly = true };
            }

            if (i == steps.Count - 1)
            {
                struckEarly = level.IsEndGame;
            }

            var key = root.Transform.Find(step.Key);
            if (key == null)
            {
                return new ReplayResult(null, Now(), $"no key {step.Key} at step {i}");
            }

            if (step.Drag)
            {
                var drag = key.SceneObject.GetComponent<KeyDragCtrl>()!;
                Drag(input, drag);
                if (!drag.Complete)
                {
                    return new ReplayResult(null, Now(), $"drag of {step.Key} did not reach its target");
                }
            }
            else
            {
                var tap = key.SceneObject.GetComponent<KeyCtrl>()!;
                var p = key.Position;
                input.Tap(new Vector2(p.X, p.Y));
                for (var retry = 0; retryRefused && retry < RetryFrames && !tap.Sliding && !level.IsEndGame && !level.OutcomeReported; retry++)
                {
                    input.Tap(new Vector2(p.X, p.Y));
                }

                // Once the couple is struck every tap is refused; the order has lost already.
                if (!tap.Sliding && !level.IsEndGame)
                {
                    return new ReplayResult(null, Now(), $"tap on {step.Key} was refused at step {i}");
                }
            }
        }

        host.RunUntil(() => level.OutcomeReported, SettleSeconds);
        return level.OutcomeReported
            ? new ReplayResult(level.Won ? Verdict.Won : Verdict.Lost, Now(), null) { StruckEarly = struckEarly }
            : new ReplayResult(null, Now(), "no outcome after the last pull");
    }

    /// <summary>
    /// A world that has held other bodies orders its contacts differently from a fresh one (the shell plays
    /// level after level in one world), so a jittered replay first adds and removes a few bodies of its own.
    /// </summary>
    private static void Perturb(HeadlessHost host, int seed)
    {
        if (seed == 0)
        {
            return;
        }

        var junk = new List<SceneObject>();
        for (var i = 0; i < seed * 3; i++)
        {
            var o = new SceneObject("Junk");
            o.AddComponent<Septet.Engine.Physics.Rigidbody2D>();
            o.AddComponent<Septet.Engine.Physics.CircleCollider2D>().Radius = 0.3f;
            o.Transform.Position = new Vector3(200f + (i * 2f), 200f, 0f);
            junk.Add(o);
        }

        host.Step(2);
        foreach (var o in junk)
        {
            SceneObject.Destroy(o);
        }

        host.Step(1 + (seed % 3));
    }

    /// <summary>Presses on the key and moves the pointer to the target in short steps, the last one exactly on it.</summary>
    public static void Drag(InputScript input, KeyDragCtrl key)
    {
        var p = key.Transform.Position;
        var from = new Vector2(p.X, p.Y);
        var to = key.TargetPoint;
        input.Press(from);
        const int steps = 12;
        for (var s = 1; s <= steps; s++)
        {
            input.DragTo(Vector2.Lerp(from, to, s / (float)steps));
        }

        input.Release();
    }
}
