/*
 * Runs the star and confetti sequence each time its object is enabled. Awake gathers the star
 * transforms once, OnEnable shrinks them to nothing and starts a coroutine, and that coroutine
 * pops them in order and calls Burst along with the first. The confetti object is created on the
 * first burst and reused afterwards; it lives outside this panel's hierarchy, so OnDestroy has to
 * remove it.
 */
using System.Collections;
using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Engine.Rendering;
using Septet.Engine.UI;

namespace Septet.Shell;

/// <summary>
/// Plays whenever the completion panel shows: its stars pop in one after another, and confetti bursts up
/// from behind them as the card settles.
/// </summary>
public sealed class CompletionCelebration : Component
{
    public const float FirstStar = 0.25f;
    /// <summary>
    /// Counted from the start of the previous star's pop, not its end: three stars start at 0.25,
    /// 0.40 and 0.55 s, so with a 0.3 s pop they overlap.
    /// </summary>
    public const float StarGap = 0.15f;
    public const float StarPop = 0.3f;
    public const float ConfettiAt = 0.3f;

    private readonly List<Transform> _stars = [];
    private ConfettiBurst? _confetti;

    public IReadOnlyList<Transform> Stars => _stars;

    public ConfettiBurst? Confetti => _confetti;

    protected override void Awake()
    {
        var row = Transform.Find("Card/Stars");
        for (var i = 0; row != null && i < row.ChildCount; i++)
        {
            _stars.Add(row.GetChild(i));
        }
    }

    protected override void OnEnable()
    {
        foreach (var star in _stars)
        {
            // A tween left from an earlier showing could otherwise keep writing the scale after
            // this reset.
            star.KillTweens();
            star.LocalScale = new Vector3(0f, 0f, 1f);
        }

        StartCoroutine(IECelebrate());
    }

    protected override void OnDestroy()
    {
        if (_confetti != null)
        {
            SceneObject.Destroy(_confetti.SceneObject);
        }
    }

    private IEnumerator IECelebrate()
    {
        for (var i = 0; i < _stars.Count; i++)
        {
            yield return new WaitForSeconds(i == 0 ? FirstStar : StarGap);
            _stars[i].TweenScale(Vector3.One, StarPop).SetEase(Ease.OutBack);
            if (i == 0)
            {
                Burst();
            }
        }
    }

    private void Burst()
    {
        var camera = Camera.Main;
        var canvas = _stars.Count > 0 ? (_stars[0] as RectTransform)?.Canvas : null;
        if (camera == null || canvas == null)
        {
            return;
        }

        if (_confetti == null || _confetti.IsDestroyed)
        {
            // A root object in the world, so the level below it (and its scale) cannot move it.
            _confetti = new SceneObject("Confetti").AddComponent<ConfettiBurst>();
        }

        var middle = _stars[_stars.Count / 2];
        // Only the star's local origin is mapped, so the point holds even while that star is still
        // scaled to zero.
        var screen = Vector2.Transform(Vector2.Zero, canvas.LocalToScreen(middle));
        var world = camera.ScreenToWorld(screen);
        _confetti.Transform.Position = new Vector3(world.X, world.Y, 0f);
        _confetti.Play();
    }
}
