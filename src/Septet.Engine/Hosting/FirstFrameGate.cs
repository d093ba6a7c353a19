namespace Septet.Engine.Hosting;

/// <summary>
/// Holds background preparation (rasterising, synthesising) back until a window's first frame is out, so the workers
/// do not take the cores the first frame needs. Work started while it is open runs at once; nothing is lost while held.
/// </summary>
public static class FirstFrameGate
{
    private static readonly Lock Gate = new();
    private static TaskCompletionSource? _held;

    /// <summary>Completes when held work may start.</summary>
    public static Task Open
    {
        get
        {
            lock (Gate)
            {
                return _held?.Task ?? Task.CompletedTask;
            }
        }
    }

    /// <summary>Holds work back until <see cref="Release"/>.</summary>
    public static void Hold()
    {
        lock (Gate)
        {
            _held ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }
    }

    public static void Release()
    {
        TaskCompletionSource? held;
        lock (Gate)
        {
            held = _held;
            _held = null;
        }

        held?.TrySetResult();
    }

    /// <summary>Runs <paramref name="work"/> on the thread pool once the gate is open.</summary>
    public static Task Run(Action work)
    {
        var open = Open;
        return open.IsCompleted ? Task.Run(work) : open.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }
}
