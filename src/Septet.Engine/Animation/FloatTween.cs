/*
 * Tweens any float through delegates: Capture reads the start once, and Apply passes each
 * interpolated value to the setter.
 */
using Septet.Engine.Core;

namespace Septet.Engine.Animation;

internal sealed class FloatTween(Component owner, Func<float> getter, Action<float> setter, float end, float duration)
    : Tween(owner, duration)
{
    private float _start;

    protected override void Capture() => _start = getter();

    protected override void Apply(float eased) => setter(Lerp(_start, end, eased));
}
