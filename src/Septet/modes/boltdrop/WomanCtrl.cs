using System.Collections;
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Physics;
using Septet.Shell;

namespace Septet.Modes.Boltdrop;

/// <summary>
/// The woman: paces in worry while danger is near, and once every counted key is gone follows her
/// waypoints down, greets the man and walks to him.
/// </summary>
public sealed class WomanCtrl : BaseCharacters
{
    /// <summary>How far she watches for danger on each side.</summary>
    public const float WatchDistance = 7f;

    public const float Speed = 2f;

    /// <summary>How long she may walk without getting anywhere before the level counts as lost.</summary>
    public const float BlockedSeconds = 3f;

    /// <summary>How far she paces to either side of where she started, where there is room.</summary>
    public const float PaceRange = 0.8f;

    /// <summary>From her middle to her raised hands in front (her hair behind): kept out of any wall she paces toward.</summary>
    public const float Reach = 0.45f;

    public List<Transform> _pointWays = [];

    internal MansCtrl? _man;

    private Vector3 _beginPosition;
    private Vector2 _beginDirect;
    private bool _sayHi;
    private bool _lolang;
    private bool _soundHi;
    private float _timeDelaySayHi;
    private float _stallX;
    private float _stallTime;
    private bool _blocked;
    private float _paceLeft = PaceRange;
    private float _paceRight = PaceRange;
    private float _paceY = float.NaN;

    internal bool Lolang => _lolang;

    /// <summary>True once her way to the man was found shut and the level reported lost.</summary>
    public bool WayBlocked => _blocked;

    public override void Init()
    {
        base.Init();
        _skeletonAnimation = Visual();
        _pointRayLeft = Child(1);
        _pointRayRight = Child(2);
        _beginPosition = Transform.Position;
        var right = VisualTransform?.Right ?? Vector3.UnitX;
        _beginDirect = new Vector2(right.X, right.Y);
    }

    protected override void Start()
    {
        base.Start();

        // Placed after creation (a copy is moved into place, a visual turned): her pacing counts from here.
        _beginPosition = Transform.Position;
        var right = VisualTransform?.Right ?? Vector3.UnitX;
        _beginDirect = new Vector2(right.X, right.Y);
        SendMessageUpwards(nameof(BoltdropLevel.SetWoman), this);
    }

    public void WomanMoToMan(MansCtrl? target)
    {
        _man = target;
        _myState = STATE.MOVETARGET;
        _stallX = _myTransform.Position.X;
        _stallTime = 0f;
    }

    public override void SwitchState()
    {
        switch (_myState)
        {
            case STATE.IDLE:
                Watch();
                break;
            case STATE.AFRAID:
                AddAnimation("scare2", false, true);
                _myState = STATE.NONE;
                break;
            case STATE.MOVETARGET:
                if (!MoveToMan())
                {
                    return;
                }

                break;
            case STATE.NONE:
                PlayAnimation("idle", true);
                break;
            case STATE.VICTORY:
                PlayAnimation("smile", true);
                break;
        }

        CheckFalling();
    }

    private void Watch()
    {
        if (SeesDanger(_pointRayLeft, -1f) || SeesDanger(_pointRayRight, 1f))
        {
            if (VisualTransform is { } visual)
            {
                Facing.SetRight(visual, _beginDirect.X);
            }

            FitPace();
            var dt = Time.DeltaTime;
            // Boxed in too tightly to take a step, she frets on the spot rather than turning every frame.
            if (_paceLeft + _paceRight >= Speed * dt * 2f)
            {
                _myTransform.Translate(new Vector3(Speed * _beginDirect.X * dt, Speed * _beginDirect.Y * dt, 0f), Space.World);
            }

            var x = _myTransform.Position.X;
            if (x - _beginPosition.X >= _paceRight)
            {
                _beginDirect = new Vector2(-1f, 0f);
            }

            if (_beginPosition.X - x >= _paceLeft)
            {
                _beginDirect = new Vector2(1f, 0f);
            }

            PlayAnimation("lolang", true);
            _lolang = true;
        }
        else if (!IsFalling)
        {
            PlayAnimation("idle", true);
            _lolang = false;
        }
        else
        {
            PlayAnimation("falldown", true);
        }
    }

    // Her pace fits the room she stands in, measured again once she has come down to another storey, so her
    // hands never reach into a wall or a gate beside her.
    private void FitPace()
    {
        var p = _myTransform.Position;
        if (MathF.Abs(p.Y - _paceY) < 0.3f)
        {
            return;
        }

        _paceY = p.Y;
        _paceLeft = Room(p, -1f);
        _paceRight = Room(p, 1f);
    }

