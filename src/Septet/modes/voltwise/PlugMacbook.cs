/*
 * Switches the logo and the powered state together with the plug, with no warm-up, and reports to
 * the level at once.
 */
using Septet.Engine.Core;
using Septet.Engine.Rendering;
using Septet.Shell;

namespace Septet.Modes.Voltwise;

/// <summary>A laptop whose logo lights the moment it is seated.</summary>
public sealed class PlugMacbook : BasePlug
{
    [Serialized] internal SpriteRenderer? _appleLogo;
    [Serialized] internal Sprite? _sprLogonOn;
    [Serialized] internal Sprite? _sprLogoOff;

    public override void ActionDown()
    {
        _pluged = false;
        if (_appleLogo != null)
        {
            _appleLogo.Sprite = _sprLogoOff;
        }
    }

    public override void ActionUp()
    {
        // Must precede ReportPowered: the level responds by asking IsCharge, which returns this
        // flag.
        _pluged = true;
        if (_appleLogo != null)
        {
            _appleLogo.Sprite = _sprLogonOn;
        }

        ReportPowered();
        SoundMgr.Instance?.OnPlaySound(SoundType.OpenTiVi);
    }

    public override bool IsCharge() => _pluged;
}
