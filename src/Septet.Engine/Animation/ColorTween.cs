using Septet.Engine.Core;
using Septet.Engine.Rendering;

namespace Septet.Engine.Animation;

/// <summary>Tweens a whole colour, or only its alpha (the other channels stay as they are each frame).</summary>
internal sealed class ColorTween(Component owner, IColorTarget target, RgbaColor end, bool alphaOnly, float duration)
    : Tween(owner, duration)
{
    private RgbaColor _start;

    protected override void Capture() => _start = target.Color;

    protected override void Apply(float eased)
    {
        if (alphaOnly)
        {
            target.Color = target.Color.WithAlpha(Lerp(_start.A, end.A, eased));
            return;
        }

        target.Color = new RgbaColor(
            Lerp(_start.R, end.R, eased),
            Lerp(_start.G, end.G, eased),
            Lerp(_start.B, end.B, eased),
            Lerp(_start.A, end.A, eased));
    }
}
