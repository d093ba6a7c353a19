/*
 * Holds simulated window-edge insets and parses them from text; WindowScreen subtracts them from
 * the window's size to get its safe area.
 */
namespace Septet.Engine.Hosting;

/// <summary>Pixels cut off each edge of the window, to try layouts against a notch or rounded corners.</summary>
public readonly record struct SafeAreaInsets(int Left, int Top, int Right, int Bottom)
{
    public static readonly SafeAreaInsets None = new(0, 0, 0, 0);

    /// <summary>Parses "L,T,R,B" (non-negative whole pixels).</summary>
    public static bool TryParse(string? text, out SafeAreaInsets insets, out string error)
    {
        // Every failed parse leaves the insets at None, even when some of the numbers were valid.
        insets = None;
        error = "";
        var parts = (text ?? "").Split(',');
        if (parts.Length != 4)
        {
            error = $"'{text}' is not of the form L,T,R,B.";
            return false;
        }

        var values = new int[4];
        for (var i = 0; i < 4; i++)
        {
            // NumberStyles.None accepts digits only, so "-1" and "+1" fail and just the upper
            // bound needs checking; Trim lets "0, 40, 0, 20" through.
            if (!int.TryParse(parts[i].Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out values[i]) || values[i] > 4096)
            {
                error = $"'{parts[i]}' in '{text}' is not a whole number of pixels from 0 to 4096.";
                return false;
            }
        }

        insets = new SafeAreaInsets(values[0], values[1], values[2], values[3]);
        return true;
    }
}
