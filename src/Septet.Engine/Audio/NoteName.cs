/*
 * Turns a note's text into its frequency by adding the letter's semitone, an optional accidental
 * and the octave into one semitone number, then measuring its distance from A4; text that does not
 * parse gives false.
 */
using System.Globalization;

namespace Septet.Engine.Audio;

/// <summary>Note names such as "C4", "F#3" or "Bb5" (A4 = 440 Hz, equal temperament).</summary>
public static class NoteName
{
    /// <summary>
    /// Semitones above C, indexed from 'A', so A is 9 and C is 0.
    /// </summary>
    private static readonly int[] Semitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    public static bool TryParse(string text, out float frequency)
    {
        frequency = 0f;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        var letter = char.ToUpperInvariant(text[0]);
        if (letter < 'A' || letter > 'G')
        {
            return false;
        }

        var semitone = Semitones[letter - 'A'];
        var i = 1;
        if (i < text.Length && (text[i] == '#' || text[i] == 'b'))
        {
            semitone += text[i] == '#' ? 1 : -1;
            i++;
        }

        if (!int.TryParse(text.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave)
            || octave < 0 || octave > 9)
        {
            return false;
        }

        // "A4" gives 12 * 5 + 9 = 69, exactly 440 Hz. Accidentals may cross the octave: "Cb4"
        // gives 59, the same as "B3".
        var midi = (12 * (octave + 1)) + semitone;
        frequency = 440f * MathF.Pow(2f, (midi - 69) / 12f);
        return true;
    }
}
