namespace Septet.Platform;

/// <summary>The app going to the background (true) or coming back (false). Raised on the main thread.</summary>
public interface IAppLifecycle
{
    event Action<bool>? PauseChanged;
}
