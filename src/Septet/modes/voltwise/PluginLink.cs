using Septet.Engine.Core;

namespace Septet.Modes.Voltwise;

/// <summary>
/// Gives the self-contained plug beside it its level as controller. The plug sends no message to register, and the
/// mode screen's manager never learns of a level's other devices, so the level answers for it on both screens.
/// </summary>
public sealed class PluginLink : Component
{
    protected override void Start()
    {
        var plug = GetComponent<PluginCtrl>();
        var level = GetComponentInParent<ChargeLevel>();
        if (plug != null && level != null)
        {
            level.AddPlugin(plug);
        }
    }
}
