using Septet.Engine.Animation;

namespace Septet.Engine.Hosting;

/// <summary>Installs the engine systems every host shares into a new loop.</summary>
public static class EngineSystems
{
    public static void Install(GameLoop loop, EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(options);

        // Tweens before animators: an animator's curves win over a tween on the same value.
        var tweens = new TweenRunner();
        loop.AddSystem(FrameStage.Animation, tweens);
        loop.SetService(tweens);
        var animators = new AnimatorSystem();
        loop.AddSystem(FrameStage.Animation, animators);
        loop.SetService(animators);
    }
}
