using Septet.Engine.Rendering;

namespace Septet.Engine.UI;

/// <summary>The tints of a widget's states, multiplied onto its target graphic's colour.</summary>
public readonly record struct ColorBlock(RgbaColor Normal, RgbaColor Highlighted, RgbaColor Pressed, RgbaColor Disabled, float FadeDuration)
{
    public static readonly ColorBlock Default = new(
        RgbaColor.White,
        new RgbaColor(0.96f, 0.96f, 0.96f),
        new RgbaColor(0.78f, 0.78f, 0.78f),
        new RgbaColor(0.78f, 0.78f, 0.78f, 0.5f),
        0.1f);
}
