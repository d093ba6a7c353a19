/*
 * Lights a computer's screen from a beam instead of filling a battery: ChargeBySun switches the
 * screen sprite and a flag together, and IsCharge answers straight from that flag.
 */
using Septet.Engine.Core;
using Septet.Engine.Rendering;
using Septet.Shell;

namespace Septet.Modes.Voltwise;

/// <summary>A computer fixed in the scene whose screen lights up while a torch shines on it.</summary>
public sealed class SunPC : SunPin
{
    [Serialized] internal SpriteRenderer? _screen;

    protected override bool HasBattery => false;

    public override bool IsCharge() => _pluged;

    public override void ChargeBySun(bool on)
    {
        if (on)
        {
            if (_screen != null)
            {
                _screen.Sprite = _sprPluged;
            }

            // The flag is set before the report, so IsCharge already returns true while
            // ReportPowered runs.
            _pluged = true;
            ReportPowered();
            SoundMgr.Instance?.OnPlaySound(SoundType.OpenTiVi);
        }
        else
        {
            _pluged = false;
            if (_screen != null)
            {
                _screen.Sprite = _sprNormal;
            }
        }
    }
}
