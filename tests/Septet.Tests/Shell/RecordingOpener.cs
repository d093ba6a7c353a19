using Septet.Platform;

namespace Septet.Tests.Shell;

/// <summary>Records what it was asked to open; <see cref="Succeeds"/> says whether opening works here.</summary>
internal sealed class RecordingOpener : IUrlOpener, INetworkSettingsOpener
{
    public bool Succeeds { get; set; } = true;

    public List<Uri> Opened { get; } = [];

    public int SettingsOpened { get; private set; }

    public bool Open(Uri address)
    {
        Opened.Add(address);
        return Succeeds;
    }

    public bool Open()
    {
        SettingsOpened++;
        return Succeeds;
    }
}
