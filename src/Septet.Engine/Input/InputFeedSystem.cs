using Septet.Engine.Hosting;

namespace Septet.Engine.Input;

/// <summary>First of the input stage: starts the frame's input state and lets the host's source fill it.</summary>
internal sealed class InputFeedSystem(GameLoop loop, InputState state) : IFrameSystem
{
    public void Run(float deltaTime)
    {
        state.BeginFrame();
        loop.GetService<IInputSource>()?.Fill(state);
    }
}
