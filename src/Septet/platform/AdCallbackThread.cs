using System.Collections.Concurrent;
using Septet.Engine.Core;

namespace Septet.Platform;

/// <summary>
/// The SDK's own callback thread: events are raised here one after another, in the order they were
/// posted, never on the game's main thread.
/// </summary>
internal sealed class AdCallbackThread : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private readonly Action _done;

    public AdCallbackThread(Action done)
    {
        _done = done;
        _thread = new Thread(Run) { IsBackground = true, Name = "ad network callbacks" };
        _thread.Start();
    }

    public int ManagedThreadId => _thread.ManagedThreadId;

    public bool TryPost(Action action)
    {
        try
        {
            _work.Add(action);
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        if (Thread.CurrentThread != _thread)
        {
            _thread.Join(TimeSpan.FromSeconds(2));
        }
    }

    private void Run()
    {
        foreach (var action in _work.GetConsumingEnumerable())
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                // A failing game handler must not stop the SDK's later events.
                Log.Error($"Ad event handler failed: {e}");
            }
            finally
            {
                _done();
            }
        }
    }
}
