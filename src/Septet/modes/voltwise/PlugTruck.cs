using Septet.Engine.Core;

namespace Septet.Modes.Voltwise;

/// <summary>A toy truck that drives along its up direction while its plug is seated, until it is far off.</summary>
public sealed class PlugTruck : BasePlug
{
    public const float Speed = 3f;
    public const float Limit = 10f;

    [Serialized] internal Transform? _truck;

    public override void ActionDown() => _pluged = false;

    public override void ActionUp() => _pluged = true;

    protected override void Update()
    {
        if (!_pluged || _truck == null)
        {
            return;
        }

        _truck.Translate(_truck.Up * Speed * Time.DeltaTime);
        if (MathF.Abs(_truck.Position.Y) > Limit)
        {
            _pluged = false;
        }
    }
}
