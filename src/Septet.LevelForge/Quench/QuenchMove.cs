using System.Globalization;

namespace Septet.LevelForge.Quench;

/// <summary>
/// One player move: a pour from bottle <see cref="From"/> into bottle <see cref="To"/>, or, when
/// <see cref="From"/> is <see cref="Machine"/>, a refill of bottle <see cref="To"/> at the water machine.
/// Each move is two taps: the source bottle (or the bottle to refill), then the receiver (or the machine).
/// </summary>
public readonly record struct QuenchMove(int From, int To)
{
    public const int Machine = -1;

    public bool IsRefill => From == Machine;

    public static QuenchMove Pour(int from, int to) => new(from, to);

    public static QuenchMove Refill(int bottle) => new(Machine, bottle);

    /// <summary>Reads the stored form: "0>2" pours bottle 0 into bottle 2, "M>1" refills bottle 1.</summary>
    public static QuenchMove Parse(string text)
    {
        var parts = text.Split('>');
        if (parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var to))
        {
            throw new FormatException($"'{text}' is not a move: expected \"i>j\" (pour) or \"M>j\" (refill)");
        }

        if (parts[0] == "M")
        {
            return Refill(to);
        }

        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var from))
        {
            throw new FormatException($"'{text}' is not a move: expected \"i>j\" (pour) or \"M>j\" (refill)");
        }

        return Pour(from, to);
    }

    public override string ToString() =>
        IsRefill ? string.Create(CultureInfo.InvariantCulture, $"M>{To}") : string.Create(CultureInfo.InvariantCulture, $"{From}>{To}");
}
