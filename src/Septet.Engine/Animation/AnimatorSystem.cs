/*
 * Calls Advance on active, enabled animators in registration order, and logs an exception so that
 * the rest still run. Register appends to the shared list, while Unregister only empties a slot,
 * because it may be called during the pass. Run removes the empty slots once its loop is over.
 */
using Septet.Engine.Core;
using Septet.Engine.Hosting;

namespace Septet.Engine.Animation;

/// <summary>Advances the loop's enabled animators once per frame, after the tweens.</summary>
public sealed class AnimatorSystem : IFrameSystem
{
    private readonly List<Animator?> _animators = [];
    private bool _holes;

    public static AnimatorSystem For(GameLoop loop) =>
        loop.GetService<AnimatorSystem>()
        ?? throw new InvalidOperationException("This game loop has no animator system; create loops through a host so the engine systems are installed.");

    public void Run(float deltaTime)
    {
        // Animators registered during the pass lie beyond this count and first advance on the next
        // run.
        var count = _animators.Count;
        for (var i = 0; i < count; i++)
        {
            var animator = _animators[i];
            if (animator == null || !animator.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                animator.Advance(deltaTime);
            }
            catch (Exception e)
            {
                Log.Error($"{animator} failed: {e}");
            }
        }

        if (_holes)
        {
            _animators.RemoveAll(static a => a == null);
            _holes = false;
        }
    }

    internal void Register(Animator animator) => _animators.Add(animator);

    internal void Unregister(Animator animator)
    {
        var i = _animators.IndexOf(animator);
        if (i >= 0)
        {
            // Removing the item here would shift later ones and make a running pass skip one.
            _animators[i] = null;
            _holes = true;
        }
    }
}
