using Septet.Engine.Core;
using Septet.Engine.Hosting;

namespace Septet.Engine.Animation;

/// <summary>Advances and poses the loop's enabled skeletons once per frame, after Update and the timed sequences.</summary>
public sealed class SkeletonSystem : IFrameSystem
{
    private readonly List<SkeletonAnimation?> _skeletons = [];
    private bool _holes;

    /// <summary>Adds the system to a loop and makes skeleton documents loadable.</summary>
    public static SkeletonSystem Install(GameLoop loop)
    {
        SkeletonData.RegisterLoader();
        var system = new SkeletonSystem();
        loop.SetService(system);
        loop.AddSystem(FrameStage.Animation, system);
        return system;
    }

    public static SkeletonSystem For(GameLoop loop) => loop.GetService<SkeletonSystem>() ?? Install(loop);

    public void Run(float deltaTime)
    {
        // Callbacks may add skeletons; those added now wait for the next frame.
        var count = _skeletons.Count;
        for (var i = 0; i < count; i++)
        {
            var skeleton = _skeletons[i];
            if (skeleton == null || !skeleton.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                skeleton.Advance(deltaTime);
            }
            catch (Exception e)
            {
                Log.Error($"{skeleton} failed: {e}");
            }
        }

        if (_holes)
        {
            _skeletons.RemoveAll(static s => s == null);
            _holes = false;
        }
    }

    internal void Register(SkeletonAnimation skeleton) => _skeletons.Add(skeleton);

    internal void Unregister(SkeletonAnimation skeleton)
    {
        var i = _skeletons.IndexOf(skeleton);
        if (i >= 0)
        {
            _skeletons[i] = null;
            _holes = true;
        }
    }
}
