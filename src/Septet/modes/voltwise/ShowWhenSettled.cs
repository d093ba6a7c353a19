using System.Numerics;
using Septet.Engine.Core;

namespace Septet.Modes.Voltwise;

/// <summary>
/// Shows its target once this object has stood still for a frame. A level sliding onto the mode screen would
/// otherwise drag its cords ten units behind it; they start hanging where the device comes to rest.
/// </summary>
public sealed class ShowWhenSettled : Component
{
    public SceneObject? Target;

    private Vector3 _last;
    private bool _seen;

    protected override void Update()
    {
        if (Target == null || Target.ActiveSelf)
        {
            Enabled = false;
            return;
        }

        var now = Transform.Position;
        if (_seen && now == _last)
        {
            Target.SetActive(true);
            Enabled = false;
            return;
        }

        _seen = true;
        _last = now;
    }
}
