/*
 * Powers a laptop in one step when a collider tagged as a truck enters its trigger: the switch and
 * logo sprites change, the flag behind IsCharge is set and the power is reported.
 */
using Septet.Engine.Core;
using Septet.Engine.Physics;
using Septet.Engine.Rendering;
using Septet.Shell;

namespace Septet.Modes.Voltwise;

/// <summary>A laptop fixed in the scene, switched on by a truck driving into its switch.</summary>
public sealed class SwitchMacbook : BasePlug
{
    [Serialized] internal SpriteRenderer? _switch;
    [Serialized] internal SpriteRenderer? _sprLogo;
    [Serialized] internal Sprite? _tgOff;
    [Serialized] internal Sprite? _sprLogoLight;

    protected override bool Draggable => false;

    public override bool IsCharge() => _pluged;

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

        if (_sprLogo != null)
        {
            _sprLogo.Sprite = _sprLogoLight;
        }

        // Set before the report, so IsCharge is already true while ReportPowered runs.
        _pluged = true;
        ReportPowered();
    }
}
