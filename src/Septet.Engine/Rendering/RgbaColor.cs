/*
 * Holds a colour as four floats that are not range-checked when set, so blending and multiplying
 * can leave [0, 1]. FromHex packs its digits into one RRGGBBAA integer before splitting it into
 * channels; ToBytes clamps on the way back.
 */
using System.Globalization;
using System.Numerics;

namespace Septet.Engine.Rendering;

/// <summary>A colour with float channels in [0, 1].</summary>
public readonly record struct RgbaColor(float R, float G, float B, float A = 1f)
{
    public static readonly RgbaColor White = new(1f, 1f, 1f);
    public static readonly RgbaColor Black = new(0f, 0f, 0f);
    public static readonly RgbaColor Clear = new(0f, 0f, 0f, 0f);
    public static readonly RgbaColor Red = new(1f, 0f, 0f);

    public RgbaColor WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Alpha blends like the other channels, and t is not clamped, so values outside 0 to 1
    /// extrapolate.
    /// </summary>
    public static RgbaColor Lerp(RgbaColor a, RgbaColor b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    public static RgbaColor operator *(RgbaColor a, RgbaColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static RgbaColor FromHex(string hex)
    {
        var s = hex.TrimStart('#');
        if (s.Length is not (6 or 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            throw new FormatException($"'{hex}' is not a colour of the form #RRGGBB or #RRGGBBAA.");
        }

        if (s.Length == 6)
        {
            // Six digits carry no alpha, so an opaque byte is appended: F7F3E9 becomes F7F3E9FF.
            v = (v << 8) | 0xFF;
        }

        return new RgbaColor(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    /// <summary>
    /// The cast truncates, so adding 0.5 rounds to nearest: 0.5 gives 128, while 1 gives 255.5,
    /// clamped to 255.
    /// </summary>
    public (byte R, byte G, byte B, byte A) ToBytes() =>
        ((byte)Math.Clamp(R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(G * 255f + 0.5f, 0, 255), (byte)Math.Clamp(B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(A * 255f + 0.5f, 0, 255));
}
