/*
 * Times 3,000 headless frames over 1,000 Busy objects and prints the rate and the bytes allocated
 * per frame. Run builds the host and its objects, warms them up, then measures one uninterrupted
 * batch of steps.
 */
using System.Collections;
using System.Diagnostics;
using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Engine.Hosting;

namespace Septet.Bench;

/// <summary>Headless frames per second and bytes allocated per steady frame for 1,000 busy objects, each with an update, a sequence and a looping tween.</summary>
public static class FrameLoopBench
{
    public static void Run()
    {
        var host = new HeadlessHost();
        for (var i = 0; i < 1000; i++)
        {
            var obj = new SceneObject($"busy{i}");
            obj.AddComponent<Busy>();
        }

        // Warm-up lets the Start methods, first coroutine waits and JIT work finish, and the
        // collection clears their garbage before timing begins.
        host.Step(600);
        GC.Collect();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 3000;
        var watch = Stopwatch.StartNew();
        host.Step(frames);
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        Console.WriteLine($"frame loop: 1000 objects (Update + sequence + looping tween)");
        Console.WriteLine($"  {frames / watch.Elapsed.TotalSeconds:F0} frames/s, {watch.Elapsed.TotalMilliseconds * 1000 / frames:F1} µs/frame");
        Console.WriteLine($"  {allocated / (double)frames:F1} bytes allocated per steady frame (target 0)");
    }

    private sealed class Busy : Component
    {
        /// <summary>
        /// Shared by all the objects and reused on each pass, so waiting creates no new object that
        /// would count against the zero-byte target.
        /// </summary>
        private static readonly WaitForSeconds Pause = new(0.1f);
        private float _phase;

        protected override void Start()
        {
            StartCoroutine(Pulse());
            Transform.TweenLocalMoveY(1f, 0.5f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        }

        protected override void Update() => _phase += Time.DeltaTime;

        /// <summary>
        /// Resets the phase after each pause, then waits one more frame, so both kinds of yield are
        /// exercised.
        /// </summary>
        private IEnumerator Pulse()
        {
            while (true)
            {
                yield return Pause;
                _phase = 0f;
                yield return null;
            }
        }
    }
}
