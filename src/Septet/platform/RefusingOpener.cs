namespace Septet.Platform;

/// <summary>Opens nothing: the in-memory default, so tests never start programs.</summary>
public sealed class RefusingOpener : IUrlOpener, INetworkSettingsOpener
{
    public List<Uri> Refused { get; } = [];

    public bool Open(Uri address)
    {
        Refused.Add(address);
        return false;
    }

    public bool Open() => false;
}
