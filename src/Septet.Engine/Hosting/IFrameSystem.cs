namespace Septet.Engine.Hosting;

/// <summary>An engine system the loop runs at one stage of every frame.</summary>
public interface IFrameSystem
{
    /// <summary>Runs the system; <paramref name="deltaTime"/> is the fixed step for <see cref="FrameStage.FixedStep"/>.</summary>
    void Run(float deltaTime);
}
