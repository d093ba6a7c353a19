namespace Septet.Platform;

/// <summary>Opens the OS network settings.</summary>
public interface INetworkSettingsOpener
{
    /// <summary>False when this system has no known way to open them; the caller then explains where they are.</summary>
    bool Open();
}
