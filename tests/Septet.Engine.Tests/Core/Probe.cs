/*
 * Turns the engine's lifecycle callbacks into an ordered text log that tests can compare or
 * filter. OnStart and OnUpdate let a test run its own code inside those hooks, and Sequence is a
 * ready-made coroutine body that logs into the same list.
 */
using System.Collections;
using Septet.Engine.Core;

namespace Septet.Engine.Tests.Core;

/// <summary>Records its hooks into a shared journal, labelled with its name.</summary>
internal sealed class Probe : Component
{
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "p";

    public Action<Probe>? OnUpdate { get; set; }

    public Action<Probe>? OnStart { get; set; }

    public int Updates { get; private set; }

    protected internal override void Awake() => Journal.Add($"{Label}.Awake");

    protected internal override void OnEnable() => Journal.Add($"{Label}.OnEnable");

    protected internal override void Start()
    {
        Journal.Add($"{Label}.Start");
        OnStart?.Invoke(this);
    }

    protected internal override void FixedUpdate() => Journal.Add($"{Label}.FixedUpdate");

    protected internal override void Update()
    {
        // Counted before the callback, so OnUpdate sees the number of the current update, 1 in the
        // first.
        Updates++;
        Journal.Add($"{Label}.Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");

    protected internal override void OnDisable() => Journal.Add($"{Label}.OnDisable");

    protected internal override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");

    /// <summary>
    /// Calls wait anew for each step, so every yield can get a fresh instruction; seqEnd appears
    /// only after the last wait has resumed.
    /// </summary>
    public IEnumerator Sequence(Func<object?> wait, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            Journal.Add($"{Label}.seq{i}");
            yield return wait();
        }

        Journal.Add($"{Label}.seqEnd");
    }
}
