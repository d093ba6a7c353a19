using System.Globalization;
using System.Text;

namespace Septet.LevelForge.Quench;

/// <summary>
/// The rules-relevant content of a level: each bottle's capacity, starting contents and optional
/// target, and whether the level has a water machine. Bottle order is the level's layout order.
/// </summary>
public sealed class QuenchPuzzle
{
    public const int MaxBottles = 8;
    public const int MaxCapacity = 30;

    private readonly int[] _capacities;
    private readonly int[] _start;
    private readonly int?[] _targets;

    public QuenchPuzzle(IReadOnlyList<int> capacities, IReadOnlyList<int> start, IReadOnlyList<int?> targets, bool hasMachine)
    {
        if (capacities.Count == 0 || capacities.Count > MaxBottles)
        {
            throw new ArgumentException($"a level has 1 to {MaxBottles} bottles, not {capacities.Count}", nameof(capacities));
        }

        if (start.Count != capacities.Count || targets.Count != capacities.Count)
        {
            throw new ArgumentException("capacities, starting contents and targets must name the same bottles");
        }

        for (var i = 0; i < capacities.Count; i++)
        {
            if (capacities[i] < 1 || capacities[i] > MaxCapacity)
            {
                throw new ArgumentException($"bottle {i}: capacity {capacities[i]} is outside 1..{MaxCapacity}", nameof(capacities));
            }

            if (start[i] < 0 || start[i] > capacities[i])
            {
                throw new ArgumentException($"bottle {i}: starting contents {start[i]} are outside 0..{capacities[i]}", nameof(start));
            }

            if (targets[i] is { } t && (t < 0 || t > capacities[i]))
            {
                throw new ArgumentException($"bottle {i}: target {t} is outside 0..{capacities[i]}", nameof(targets));
            }
        }

        _capacities = [.. capacities];
        _start = [.. start];
        _targets = [.. targets];
        HasMachine = hasMachine;
    }

    public int Count => _capacities.Length;

    public IReadOnlyList<int> Capacities => _capacities;

    public IReadOnlyList<int> Start => _start;

    public IReadOnlyList<int?> Targets => _targets;

    public bool HasMachine { get; }

    public int TargetCount
    {
        get
        {
            var n = 0;
            foreach (var t in _targets)
            {
                if (t.HasValue)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Every bottle with a target holds exactly it (true when no bottle has one).</summary>
    public bool IsComplete(ReadOnlySpan<int> contents)
    {
        for (var i = 0; i < _targets.Length; i++)
        {
            if (_targets[i] is { } t && contents[i] != t)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The same text for every layout of the same puzzle: bottles sorted by capacity, contents and
    /// target, so two levels that differ only in where the bottles stand count as one puzzle.
    /// </summary>
    public string CanonicalKey()
    {
        var bottles = new List<(int Cap, int Start, int Target)>(Count);
        for (var i = 0; i < Count; i++)
        {
            bottles.Add((_capacities[i], _start[i], _targets[i] ?? -1));
        }

        bottles.Sort();
        var key = new StringBuilder(HasMachine ? "M" : "-");
        foreach (var (cap, s, t) in bottles)
        {
            key.Append(CultureInfo.InvariantCulture, $"|{cap},{s},{t}");
        }

        return key.ToString();
    }

    /// <summary>
    /// The same text for every level played over the same boards: the bottles' capacities and, without a
    /// machine, the litres (which then never change). Start and targets are left out, so two levels that
    /// only start elsewhere on one puzzle graph, or ask for other amounts on it, count as one.
    /// </summary>
    public string SpaceKey()
    {
        var caps = _capacities.Order().ToArray();
        var key = new StringBuilder(HasMachine ? "M" : "-");
        foreach (var cap in caps)
        {
            key.Append(CultureInfo.InvariantCulture, $"|{cap}");
        }

        if (!HasMachine)
        {
            key.Append(CultureInfo.InvariantCulture, $"|{_start.Sum()} L");
        }

        return key.ToString();
    }

    public override string ToString() => CanonicalKey();
}
