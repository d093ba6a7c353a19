using Septet.Engine.Rendering;

namespace Septet.Shell;

/// <summary>
/// Text contrast as the game's style asks: bold text of 40 and more (at the 1080 × 1920 reference) needs
/// 3:1 against what it is drawn on, every other text 4.5:1. Also picks white or ink for text on a colour.
/// </summary>
public static class TextContrast
{
    public const float LargeBoldSize = 40f;
    public const double LargeRatio = 3.0;
    public const double NormalRatio = 4.5;

    public static readonly RgbaColor Ink = RgbaColor.FromHex("#2B2D42");

    public static double Required(float fontSize, bool bold) => bold && fontSize >= LargeBoldSize ? LargeRatio : NormalRatio;

    /// <summary>The contrast ratio of two opaque colours, from 1 to 21.</summary>
    public static double Ratio(RgbaColor a, RgbaColor b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>White where it reads on <paramref name="background"/>, ink otherwise (the light accents).</summary>
    public static RgbaColor On(RgbaColor background, float fontSize = LargeBoldSize, bool bold = true) =>
        Ratio(RgbaColor.White, background) >= Required(fontSize, bold) ? RgbaColor.White : Ink;

    private static double Luminance(RgbaColor c) => (0.2126 * Channel(c.R)) + (0.7152 * Channel(c.G)) + (0.0722 * Channel(c.B));

    private static double Channel(float v)
    {
        // Colours are stored from 8-bit values; round back so the ratios match the published ones.
        var s = Math.Round(Math.Clamp(v, 0f, 1f) * 255.0) / 255.0;
        return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
    }
}