    private float Room(Vector3 p, float dir)
    {
        var hit = Physics2D.Raycast(new Vector2(p.X, p.Y), new Vector2(dir, 0f), MathF.Abs(p.X - _beginPosition.X) + PaceRange + Reach, ~Layers.FearMask & Physics2D.DefaultRaycastLayers);
        if (hit.Collider == null || hit.Collider.IsTrigger || !IsWall(hit.Collider.SceneObject))
        {
            return PaceRange;
        }

        var room = dir * (hit.Point.X - _beginPosition.X) - Reach;
        return Math.Clamp(room, 0f, PaceRange);
    }

    private static bool IsWall(SceneObject o) =>
        o.CompareTag(Tags.Ground) || o.GetComponent<KeyCtrl>() != null || o.GetComponent<KeyDragCtrl>() != null;

    private static bool SeesDanger(Transform? origin, float dir)
    {
        if (origin == null)
        {
            return false;
        }

        var p = origin.Position;
        return Physics2D.Raycast(new Vector2(p.X, p.Y), new Vector2(dir, 0f), WatchDistance, Layers.FearMask).Collider != null;
    }

    /// <summary>One frame of the walk to the man; false when the frame ends in the greeting pause.</summary>
    private bool MoveToMan()
    {
        if (_man == null || _man.IsDestroyed)
        {
            return true;
        }

        var me = _myTransform.Position;
        var dt = Time.DeltaTime;
        if (_pointWays.Count > 0)
        {
            var way = _pointWays[0];
            if (IsFalling)
            {
                PlayAnimation("falldown", true);
            }
            else
            {
                var right = way.Position.X - me.X > 0f;
                Face(right);
                _myTransform.Translate(new Vector3(right ? Speed * dt : -Speed * dt, 0f, 0f), Space.World);
                PlayAnimation("move", true);
                if (StalledFor(me.X, dt))
                {
                    return true;
                }
            }

            if (way.Position.Y - _myTransform.Position.Y > 0.5f)
            {
                _pointWays.RemoveAt(0);
            }

            return true;
        }

        var man = _man.Transform.Position;
        if (!_sayHi && MathF.Abs(man.Y - me.Y) < 0.3f)
        {
            Face(man.X - me.X > 0f);
            _timeDelaySayHi += dt;
            if (_timeDelaySayHi < 0.3f)
            {
                if (!_soundHi)
                {
                    SoundMgr.Instance?.OnPlaySound(SoundType.SayHi);
                    _soundHi = true;
                }

                return false;
            }

            _sayHi = true;
        }

        if (IsFalling)
        {
            PlayAnimation("falldown", true);
            return true;
        }

        var dx = man.X - me.X;
        Face(dx > 0f);
        if (MathF.Abs(dx) < 1.5f)
        {
            _man.Victory();
            _myState = STATE.VICTORY;
        }

        _myTransform.Translate(new Vector3(dx > 0f ? Speed * dt : -Speed * dt, 0f, 0f), Space.World);
        PlayAnimation("move", true);
        StalledFor(me.X, dt);
        return true;
    }

    // Something she cannot pass (a wall, an enemy that cannot reach the man either) would leave the level
    // ended with no outcome: once she walks on the spot for long enough the level is lost instead.
    private bool StalledFor(float x, float dt)
    {
        if (IsFalling || MathF.Abs(x - _stallX) > 0.05f)
        {
            _stallX = x;
            _stallTime = 0f;
            return false;
        }

        _stallTime += dt;
        if (_stallTime < BlockedSeconds)
        {
            return false;
        }

        _blocked = true;
        _myState = STATE.NONE;
        AddAnimation("scare2", false, true);
        StartCoroutine(IEEndGameLose());
        return true;
    }

    private void Face(bool right)
    {
        if (VisualTransform is { } visual)
        {
            Facing.SetRight(visual, right ? 1f : -1f);
        }
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.SceneObject;
        if (other.CompareTag(Tags.Man))
        {
            _myState = STATE.IDLE;
        }
        else if (other.CompareTag(Tags.Ground) && IsFalling)
        {
            AddAnimation("on_ground", false, true);
            _sayHi = false;
        }
    }

    public override void BeFraid()
    {
        if (_myState != STATE.MOVETARGET)
        {
            _myState = STATE.AFRAID;
        }
    }

    public override void BeAttack()
    {
        _myState = STATE.DEAD;
        PlayAnimation("die", false);
        StartCoroutine(IEEndGameLose());
        SendMessageUpwards(nameof(BoltdropLevel.EndGameInstance));
    }

    private IEnumerator IEEndGameLose()
    {
        yield return new WaitForSeconds(1f);
        SendMessageUpwards(nameof(BoltdropLevel.EndGameLose));
        SoundMgr.Instance?.OnPlaySound(SoundType.Error);
    }
}
