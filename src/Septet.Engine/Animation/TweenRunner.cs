using Septet.Engine.Core;
using Septet.Engine.Hosting;

namespace Septet.Engine.Animation;

/// <summary>
/// Advances every tween of one loop once per frame, in creation order, so of two tweens writing the same
/// value the newer wins. Tweens created during the pass (from a callback) start moving next frame.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
    private readonly List<Tween> _tweens = [];

    /// <summary>Tweens that are still playing or waiting out a delay.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _tweens.Count; i++)
            {
                if (_tweens[i].IsActive)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public static TweenRunner For(GameLoop loop) =>
        loop.GetService<TweenRunner>()
        ?? throw new InvalidOperationException("This game loop has no tween runner; create loops through a host so the engine systems are installed.");

    public void Run(float deltaTime)
    {
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsActive)
            {
                tween.Advance(deltaTime);
            }
        }

        Compact();
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int KillAll(Component target, bool complete = false)
    {
        var killed = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsActive && tween.Target == target)
            {
                tween.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    /// <summary>Kills every tween whose target is a component of <paramref name="obj"/>; returns how many.</summary>
    public int KillAll(SceneObject obj, bool complete = false)
    {
        var killed = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsActive && tween.Target.SceneObject == obj)
            {
                tween.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    internal void Add(Tween tween) => _tweens.Add(tween);

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var tween = _tweens[read];
            if (tween.IsActive)
            {
                _tweens[write++] = tween;
            }
        }

        if (write < _tweens.Count)
        {
            _tweens.RemoveRange(write, _tweens.Count - write);
        }
    }
}
