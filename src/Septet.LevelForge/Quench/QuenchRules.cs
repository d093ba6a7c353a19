namespace Septet.LevelForge.Quench;

/// <summary>
/// What the level controller allows, restated for the solver. A pour needs two different bottles,
/// a source that is not empty and a receiver that is not full (any other second tap only lowers the
/// selected bottle), and moves the smaller of the source's contents and the receiver's free space.
/// A refill needs the machine and a bottle that is not full, and fills it to the brim. Completion is
/// judged only when a pour between two bottles ends, never after a refill and never at the start.
/// </summary>
public static class QuenchRules
{
    public static bool CanPour(IReadOnlyList<int> capacities, ReadOnlySpan<int> contents, int from, int to) =>
        from != to && contents[from] > 0 && contents[to] < capacities[to];

    public static int PourAmount(IReadOnlyList<int> capacities, ReadOnlySpan<int> contents, int from, int to) =>
        Math.Min(contents[from], capacities[to] - contents[to]);

    public static bool CanRefill(QuenchPuzzle puzzle, ReadOnlySpan<int> contents, int bottle) =>
        puzzle.HasMachine && contents[bottle] < puzzle.Capacities[bottle];

    /// <summary>The outcome of playing <paramref name="moves"/> from the start.</summary>
    public static QuenchPlayResult Play(QuenchPuzzle puzzle, IReadOnlyList<QuenchMove> moves)
    {
        Span<int> contents = stackalloc int[puzzle.Count];
        for (var i = 0; i < puzzle.Count; i++)
        {
            contents[i] = puzzle.Start[i];
        }

        for (var m = 0; m < moves.Count; m++)
        {
            var move = moves[m];
            if (move.To < 0 || move.To >= puzzle.Count || (!move.IsRefill && (move.From < 0 || move.From >= puzzle.Count)))
            {
                return new QuenchPlayResult(false, -1, m, $"move {m} ({move}) names a bottle that does not exist");
            }

            if (move.IsRefill)
            {
                if (!CanRefill(puzzle, contents, move.To))
                {
                    return new QuenchPlayResult(false, -1, m, $"move {m} ({move}) is not a refill the machine allows");
                }

                contents[move.To] = puzzle.Capacities[move.To];
                continue;
            }

            if (!CanPour(puzzle.Capacities, contents, move.From, move.To))
            {
                return new QuenchPlayResult(false, -1, m, $"move {m} ({move}) is not a pour the controller allows");
            }

            var amount = PourAmount(puzzle.Capacities, contents, move.From, move.To);
            contents[move.From] -= amount;
            contents[move.To] += amount;
            if (puzzle.IsComplete(contents))
            {
                return new QuenchPlayResult(true, m + 1, -1, null);
            }
        }

        return new QuenchPlayResult(false, -1, -1, "the moves end without completing the level");
    }
}
