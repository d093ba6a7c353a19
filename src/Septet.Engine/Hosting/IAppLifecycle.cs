namespace Septet.Engine.Hosting;

/// <summary>Whether the app is in the foreground (a loop service): the window losing focus pauses it.</summary>
public interface IAppLifecycle
{
    bool IsPaused { get; }

    /// <summary>Raised with true when the app goes to the background, false when it comes back.</summary>
    event Action<bool>? PauseChanged;
}
