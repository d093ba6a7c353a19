/*
 * Checks an address against IsAllowed, then hands it to the system's opener through the injected
 * start function; a refused address is logged and gives false.
 */
using System.Diagnostics;
using Septet.Engine.Core;

namespace Septet.Platform;

/// <summary>Opens http and https addresses with the OS opener (xdg-open, open, explorer), argument by argument.</summary>
public sealed class OsUrlOpener : IUrlOpener
{
    private readonly Func<ProcessStartInfo, bool> _start;

    public OsUrlOpener()
        : this(ProcessLauncher.Start)
    {
    }

    internal OsUrlOpener(Func<ProcessStartInfo, bool> start) => _start = start;

    public bool Open(Uri address)
    {
        if (!IsAllowed(address))
        {
            Log.Warning($"Refused to open '{address}': only absolute http and https addresses are opened.");
            return false;
        }

        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener);
        info.ArgumentList.Add(address.AbsoluteUri);
        return _start(info);
    }

    public static bool IsAllowed(Uri? address) =>
        address is { IsAbsoluteUri: true } && (address.Scheme == Uri.UriSchemeHttps || address.Scheme == Uri.UriSchemeHttp)
        && !string.IsNullOrEmpty(address.Host) && string.IsNullOrEmpty(address.UserInfo);
}
