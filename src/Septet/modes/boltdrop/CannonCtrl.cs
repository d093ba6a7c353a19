/*
 * Watches a line along the cannon's right axis and plays the firing animation when a tagged
 * character comes into it. Shooting is split in two: Update picks the target and starts
 * "Cannon-shot", and OnShot creates the ball at that animation's firing moment. The ball flies
 * along the cannon's axis and is not aimed at the target.
 */
using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Engine.Physics;
using Septet.Shell;

namespace Septet.Modes.Boltdrop;

/// <summary>A cannon: fires once at each new character that enters its line; a bomb destroys it.</summary>
public sealed class CannonCtrl : Component
{
    public const float BallSpeed = 15f;

#pragma warning disable CS0649, IDE0044 // set by the scene document
    [Serialized]
    private Transform? _pointRay;

    [Serialized]
    private SceneObject? _prfBullet;
#pragma warning restore CS0649, IDE0044

    private Animator? _myAnim;
    /// <summary>
    /// The last character fired at, kept even after it leaves the line. The same one coming back
    /// draws no new shot, but A, then B, then A again gives three.
    /// </summary>
    private Transform? _cacheTarget;
    private List<string> _listTag = [];

    internal Transform? CacheTarget => _cacheTarget;

    protected override void Start()
    {
        _myAnim = GetComponent<Animator>();
        _listTag = [Tags.Man, Tags.Woman, Tags.Pirate, Tags.Dog];
    }

    protected override void Update()
    {
        if (_pointRay == null)
        {
            return;
        }

        var p = _pointRay.Position;
        var right = Transform.Right;
        var hit = Physics2D.Raycast(new Vector2(p.X, p.Y), new Vector2(right.X, right.Y));
        if (hit.Collider == null)
        {
            return;
        }

        var t = hit.Collider.Transform;
        // A character standing in the line is hit by the ray every frame; without this test the
        // animation would be started again each time.
        if (_cacheTarget != null && !_cacheTarget.IsDestroyed && t == _cacheTarget)
        {
            return;
        }

        if (!_listTag.Contains(hit.Collider.SceneObject.Tag))
        {
            return;
        }

        // Stored only after the tag test, so a wall or other untagged collider crossing the line
        // does not make the cannon forget its target.
        _cacheTarget = t;
        hit.Collider.SceneObject.GetComponent<BaseCharacters>()?.BeFraid();
        _myAnim?.Play("Cannon-shot");
        Log.Info("Cannon Fireeeee");
    }

    /// <summary>The firing moment of "Cannon-shot": a ball with no parent leaves the muzzle.</summary>
    public void OnShot()
    {
        if (_prfBullet == null || _pointRay == null)
        {
            return;
        }

        var ball = SceneObject.Instantiate(_prfBullet);
        ball.Transform.Position = _pointRay.Position;
        var right = Transform.Right;
        ball.Transform.Right = right;
        // The ball has no parent to tie it to a level, so it is handed this level's root to ignore
        // characters elsewhere and to vanish with the level.
        ball.GetComponent<CannonBullet>()?.Fire(Transform.Root);
        if (ball.GetComponent<Rigidbody2D>() is { } body)
        {
            body.Velocity = Vector2.Normalize(new Vector2(right.X, right.Y)) * BallSpeed;
        }

        SoundMgr.Instance?.OnPlaySound(SoundType.CannonBlast);
    }

    public void DestroyMe() => SceneObject.Destroy(SceneObject);
}
