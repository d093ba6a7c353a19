/*
 * Grows a light beam when the torch is seated and charges the phone it reaches once the beam has
 * arrived. The phone is either the assigned `_sunPhone` or the one Beam.FindPhone hits.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Shell;

namespace Septet.Modes.Voltwise;

/// <summary>A torch: seated, its beam grows to the phone it points at and lights it.</summary>
public sealed class PlugDenPin : BasePlug
{
    public const float SunPhoneReach = 5f;

    [Serialized] internal Transform? _light;
    [Serialized] internal PlugPhone? _sunPhone;

    public override void ActionUp()
    {
        _pluged = true;
        if (_light == null)
        {
            return;
        }

        var target = _sunPhone;
        var extra = SunPhoneReach;
        if (target == null)
        {
            target = Beam.FindPhone(_light);
            extra = 0f;
            if (target == null)
            {
                return;
            }
        }

        var phone = target;
        // With the torch at y -3 and the phone at y 2 the length is 5, or 10 for an assigned
        // phone, which adds `SunPhoneReach`.
        var length = MathF.Abs(phone.Transform.Position.Y - _light.Position.Y) + extra;
        Beam.Grow(this, _light, length, () => ChargeSun(phone));
    }

    public override void ActionDown()
    {
        if (_light != null)
        {
            _light.LocalScale = new Vector3(1f, 0f, 1f);
        }

        _pluged = false;
        var phone = _sunPhone ?? (_light != null ? Beam.FindPhone(_light) : null);
        phone?.ChargeBySun(false);
    }

    public void ChargeSun(PlugPhone? phone)
    {
        // The beam takes half a second to grow, and the torch may have been lifted meanwhile; then
        // the phone must stay unlit.
        if (phone != null && _pluged)
        {
            phone.ChargeBySun(true);
        }

        SoundMgr.Instance?.OnPlaySound(SoundType.DenPin);
    }
}
