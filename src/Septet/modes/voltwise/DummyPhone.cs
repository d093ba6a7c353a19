using Septet.Engine.Physics;
using Septet.Shell;

namespace Septet.Modes.Voltwise;

/// <summary>A phone that light does not charge; a chain touching it ends the level.</summary>
public sealed class DummyPhone : SunPin
{
    protected override bool HasBattery => false;

    public override void Init()
    {
    }

    public override void ChargeBySun(bool on)
    {
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(Tags.Chain))
        {
            ChargeLevel.ReportGoal(this);
        }
    }
}
