/*
 * Drives iterator-based sequences against the game clock. Start runs a new sequence to its first
 * wait; after that RunFrame and RunEndOfFrame both go through Run, which asks Ready whether the
 * wait is over and lets Advance step the iterator and record the next wait. The wait itself lives
 * on the Coroutine, so the runner holds just the list and the clock. Stopping only marks a
 * sequence as done, and Run drops marked entries after its loop.
 */
using System.Collections;

namespace Septet.Engine.Core;

/// <summary>
/// Runs timed sequences. A new sequence runs at once up to its first wait; after that it resumes at most
/// once per frame, in the sequence step of the loop (end-of-frame waits resume after drawing).
/// </summary>
public sealed class CoroutineRunner
{
    // Game time is summed from float frame times; a small tolerance lets a 0.5 s wait end at the 30th
    // 1/60 s frame instead of one frame late.
    private const double TimeTolerance = 1e-6;

    private readonly List<Coroutine> _running = [];
    private readonly GameClock _clock;

    internal CoroutineRunner(GameClock clock) => _clock = clock;

    /// <summary>
    /// Finished sequences are still counted until the next Run removes them.
    /// </summary>
    public int Count => _running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var coroutine = new Coroutine(owner, routine);
        if (!owner.IsActiveAndEnabled)
        {
            Log.Warning($"Sequence not started: {owner} is inactive.");
            coroutine.Finish();
            return coroutine;
        }

        // Listed before its first step, so a StopAll called from inside that step finds it.
        _running.Add(coroutine);
        Advance(coroutine);
        return coroutine;
    }

    internal void Stop(Coroutine coroutine) => coroutine.Finish();

    internal void StopAll(Component owner)
    {
        foreach (var c in _running)
        {
            if (c.Owner == owner)
            {
                c.Finish();
            }
        }
    }

    internal void StopAll(SceneObject obj)
    {
        foreach (var c in _running)
        {
            if (c.Owner.SceneObject == obj)
            {
                c.Finish();
            }
        }
    }

    /// <summary>The loop's sequence step: resume every sequence whose wait is over.</summary>
    internal void RunFrame() => Run(endOfFrame: false);

    internal void RunEndOfFrame() => Run(endOfFrame: true);

    private void Run(bool endOfFrame)
    {
        // The count is fixed before the loop because a resumed sequence may start others. Those
        // are appended and have already taken their first step in Start, so this pass leaves them
        // out.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _running[i];
            if (c.IsDone)
            {
                continue;
            }

            if (c.Owner.IsDestroyed || !c.Owner.SceneObject.ActiveInHierarchy)
            {
                c.Finish();
                continue;
            }

            if (Ready(c, endOfFrame))
            {
                Advance(c);
            }
        }

        // Removal waits until here so that indexes stay valid while sequences run and stop one
        // another.
        _running.RemoveAll(static c => c.IsDone);
    }

    private bool Ready(Coroutine c, bool endOfFrame)
    {
        if (endOfFrame)
        {
            // LastStepFrame is not consulted here, so a sequence that stepped earlier in this
            // frame can still resume at its end.
            return c.Waiting == Coroutine.WaitKind.EndOfFrame;
        }

        // A sequence that yields null in frame 12 has LastStepFrame 12, so it is refused until
        // frame 13.
        if (c.Waiting == Coroutine.WaitKind.EndOfFrame || c.LastStepFrame == _clock.Frame)
        {
            return false;
        }

        // An awaited sequence that was stopped or failed also counts as done. If it finishes in
        // its own turn later in the list than the waiter, the waiter notices one frame later.
        return c.Waiting switch
        {
            Coroutine.WaitKind.NextFrame => true,
            Coroutine.WaitKind.Seconds => _clock.Now + TimeTolerance >= c.ResumeAt,
            Coroutine.WaitKind.Until => c.Condition!(),
            Coroutine.WaitKind.Coroutine => c.Awaited!.IsDone,
            _ => false,
        };
    }

    private void Advance(Coroutine c)
    {
        c.LastStepFrame = _clock.Frame;
        while (!c.IsDone)
        {
            var top = c.Top;
            if (top == null)
            {
                c.Finish();
                return;
            }

            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // A throwing sequence ends alone; the exception stops here, so the rest of the
                // pass goes on.
                Log.Error($"Sequence of {c.Owner} failed: {e}");
                c.Finish();
                return;
            }

            // The body may have stopped its own sequence during MoveNext; whatever it yielded is
            // then ignored.
            if (c.IsDone)
            {
                return;
            }

            if (!moved)
            {
                // The outer iterator continues in the same frame, so returning from a nested one
                // costs no extra wait.
                c.Pop();
                if (c.Empty)
                {
                    c.Finish();
                    return;
                }

                continue;
            }

            switch (top.Current)
            {
                case null:
                    c.Waiting = Coroutine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds wait:
                    c.Waiting = Coroutine.WaitKind.Seconds;
                    // With Now at 2.0 and a wait of 0.5, ResumeAt is 2.5. A zero wait still lasts
                    // until the next frame, because of the LastStepFrame test in Ready.
                    c.ResumeAt = _clock.Now + wait.Seconds;
                    return;
                case WaitForEndOfFrame:
                    c.Waiting = Coroutine.WaitKind.EndOfFrame;
                    return;
                case WaitUntil until:
                    // A condition that already holds costs no frame: the loop steps the iterator
                    // again at once.
                    if (until.Condition())
                    {
                        continue;
                    }

                    c.Waiting = Coroutine.WaitKind.Until;
                    c.Condition = until.Condition;
                    return;
                case Coroutine other:
                    if (other.IsDone)
                    {
                        continue;
                    }

                    c.Waiting = Coroutine.WaitKind.Coroutine;
                    c.Awaited = other;
                    return;
                case IEnumerator nested:
                    // The next turn of the loop steps the nested iterator at once; the outer one
                    // resumes when it is popped.
                    c.Push(nested);
                    continue;
                default:
                    c.Waiting = Coroutine.WaitKind.NextFrame;
                    return;
            }
        }
    }
}
