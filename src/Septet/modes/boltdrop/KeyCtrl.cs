/*
 * Handles a key from registration to removal. Start turns it to its direction and sends itself
 * upwards to BoltdropLevel.AddKeys, which answers through OnSetCtrl. An accepted tap puts the key
 * on the level's wait list and starts the slide; OnMoveComplete takes it off both lists, and
 * removing the last key sends the woman on her way.
 */
using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Shell;

namespace Septet.Modes.Boltdrop;

/// <summary>A tap key: slides 10 units out along its own up direction in 1 s, unless something is still moving.</summary>
public sealed class KeyCtrl : Component
{
    public KeyDicection Direction;

    /// <summary>
    /// A key with this set does not register itself, so unless OnSetCtrl is called some other way
    /// it has no level and OnTap ignores it.
    /// </summary>
    public bool IgnoreKey;

    private Animator? _myAnim;
    private float _timeKey;
    private float _distanceKey;
    private BoltdropLevel? _levelCtrl;

    internal BoltdropLevel? LevelCtrl => _levelCtrl;

    /// <summary>True from the accepted tap until the key is gone.</summary>
    public bool Sliding { get; private set; }

    protected override void Start()
    {
        _timeKey = 1f;
        _distanceKey = 10f;
        // The angles turn local up towards the slide: LEFT at 90 degrees takes (0, 1) to (-1, 0).
        // NaN marks a direction outside these four, which keeps the rotation it was placed with.
        var z = Direction switch
        {
            KeyDicection.UP => 0f,
            KeyDicection.DOWN => 180f,
            KeyDicection.LEFT => 90f,
            KeyDicection.RIGHT => 270f,
            _ => float.NaN,
        };
        if (!float.IsNaN(z))
        {
            Transform.EulerAngles = new Vector3(0f, 0f, z);
        }

        if (!IgnoreKey)
        {
            SendMessageUpwards(nameof(BoltdropLevel.AddKeys), this);
        }

        _myAnim = GetComponent<Animator>();
    }

    public void OnSetCtrl(BoltdropLevel ctrl) => _levelCtrl = ctrl;

    protected override void OnPointerDown() => OnTap();

    /// <summary>The player's tap.</summary>
    public void OnTap()
    {
        if (_levelCtrl == null)
        {
            return;
        }

        if (!_levelCtrl.CanMoveKey())
        {
            _myAnim?.Play("key-wrong");
            SoundMgr.Instance?.OnPlaySound(SoundType.Error);
            return;
        }

        // The key waits on itself: until the slide ends CanMoveKey is false, so a second tap on
        // this key or a tap on another one is refused.
        _levelCtrl.AddWaitObject(SceneObject);
        SoundMgr.Instance?.OnPlaySound(SoundType.Click);
        Sliding = true;
        var p = Transform.Position;
        Tween tween;
        switch (Direction)
        {
            case KeyDicection.UP:
                tween = Transform.TweenMoveY(p.Y + _distanceKey, _timeKey);
                break;
            case KeyDicection.DOWN:
                tween = Transform.TweenMoveY(p.Y - _distanceKey, _timeKey);
                break;
            case KeyDicection.LEFT:
                tween = Transform.TweenMoveX(p.X - _distanceKey, _timeKey);
                break;
            case KeyDicection.RIGHT:
                tween = Transform.TweenMoveX(p.X + _distanceKey, _timeKey);
                break;
            default:
                // Follows the key's own rotation: turned 45 degrees, up is about (-0.71, 0.71), so
                // it ends 7.1 units left and 7.1 up. This path also sets z to 0.
                var u = Transform.Up;
                tween = Transform.TweenMove(new Vector3(p.X + (u.X * _distanceKey), p.Y + (u.Y * _distanceKey), 0f), _timeKey);
                break;
        }

        tween.OnComplete(OnMoveComplete);
    }

    public void OnMoveComplete()
    {
        // Both entries must go before the object is destroyed; a leftover wait entry would block
        // every key of the level, and a leftover key would keep the count from reaching zero.
        _levelCtrl?.RemoveWaitObject(SceneObject);
        _levelCtrl?.RemoveKey(this);
        SceneObject.Destroy(SceneObject);
    }
}
