/*
 * Moves a character from calls made by outside controls: the move methods shift the transform
 * directly, while a jump goes through the rigidbody. Init gathers the parts by child order, child
 * 0 for the visual and child 1 for the ground probe, so reordering the children breaks both. A
 * missing part turns the action that needs it into a no-op.
 */
using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Engine.Physics;

namespace Septet.Modes.Boltdrop;

/// <summary>A character walked and jumped by on-screen controls wired in a scene.</summary>
public class BasePlayers : Component
{
    protected Transform _myTransform = null!;
    protected SkeletonAnimation? _skeleton;
    protected Transform? _myDirection;
    protected Rigidbody2D? _myRigid;
    protected Transform? _checkGround;
    protected float _mySpeed = 2f;
    protected float _jumpForce = 300f;

    protected override void Awake() => Init();

    public virtual void Init()
    {
        _myTransform = Transform;
        _myDirection = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        _skeleton = _myDirection?.SceneObject.GetComponent<SkeletonAnimation>();
        _myRigid = GetComponent<Rigidbody2D>();
        _checkGround = Transform.ChildCount > 1 ? Transform.GetChild(1) : null;
        _mySpeed = 2f;
        _jumpForce = 300f;
    }

    /// <summary>
    /// Speed is scaled by the frame time, so this must be called every frame while the control is
    /// held; one call at 2 units per second and 0.02 s moves 0.04 units.
    /// </summary>
    public virtual void OnMoveLeft() => _myTransform.Translate(new Vector3(-_mySpeed * Time.DeltaTime, 0f, 0f), Space.Self);

    public virtual void OnMoveRight() => _myTransform.Translate(new Vector3(_mySpeed * Time.DeltaTime, 0f, 0f), Space.Self);

    public virtual void OnStop()
    {
    }

    public virtual void OnJump()
    {
        if (IsOnGround())
        {
            _myRigid?.AddForce(new Vector2(0f, _jumpForce));
        }
    }

    public bool IsOnGround()
    {
        if (_checkGround == null)
        {
            return false;
        }

        // Any collider over this single point counts as ground, so the probe has to sit clear of
        // the character's own collider.
        var p = _checkGround.Position;
        return Physics2D.OverlapPoint(new Vector2(p.X, p.Y)) != null;
    }

    public void PlayAnimation(string animName, bool loop)
    {
        var state = _skeleton?.AnimationState;
        // Restarting the current animation every frame would hold it on its first pose, so a name
        // already on track 0 is left alone.
        if (state != null && state.GetCurrent(0)?.Name != animName)
        {
            state.SetAnimation(0, animName, loop);
        }
    }
}
