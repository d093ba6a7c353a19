using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Input;
using Septet.Platform;

namespace Septet.Ads;

/// <summary>
/// The developer key that simulates losing (and getting back) the connection, on the kept ad object so it works
/// in every scene. The switch itself writes the log line.
/// </summary>
public sealed class OfflineKey : Component
{
    // Not F12: the shell's connection watcher reads that one in its own scenes, and two readers would cancel out.
    public const Key ToggleKey = Key.O;

    protected override void Update()
    {
        var input = GameLoop.Current?.GetService<InputState>();
        if (input == null || !input.KeyDown(ToggleKey))
        {
            return;
        }

        if (!GameServices.Current.ToggleOffline())
        {
            Log.Warning("Connection: this run's reachability cannot be switched, so the offline key does nothing.");
        }
    }
}
