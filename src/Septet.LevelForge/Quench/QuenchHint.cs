using System.Globalization;
using System.Text;

namespace Septet.LevelForge.Quench;

/// <summary>
/// Puts the first moves of a shortest solution into words, naming bottles by their capacity
/// (levels give every bottle a different capacity, so the name is unambiguous).
/// </summary>
public static class QuenchHint
{
    /// <summary>How many moves the hint gives away: enough to set the player on the way, never the whole long puzzle.</summary>
    public static int MovesShown(int solutionLength) => solutionLength switch
    {
        <= 3 => 1,
        <= 6 => 2,
        <= 9 => 3,
        _ => 4,
    };

    public static string Describe(QuenchPuzzle puzzle, IReadOnlyList<QuenchMove> solution)
    {
        if (solution.Count == 0)
        {
            throw new ArgumentException("a hint needs at least one move", nameof(solution));
        }

        var shown = Math.Min(MovesShown(solution.Count), solution.Count);
        var text = new StringBuilder();
        var previous = -1;
        for (var m = 0; m < shown; m++)
        {
            var move = solution[m];
            if (m > 0)
            {
                text.Append(", then ");
            }

            if (move.IsRefill)
            {
                text.Append(CultureInfo.InvariantCulture, $"fill {Name(puzzle, move.To)} at the machine");
                previous = move.To;
                continue;
            }

            // The bottle that was just filled or poured into is "it": the sentence follows the water.
            var source = move.From == previous ? "it" : Name(puzzle, move.From);
            text.Append(CultureInfo.InvariantCulture, $"pour {source} into {Name(puzzle, move.To)}");
            previous = move.To;
        }

        text[0] = char.ToUpperInvariant(text[0]);
        text.Append('.');
        text.Append(solution.Count == 1
            ? " That is all it takes."
            : string.Create(CultureInfo.InvariantCulture, $" It takes {solution.Count} moves in all."));
        return text.ToString();
    }

    private static string Name(QuenchPuzzle puzzle, int bottle) =>
        string.Create(CultureInfo.InvariantCulture, $"the {puzzle.Capacities[bottle]} L bottle");
}
