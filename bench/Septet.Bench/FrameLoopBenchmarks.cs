/*
 * Puts the busy-object scene under BenchmarkDotNet, with one frame as the measured operation.
 * Setup builds and warms the host once, and Frame then advances that same host on each call, so
 * state carries over between invocations.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Engine.Hosting;

namespace Septet.Bench;

/// <summary>One headless frame of 1,000 busy objects, each with an update, a sequence and a looping tween.</summary>
public class FrameLoopBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (var i = 0; i < 1000; i++)
        {
            new SceneObject($"busy{i}").AddComponent<Busy>();
        }

        _host.Step(600);
    }

    [Benchmark(Description = "frame, 1000 busy objects")]
    public void Frame()
    {
        // Selected anew on each call, so the frame does not depend on which loop was current
        // before; its cost is part of the measurement.
        _host.Loop.MakeCurrent();
        _host.Step();
    }

    private sealed class Busy : Component
    {
        /// <summary>
        /// One shared instance, so repeated waits add no allocation of their own.
        /// </summary>
        private static readonly WaitForSeconds Pause = new(0.1f);
        private float _phase;

        protected override void Start()
        {
            StartCoroutine(Pulse());
            Transform.TweenLocalMoveY(1f, 0.5f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        }

        protected override void Update() => _phase += Time.DeltaTime;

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
