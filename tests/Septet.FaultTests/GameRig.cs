using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Input;
using Septet.Engine.Testing;
using Septet.Platform;
using Septet.Shell;

namespace Septet.FaultTests;

/// <summary>The real main scene, headless, with in-memory doors and ads that never show.</summary>
public sealed class GameRig : IDisposable
{
    private readonly LocalAdNetwork _ads = new(AdNetworkSettings.Reliable with { FillRate = 0 });

    public GameRig(int seed = 7)
    {
        Rand.Seed(seed);
        GameServices.Current = new GameServices { Preferences = Preferences, Analytics = new MemoryAnalytics(), AdSdk = _ads };
        DataManager.Store = null;
        Host = new HeadlessHost();
        GameScenes.Register(Host.Loop);
        if (!Host.LoadScene(GameScenes.Main))
        {
            throw new InvalidOperationException("the main scene did not load");
        }

        Host.Step();
    }

    public HeadlessHost Host { get; }

    public MemoryPreferenceStore Preferences { get; } = new();

    public MenuCtrl Menu => MenuCtrl.Instance ?? throw new InvalidOperationException("No menu.");

    public InputState Input => UiScript.InputOf(Host);

    /// <summary>
    /// Taps may have opened a mode's own screen (the grid links to some); the main scene comes back, as Esc
    /// there would bring it. True when it had to.
    /// </summary>
    public bool EnsureMenu()
    {
        if (MenuCtrl.Instance != null)
        {
            return false;
        }

        Host.Step(2);
        if (MenuCtrl.Instance == null && !Host.LoadScene(GameScenes.Main))
        {
            throw new InvalidOperationException("the main scene did not load again");
        }

        Host.Step();
        return true;
    }

    public void Dispose() => _ads.Dispose();
}
