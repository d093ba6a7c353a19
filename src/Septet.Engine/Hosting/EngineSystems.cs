namespace Septet.Engine.Hosting;

/// <summary>Installs the engine systems every host shares into a new loop.</summary>
public static class EngineSystems
{
    public static void Install(GameLoop loop, EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(options);

        // The interface takes the pointer before any other input system (colliders get what it leaves).
        UI.EventSystem.Install(loop);
        UI.CanvasRegistry.For(loop);
    }
}
