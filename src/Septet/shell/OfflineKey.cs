using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Input;
using Septet.Platform;

namespace Septet.Shell;

/// <summary>
/// The developer key that simulates losing (and getting back) the connection. It is a system of the game loop
/// rather than a component, so it works in every scene, with or without a connection watcher or an ad controller.
/// </summary>
public sealed class OfflineKey : IFrameSystem
{
    public const Key Toggle = Key.F12;

    private readonly InputState _input;

    private OfflineKey(InputState input) => _input = input;

    /// <summary>Adds the key to a loop once; its input stage reads it before any component's Update.</summary>
    public static void Install(GameLoop loop)
    {
        if (loop.GetService<OfflineKey>() != null || loop.GetService<InputState>() is not { } input)
        {
            return;
        }

        var key = new OfflineKey(input);
        loop.SetService(key);
        loop.AddSystem(FrameStage.Input, key);
    }

    public void Run(float deltaTime)
    {
        if (!_input.KeyDownAlways(Toggle))
        {
            return;
        }

        // The switch writes its own log line.
        if (!GameServices.Current.ToggleOffline())
        {
            Log.Warning("Connection: this run's reachability cannot be switched, so the offline key does nothing.");
        }
    }
}
