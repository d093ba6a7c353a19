namespace Septet.Engine.Hosting;

/// <summary>The lifecycle a host drives; tests may call <see cref="SetPaused"/> to simulate leaving and returning.</summary>
public sealed class AppLifecycle : IAppLifecycle
{
    public bool IsPaused { get; private set; }

    public event Action<bool>? PauseChanged;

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
