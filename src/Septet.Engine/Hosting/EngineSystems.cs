using Septet.Engine.Animation;
using Septet.Engine.Assets;
using Septet.Engine.Audio;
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

        AnimatorController.RegisterLoader();
        var assets = new AssetDatabase(options.AssetRoot);
        loop.SetService(assets);
        loop.Instantiator = new ObjectCloner();
        loop.Scenes.Documents = assets;

        // Physics: one world per loop, stepped at every fixed step.
        PhysicsWorld.For(loop);

        // Tweens before animators: an animator's curves win over a tween on the same value.
        var tweens = new TweenRunner();
        loop.AddSystem(FrameStage.Animation, tweens);
        loop.SetService(tweens);
        var animators = new AnimatorSystem();
        loop.AddSystem(FrameStage.Animation, animators);
        loop.SetService(animators);
        SkeletonSystem.Install(loop);

        RenderSystem.Install(loop);

        // The interface takes the pointer before any other input system (colliders get what it leaves).
        if (loop.GetService<InputState>() == null)
        {
            loop.SetService(new InputState());
        }

        UI.EventSystem.Install(loop);
        UI.CanvasRegistry.For(loop);
        PointerRouter.Install(loop);

        SvgSpriteLoader.Register();
        AudioClipLoader.Register();
        AudioSystem.Install(loop, options);
    }
}
