using Septet.Engine.Audio;

namespace Septet.Engine.Hosting;

/// <summary>Installs the engine systems every host shares into a new loop.</summary>
public static class EngineSystems
{
    public static void Install(GameLoop loop, EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(options);
        AudioSystem.Install(loop, options);
    }
}
