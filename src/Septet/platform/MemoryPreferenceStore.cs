/*
 * Holds integer and text preferences in one dictionary, with one lock around reads and writes.
 * SetInt and SetString both go through Set, which calls the Changed hook only when the stored
 * value differs; DeleteKey calls it only when something was removed. A derived class can override
 * Changed to react to edits, and can use Load and Snapshot to bring the whole content in and out.
 */
namespace Septet.Platform;

/// <summary>Preferences kept in memory only (tests, the headless host).</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            // A value of the other kind counts as missing: after SetString("a", "5"), GetInt("a",
            // 1) returns 1, because the text is not parsed.
            return _values.TryGetValue(key, out var v) && !v.IsText ? v.Int : defaultValue;
        }
    }

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out var v) && v.IsText ? v.Text! : defaultValue;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.Of(value));
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_values.Remove(key))
            {
                Changed();
            }
        }
    }

    /// <summary>A copy of every value, in key order.</summary>
    /// <summary>A store in memory starting with <paramref name="source"/>'s values; changes stay in memory.</summary>
    public static MemoryPreferenceStore CopyOf(MemoryPreferenceStore source)
    {
        var copy = new MemoryPreferenceStore();
        // Snapshot releases the source's lock before Load takes the copy's, so the two locks are
        // not held together.
        copy.Load(source.Snapshot());
        return copy;
    }

    public IReadOnlyList<KeyValuePair<string, PreferenceValue>> Snapshot()
    {
        lock (_gate)
        {
            var list = _values.ToList();
            list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
            return list;
        }
    }

    protected void Load(IEnumerable<KeyValuePair<string, PreferenceValue>> values)
    {
        lock (_gate)
        {
            // Replaces the whole content rather than merging, and does not call Changed, so
            // filling the store does not count as an edit.
            _values.Clear();
            foreach (var (k, v) in values)
            {
                _values[k] = v;
            }
        }
    }

    /// <summary>Called under the store's lock after every change.</summary>
    protected virtual void Changed()
    {
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            // Equality covers both the number and the text, so storing 5 over 5 does nothing while
            // "5" over 5 is a change.
            if (_values.TryGetValue(key, out var old) && old == value)
            {
                return;
            }

            _values[key] = value;
            Changed();
        }
    }
}
