/*
 * Collects logged events in a list guarded by one lock, so events can be logged and read from
 * different threads. Readers get copies made under that lock, so a list handed out earlier does
 * not change when more events arrive or the store is cleared.
 */
namespace Septet.Platform;

/// <summary>Keeps logged events in memory so tests can read them in order.</summary>
public sealed class MemoryAnalytics : IAnalytics
{
    private readonly List<AnalyticsEvent> _events = [];
    private readonly object _gate = new();

    public IReadOnlyList<AnalyticsEvent> Events
    {
        get
        {
            lock (_gate)
            {
                return [.. _events];
            }
        }
    }

    /// <summary>The names logged so far, in order.</summary>
    public IReadOnlyList<string> Names
    {
        get
        {
            lock (_gate)
            {
                return _events.ConvertAll(static e => e.Name);
            }
        }
    }

    public int Count(string name)
    {
        lock (_gate)
        {
            var n = 0;
            foreach (var e in _events)
            {
                if (e.Name == name)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public void LogEvent(string name) => LogEvent(name, []);

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // The time is taken before the lock, so with concurrent callers the list follows the order
        // in which they got the lock, which can differ from time order.
        var e = new AnalyticsEvent(DateTimeOffset.UtcNow, name, [.. parameters]);
        lock (_gate)
        {
            _events.Add(e);
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _events.Clear();
        }
    }
}
