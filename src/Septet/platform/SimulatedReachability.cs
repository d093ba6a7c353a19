/*
 * Holds one volatile flag, so a value set on one thread becomes visible to readers on another.
 */
namespace Septet.Platform;

/// <summary>Reachability set by hand (tests, tools).</summary>
public sealed class SimulatedReachability : IReachability
{
    private volatile bool _reachable;

    public SimulatedReachability(bool reachable = true) => _reachable = reachable;

    public bool IsReachable
    {
        get => _reachable;
        set => _reachable = value;
    }
}
