/*
 * Runs the pirate as a small state machine that SwitchState steps. IDLE and MOVEIDLE look for prey
 * through Check2Side and keep the result in _target; MOVETARGET chases that target and strikes it
 * once Chase returns true. Init and Start both record the starting position, direction and patrol
 * distance that Patrol measures against. After a strike or his own death the state matches no
 * case, so he stops moving.
 */
using System.Collections;
using System.Numerics;
using Septet.Engine.Core;
using Septet.Shell;

namespace Septet.Modes.Boltdrop;

/// <summary>The pirate: stands or patrols, chases the man or the woman on sight and strikes them.</summary>
public sealed class PirateCtrl : BaseCharacters
{
    private static readonly string[] Prey = [Tags.Man, Tags.Woman];

    public STATE BeginState;

    public float DistanceIdle;

    private Vector3 _beginPosition;
    private Vector2 _beginDirect;
    private Transform? _target;
    /// <summary>
    /// Patrol range to either side of _beginPosition.X; a DistanceIdle of zero or less gives 0.7.
    /// </summary>
    private float _distance;
    /// <summary>
    /// BeginState as Init saw it. Start compares _myState with it to tell whether the state was
    /// changed in between.
    /// </summary>
    private STATE _initialState;

    internal Transform? Target => _target;

    internal float Distance => _distance;

    public override void Init()
    {
        base.Init();
        _skeletonAnimation = Visual();
        _pointRayLeft = Child(1);
        _pointRayRight = Child(2);
        _beginPosition = Transform.Position;
        var right = VisualTransform?.Right ?? Vector3.UnitX;
        _beginDirect = new Vector2(right.X, right.Y);
        _myState = BeginState;
        _initialState = BeginState;
        _distance = DistanceIdle > 0f ? DistanceIdle : 0.7f;
    }

    protected override void Start()
    {
        base.Start();

        // A pirate made in code gets its settings after creation: they count from its first frame, unless
        // something already changed its state.
        if (_myState == _initialState)
        {
            _myState = BeginState;
        }

        _distance = DistanceIdle > 0f ? DistanceIdle : 0.7f;
        // Read again because he may have been moved or turned since Init, and a stale start would
        // shift the whole patrol.
        _beginPosition = Transform.Position;
        var right = VisualTransform?.Right ?? Vector3.UnitX;
        _beginDirect = new Vector2(right.X, right.Y);
    }

    public override void SwitchState()
    {
        switch (_myState)
        {
            case STATE.MOVEIDLE:
                Patrol();
                break;
            case STATE.MOVETARGET:
                if (Chase(_target, 1f))
                {
                    Log.Info("Player has die ! hehe");
                    PlayAnimation("happy", true);
                    // Leaving MOVETARGET keeps the blow from landing again on the next step.
                    _myState = STATE.NONE;
                    CharacterOf(_target)?.BeAttack();
                }

                break;
            case STATE.IDLE:
                if (IsFalling)
                {
                    PlayAnimation("falldown", true);
                }
                else
                {
                    PlayAnimation("idle", true);
                    _target = Check2Side(Prey, _target);
                }

                break;
        }
    }

    private void Patrol()
    {
        if (IsFalling)
        {
            PlayAnimation("falldown", true);
            return;
        }

        if (VisualTransform is { } visual)
        {
            Facing.SetRight(visual, _beginDirect.X);
        }

        var dt = Time.DeltaTime;
        _myTransform.Translate(new Vector3(2f * _beginDirect.X * dt, 2f * _beginDirect.Y * dt, 0f), Space.World);
        var x = _myTransform.Position.X;
        // The direction is set, not flipped, so a frame that overshoots the limit cannot make him
        // jitter there. Starting at x = 3 with a distance of 0.7, he turns left beyond 3.7 and
        // right below 2.3.
        if (x - _beginPosition.X > _distance)
        {
            _beginDirect = new Vector2(-1f, 0f);
        }

        if (_beginPosition.X - x > _distance)
        {
            _beginDirect = new Vector2(1f, 0f);
        }

        PlayAnimation("move", true);
        _target = Check2Side(Prey, _target);
    }

    /// <summary>
    /// Leaves _myState alone, so a patrol or chase goes on through the scare.
    /// </summary>
    public override void BeFraid() => PlayAnimation("scare1", true);

    public override void BeAttack()
    {
        // DEAD has no case in SwitchState, so the death animation is not replaced there during the
        // second before he is destroyed.
        _myState = STATE.DEAD;
        PlayAnimation("die", false);
        SoundMgr.Instance?.OnPlaySound(SoundType.EnemyDead);
        StartCoroutine(IEDestroyMe());
    }

    private IEnumerator IEDestroyMe()
    {
        yield return new WaitForSeconds(1f);
        SceneObject.Destroy(SceneObject);
    }
}
