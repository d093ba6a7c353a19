namespace Septet.Platform;

/// <summary>
/// Reachability that can be forced offline (--offline, the developer key) on top of another source.
/// </summary>
public sealed class ReachabilitySwitch : IReachability
{
    private readonly IReachability _inner;
    private volatile bool _forcedOffline;

    public ReachabilitySwitch(IReachability inner, bool forcedOffline = false)
    {
        _inner = inner;
        _forcedOffline = forcedOffline;
    }

    public bool ForcedOffline
    {
        get => _forcedOffline;
        set => _forcedOffline = value;
    }

    public bool IsReachable => !_forcedOffline && _inner.IsReachable;

    /// <summary>Flips the simulated loss of connection; returns the new forced-offline state.</summary>
    public bool Toggle()
    {
        _forcedOffline = !_forcedOffline;
        return _forcedOffline;
    }
}
