using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Engine.Physics;
using Septet.Engine.Rendering;

namespace Septet.Modes.Boltdrop;

/// <summary>
/// A cannon ball. It has no parent, so it watches its level itself: it goes when it leaves the view or its
/// level goes, and never strikes a character of another level.
/// </summary>
public sealed class CannonBullet : Component
{
    /// <summary>Beyond the view by this much, a ball can no longer come back into play.</summary>
    public const float ViewMargin = 2f;

    private Transform? _levelRoot;
    private bool _exploded;

    public void Fire(Transform levelRoot) => _levelRoot = levelRoot;

    protected override void FixedUpdate() => CheckGone();

    protected override void Update() => CheckGone();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (_exploded || (_levelRoot != null && other.Transform.Root != _levelRoot))
        {
            return;
        }

        var character = other.SceneObject.GetComponent<BaseCharacters>();
        if (character == null)
        {
            return;
        }

        _exploded = true;
        if (GetComponent<Rigidbody2D>() is { } body)
        {
            body.Velocity = Vector2.Zero;
            body.GravityScale = 0f;
        }

        GetComponent<Animator>()?.Play("bullet-explosion");
        Log.Info(other.SceneObject.Tag);
        character.BeAttack();
    }

    /// <summary>The end of "bullet-explosion".</summary>
    public void DestroyMe() => SceneObject.Destroy(SceneObject);

    private void CheckGone()
    {
        if (_levelRoot != null && (_levelRoot.IsDestroyed || _levelRoot.SceneObject.IsDestroyed))
        {
            DestroyMe();
            return;
        }

        if (Camera.Main is not { } cam)
        {
            return;
        }

        var c = cam.Transform.Position;
        var p = Transform.Position;
        var h = cam.OrthographicSize + ViewMargin;
        var w = (cam.OrthographicSize * cam.Aspect) + ViewMargin;
        if (MathF.Abs(p.X - c.X) > w || MathF.Abs(p.Y - c.Y) > h)
        {
            DestroyMe();
        }
    }
}
