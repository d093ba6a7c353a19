using Septet.Engine.Core;
using Septet.Engine.Hosting;

namespace Septet.Engine.Audio;

/// <summary>
/// The loop's audio: owns the backend (silent by default) and gives it its per-frame update. A windowed host gets
/// the device backend through <see cref="EngineOptions.Headless"/> = false or <see cref="UseRaylib"/>.
/// </summary>
public sealed class AudioSystem : IFrameSystem, IDisposable
{
    private readonly GameLoop _loop;

    private AudioSystem(GameLoop loop)
    {
        _loop = loop;
        Backend = new NullAudioBackend(() => loop.Clock.Now);
    }

    public IAudioBackend Backend { get; private set; }

    /// <summary>Changes whenever the backend does, so sources can tell their voices are gone.</summary>
    internal int Generation { get; private set; }

    /// <summary>The audio of the running loop, if it has one.</summary>
    public static AudioSystem? Current => GameLoop.Current?.GetService<AudioSystem>();

    public static AudioSystem Install(GameLoop loop, EngineOptions options)
    {
        var system = new AudioSystem(loop);
        loop.SetService(system);
        loop.AddSystem(FrameStage.Render, system);
        if (!options.Headless)
        {
            system.UseRaylib();
        }

        return system;
    }

    /// <summary>
    /// Switches to the sound device. Without one the game stays silent and says so in one log line.
    /// Call before anything plays: voices of the old backend end.
    /// </summary>
    public bool UseRaylib()
    {
        if (Backend is RaylibAudioBackend)
        {
            return true;
        }

        var device = RaylibAudioBackend.TryCreate();
        if (device == null)
        {
            Log.Info("Audio: no sound device; the game plays silently.");
            return false;
        }

        UseBackend(device);
        return true;
    }

    /// <summary>Replaces the backend (tests may install their own); the old one is disposed.</summary>
    public void UseBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        Backend.Dispose();
        Backend = backend;
        Generation++;
    }

    public void Run(float deltaTime) => Backend.Update(deltaTime);

    public void Dispose() => UseBackend(new NullAudioBackend(() => _loop.Clock.Now));
}
