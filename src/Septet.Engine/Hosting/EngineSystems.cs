using Septet.Engine.Input;
using Septet.Engine.Physics;
using Septet.Engine.Rendering;

namespace Septet.Engine.Hosting;

/// <summary>Installs the engine systems every host shares into a new loop.</summary>
public static class EngineSystems
{
    public static void Install(GameLoop loop, EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(options);

        if (loop.GetService<IScreen>() == null)
        {
            loop.SetService<IScreen>(new FixedScreen());
        }

        // Physics: one world per loop, stepped at every fixed step.
        PhysicsWorld.For(loop);

        // Input stage, in order: the host's source fills the state, the interface event system takes
        // presses on widgets, then the pointer router gives the rest to colliders.
        var input = loop.GetService<InputState>() ?? new InputState();
        loop.SetService(input);
        loop.AddSystem(FrameStage.Input, new InputFeedSystem(loop, input));
        loop.AddSystem(FrameStage.Input, new PointerRouter(loop, input));
    }
}
