/*
 * Turns the host system into a command, looks its program up and starts it, returning false when
 * no program is found or the start fails. Windows and macOS have one fixed command, while Linux
 * goes through a list of candidates. The lookup, the launcher and the system are passed to the
 * internal constructor, so the choice can be exercised without starting anything.
 */
using System.Diagnostics;

namespace Septet.Platform;

/// <summary>Opens the network settings panel with the first known tool this system has.</summary>
public sealed class OsNetworkSettingsOpener : INetworkSettingsOpener
{
    /// <summary>
    /// In each row the first item is the program to look up and the rest are its arguments; rows
    /// are tried from the top, so their order is the preference.
    /// </summary>
    private static readonly string[][] LinuxCommands =
    [
        ["gnome-control-center", "network"],
        ["systemsettings", "kcm_networkmanagement"],
        ["kcmshell5", "kcm_networkmanagement"],
        ["nm-connection-editor"],
    ];

    private readonly Func<string, string?> _find;
    private readonly Func<ProcessStartInfo, bool> _start;
    private readonly HostOs _os;

    public OsNetworkSettingsOpener()
        : this(ExecutableSearch.FindOnPath, ProcessLauncher.Start, CurrentOs())
    {
    }

    internal OsNetworkSettingsOpener(Func<string, string?> find, Func<ProcessStartInfo, bool> start, HostOs os)
    {
        _find = find;
        _start = start;
        _os = os;
    }

    internal enum HostOs
    {
        Linux,
        Windows,
        MacOS,
    }

    public bool Open()
    {
        switch (_os)
        {
            case HostOs.Windows:
                return Run(["explorer", "ms-settings:network"]);
            case HostOs.MacOS:
                return Run(["open", "x-apple.systempreferences:com.apple.preference.network"]);
            default:
                foreach (var command in LinuxCommands)
                {
                    if (_find(command[0]) != null)
                    {
                        // The first tool found decides the result: if it fails to start, the later
                        // rows are not tried.
                        return Run(command);
                    }
                }

                return false;
        }
    }

    private bool Run(string[] command)
    {
        var exe = _find(command[0]);
        if (exe == null)
        {
            return false;
        }

        var info = new ProcessStartInfo(exe);
        for (var i = 1; i < command.Length; i++)
        {
            info.ArgumentList.Add(command[i]);
        }

        return _start(info);
    }

    /// <summary>
    /// A system that is neither Windows nor macOS is treated as Linux.
    /// </summary>
    private static HostOs CurrentOs() =>
        OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux;
}
