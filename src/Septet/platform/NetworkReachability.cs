using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;

namespace Septet.Platform;

/// <summary>
/// Reachability from the OS network interfaces: reachable while any interface that is up and not a
/// loopback has an address. The first answer is computed at once; after that a check older than a second
/// is refreshed on the thread pool so the frame never waits on the OS.
/// </summary>
public sealed class NetworkReachability : IReachability, IThreadPoolWorkItem
{
    private static readonly long RefreshTicks = Stopwatch.Frequency;

    private readonly Func<bool> _probe;
    private long _checkedAt;
    private int _refreshing;
    private volatile bool _reachable;

    public NetworkReachability()
        : this(ProbeInterfaces)
    {
    }

    internal NetworkReachability(Func<bool> probe)
    {
        _probe = probe;
        _reachable = SafeProbe();
        _checkedAt = Stopwatch.GetTimestamp();
    }

    public bool IsReachable
    {
        get
        {
            var now = Stopwatch.GetTimestamp();
            if (now - Volatile.Read(ref _checkedAt) >= RefreshTicks && Interlocked.Exchange(ref _refreshing, 1) == 0)
            {
                Volatile.Write(ref _checkedAt, now);
                ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            }

            return _reachable;
        }
    }

    void IThreadPoolWorkItem.Execute()
    {
        _reachable = SafeProbe();
        Volatile.Write(ref _checkedAt, Stopwatch.GetTimestamp());
        Volatile.Write(ref _refreshing, 0);
    }

    private bool SafeProbe()
    {
        try
        {
            return _probe();
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }

    private static bool ProbeInterfaces()
    {
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback)
            {
                continue;
            }

            foreach (var address in nic.GetIPProperties().UnicastAddresses)
            {
                if (!IPAddress.IsLoopback(address.Address))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
