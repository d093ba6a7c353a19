using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Engine.Physics;

namespace Septet.Modes.Boltdrop;

/// <summary>
/// What every character shares: its state, its parts, the animation operations over track 0 (main) and
/// track 1 (overlays), the fall test and the reactions enemies and hazards call.
/// </summary>
public abstract class BaseCharacters : Component
{
#pragma warning disable CA1707, CA1034 // the state names are the level assets' own
    public enum STATE
    {
        IDLE = 0,
        AFRAID = 1,
        MOVETARGET = 2,
        MOVEIDLE = 3,
        DEAD = 4,
        NONE = 5,
        VICTORY = 6,
    }
#pragma warning restore CA1707, CA1034

    protected Collider2D? _myCollider;
    protected Rigidbody2D? _myRigid;
    protected Transform _myTransform = null!;
    protected Transform? _pointRayLeft;
    protected Transform? _pointRayRight;
    protected SkeletonAnimation? _skeletonAnimation;
    protected bool _checkFallingWait;
    protected STATE _myState = STATE.IDLE;

    public STATE MyState
    {
        get => _myState;
        set => _myState = value;
    }

    internal SkeletonAnimation? Skeleton => _skeletonAnimation;

    /// <summary>Falling: moving down. Standing still or carried upward is not falling.</summary>
    public bool IsFalling => _myRigid != null && _myRigid.Velocity.Y < 0f;

    protected override void Awake() => Init();

    protected override void Update() => SwitchState();

    /// <summary>A character put together in code may get its visual and ray origins after creation: found here then.</summary>
    protected override void Start()
    {
        _skeletonAnimation ??= Visual();
        _pointRayLeft ??= Child(1);
        _pointRayRight ??= Child(2);
    }

    public virtual void Init()
    {
        _myTransform = Transform;
        _myCollider = GetComponent<Collider2D>();
        _myRigid = GetComponent<Rigidbody2D>();
    }

    public virtual void CheckFalling()
    {
        if (IsFalling)
        {
            EntitiesMgr.Instance?.AddWaitObject(SceneObject);
            _checkFallingWait = true;
        }
        else if (_checkFallingWait)
        {
            EntitiesMgr.Instance?.RemoveWaitObject(SceneObject);
            _checkFallingWait = false;
        }
    }

    public virtual void SwitchState()
    {
    }

    public virtual void DoState(STATE state)
    {
    }

    public virtual void OnIDLE()
    {
    }

    public virtual void OnAfraid()
    {
    }

    public virtual void OnMoveToTarget()
    {
    }

    public virtual void OnDead()
    {
    }

    public virtual void BeFraid()
    {
    }

    public virtual void BeAttack()
    {
    }

    /// <summary>Sets the animation on track 0 unless it is already there (safe to call every frame).</summary>
    public void PlayAnimation(string animName, bool loop)
    {
        var state = _skeletonAnimation?.AnimationState;
        if (state != null && state.GetCurrent(0)?.Name != animName)
        {
            state.SetAnimation(0, animName, loop);
        }
    }

    /// <summary>Plays <paramref name="animName"/> once, then <paramref name="nextAnim"/> once.</summary>
    public void PlayAnimation(string animName, string nextAnim)
    {
        var state = _skeletonAnimation?.AnimationState;
        if (state == null || state.GetCurrent(0)?.Name == animName)
        {
            return;
        }

        var entry = state.SetAnimation(0, animName, false);
        entry.Complete += _ => state.SetAnimation(0, nextAnim, false);
    }

    /// <summary>Plays <paramref name="animName"/> once and runs <paramref name="callback"/> when it ends.</summary>
    public void PlayAnimation(string animName, Action? callback)
    {
        var state = _skeletonAnimation?.AnimationState;
        if (state == null || state.GetCurrent(0)?.Name == animName)
        {
            return;
        }

        var entry = state.SetAnimation(0, animName, false);
        if (callback != null)
        {
            entry.Complete += _ => callback();
        }
    }

    /// <summary>Queues an overlay on track 1, replacing the one playing.</summary>
    public void AddAnimation(string name, bool loop, bool cleartrack)
    {
        var state = _skeletonAnimation?.AnimationState;
        if (state == null)
        {
            return;
        }

        if (state.TrackCount >= 2)
        {
            state.ClearTrack(1);
        }

        var entry = state.AddAnimation(1, name, loop, 0f);
        if (cleartrack)
        {
            entry.Complete += _ =>
            {
                if (state.TrackCount >= 2)
                {
                    state.ClearTrack(1);
                }
            };
        }
    }

    /// <summary>The skeletal player on child 0, the character's visual.</summary>
    protected SkeletonAnimation? Visual()
    {
        var t = Transform;
        return t.ChildCount > 0 ? t.GetChild(0).SceneObject.GetComponent<SkeletonAnimation>() : null;
    }

    protected Transform? Child(int index) => Transform.ChildCount > index ? Transform.GetChild(index) : null;

    protected Transform? VisualTransform => _skeletonAnimation?.Transform ?? Child(0);

    /// <summary>
    /// Rays to both sides, every layer but ignore-raycast: the first prey met is frightened and becomes the
    /// target; when both sides see prey the right-hand one wins.
    /// </summary>
    protected Transform? Check2Side(string[] preyTags, Transform? target)
    {
        if (_pointRayLeft != null)
        {
            target = Look(_pointRayLeft, -1f, preyTags) ?? target;
        }

        if (_pointRayRight != null)
        {
            target = Look(_pointRayRight, 1f, preyTags) ?? target;
        }

        return target;
    }

    /// <summary>One frame of the chase. Returns true when the target is close enough to strike.</summary>
    protected bool Chase(Transform? target, float facing)
    {
        if (target == null || target.IsDestroyed || target.SceneObject.IsDestroyed)
        {
            return false;
        }

        if (IsFalling)
        {
            PlayAnimation("falldown", true);
            return false;
        }

        var dx = target.Position.X - _myTransform.Position.X;
        var s = dx >= 0f ? 1f : -1f;
        if (VisualTransform is { } visual)
        {
            Facing.SetRight(visual, s * facing);
        }

        _myTransform.Translate(new System.Numerics.Vector3(2f * s * Time.DeltaTime, 0f, 0f), Space.World);
        PlayAnimation("run", true);
        return MathF.Abs(dx) < 1f;
    }

    protected static BaseCharacters? CharacterOf(Transform? t) => t == null ? null : t.SceneObject.GetComponent<BaseCharacters>();

    private Transform? Look(Transform origin, float dir, string[] preyTags)
    {
        var p = origin.Position;
        var hit = Physics2D.Raycast(new System.Numerics.Vector2(p.X, p.Y), new System.Numerics.Vector2(dir, 0f));
        if (hit.Collider == null || Array.IndexOf(preyTags, hit.Collider.SceneObject.Tag) < 0)
        {
            return null;
        }

        var t = hit.Collider.Transform;
        _myState = STATE.MOVETARGET;
        CharacterOf(t)?.BeFraid();
        return t;
    }
}
