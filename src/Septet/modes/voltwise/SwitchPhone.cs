using Septet.Engine.Core;
using Septet.Engine.Physics;
using Septet.Engine.Rendering;
using Septet.Shell;

namespace Septet.Modes.Voltwise;

/// <summary>A phone fixed in the scene that starts charging when a truck flips its switch.</summary>
public sealed class SwitchPhone : PlugPhone
{
    [Serialized] internal SpriteRenderer? _switch;
    [Serialized] internal Sprite? _tgOn;
    [Serialized] internal Sprite? _tgOff;

    protected override bool Draggable => false;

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

        ActionUp();
    }
}
