/*
 * Turns a torch on when a collider tagged as a truck enters its trigger, then looks for a phone
 * along the light and grows a beam towards it. The phone is charged from the callback handed to
 * Beam.Grow, not at the moment of contact.
 */
using Septet.Engine.Core;
using Septet.Engine.Physics;
using Septet.Engine.Rendering;
using Septet.Shell;

namespace Septet.Modes.Voltwise;

/// <summary>A torch fixed in the scene, switched on by a truck driving into its switch.</summary>
public sealed class SwitchDenPin : BasePlug
{
    [Serialized] internal SpriteRenderer? _switch;
    [Serialized] internal Sprite? _tgOff;
    [Serialized] internal Transform? _light;

    protected override bool Draggable => false;

    public void ChargeSun(PlugPhone? phone)
    {
        if (phone != null && _pluged)
        {
            phone.ChargeBySun(true);
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.Truck))
        {
            return;
        }

        if (_switch != null)
        {
            _switch.Sprite = _tgOff;
        }

        _pluged = true;
        if (_light == null)
        {
            return;
        }

        var phone = Beam.FindPhone(_light);
        if (phone == null)
        {
            return;
        }

        // The distance passed is the vertical gap alone: a light at y 1 and a phone at y 4 give 3.
        Beam.Grow(this, _light, MathF.Abs(phone.Transform.Position.Y - _light.Position.Y), () => ChargeSun(phone));
    }
}
