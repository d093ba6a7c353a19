/*
 * Moves a fill amount from the value read in Capture to the end value, interpolating by eased
 * fraction.
 */
using Septet.Engine.Core;

namespace Septet.Engine.Animation;

internal sealed class FillTween(Component owner, IFillTarget target, float end, float duration)
    : Tween(owner, duration)
{
    private float _start;

    protected override void Capture() => _start = target.FillAmount;

    protected override void Apply(float eased) => target.FillAmount = Lerp(_start, end, eased);
}
