namespace Septet.Platform;

/// <summary>Opens a web address in the user's browser.</summary>
public interface IUrlOpener
{
    /// <summary>False when the address is refused (not http or https) or nothing could open it.</summary>
    bool Open(Uri address);
}
