namespace Septet.Platform;

/// <summary>The lifecycle source the host raises (window focus or minimise) and tests raise by hand.</summary>
public sealed class AppLifecycle : IAppLifecycle
{
    public event Action<bool>? PauseChanged;

    public bool IsPaused { get; private set; }

    /// <summary>Reports a change; repeating the current state is ignored.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == IsPaused)
        {
            return;
        }

        IsPaused = paused;
        PauseChanged?.Invoke(paused);
    }
}
