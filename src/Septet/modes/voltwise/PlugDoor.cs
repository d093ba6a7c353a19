/*
 * Slides two door halves between limits worked out in Init, with `_pluged` choosing the direction
 * in Update. A change of state halfway simply reverses the doors from where they stand.
 */
using System.Numerics;
using Septet.Engine.Core;

namespace Septet.Modes.Voltwise;

/// <summary>A sliding door pair: powered, each half opens 2 units outward; unpowered, they close again.</summary>
public sealed class PlugDoor : BasePlug
{
    public const float Travel = 2f;

    [Serialized] internal Transform? _doorLeft;
    [Serialized] internal Transform? _doorRight;
    internal float _minDoorLeft;
    internal float _maxDoorLeft;
    internal float _minDoorRight;
    internal float _maxDoorRight;
    internal float _speed;

    public override void Init()
    {
        OnCheckPlug();
        // The scene positions are taken as closed. Halves at x -1 and 1 open to -3 and 3, which
        // takes about 1.3 seconds at speed 1.5. Seating in OnCheckPlug only sets the flag, so the
        // doors have not moved yet.
        _minDoorLeft = _doorLeft?.Position.X ?? 0f;
        _maxDoorLeft = _minDoorLeft - Travel;
        _minDoorRight = _doorRight?.Position.X ?? 0f;
        _maxDoorRight = _minDoorRight + Travel;
        _speed = 1.5f;
    }

    public override void ActionDown() => _pluged = false;

    public override void ActionUp() => _pluged = true;

    protected override void Update()
    {
        var s = _speed * Time.DeltaTime;
        if (_pluged)
        {
            // The limit is checked before the step, so a half can pass it by less than one frame's
            // travel.
            if (_doorLeft != null && _doorLeft.Position.X > _maxDoorLeft)
            {
                _doorLeft.Translate(new Vector3(-s, 0f, 0f));
            }

            if (_doorRight != null && _doorRight.Position.X < _maxDoorRight)
            {
                _doorRight.Translate(new Vector3(s, 0f, 0f));
            }
        }
        else
        {
            if (_doorLeft != null && _doorLeft.Position.X < _minDoorLeft)
            {
                _doorLeft.Translate(new Vector3(s, 0f, 0f));
            }

            if (_doorRight != null && _doorRight.Position.X > _minDoorRight)
            {
                _doorRight.Translate(new Vector3(-s, 0f, 0f));
            }
        }
    }
}
