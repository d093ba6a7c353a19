namespace Septet.LevelForge.Inkpath;

/// <summary>
/// The quick, cell-by-cell form of the shortest-routes player: pairs drawn one after another, each along a
/// shortest way through the cells still free. Orders that reach the same lines are counted once and reused, so
/// all orders of seven pairs are cheap. The generator sieves with it; the drawn-band form has the last word.
/// </summary>
public static class InkpathCellNaive
{
    /// <summary>How many drawing orders the player wins; null past <paramref name="stateBudget"/> distinct boards.</summary>
    public static long? WinningOrders(InkpathCells cells, int stateBudget = 20000)
    {
        var memo = new Dictionary<(int, ulong), long>();
        var all = (1 << cells.PairCount) - 1;
        var over = false;

        long Count(int drawn, ulong hash)
        {
            if (drawn == all)
            {
                return 1;
            }

            if (memo.TryGetValue((drawn, hash), out var known))
            {
                return known;
            }

            if (memo.Count >= stateBudget)
            {
                over = true;
                return 0;
            }

            long wins = 0;
            for (var p = 0; p < cells.PairCount && !over; p++)
            {
                if ((drawn & (1 << p)) != 0)
                {
                    continue;
                }

                var route = cells.Route(p);
                if (route == null)
                {
                    continue;
                }

                cells.Mark(route, p);
                wins += Count(drawn | (1 << p), hash ^ Hash(route, p));
                cells.Unmark(route);
            }

            memo[(drawn, hash)] = wins;
            return wins;
        }

        var result = Count(0, 0);
        return over ? null : result;
    }

    public static ulong Hash(IReadOnlyList<int> route, int pair)
    {
        var h = 0xCBF29CE484222325UL ^ (ulong)(pair + 1);
        foreach (var c in route)
        {
            h = (h ^ (ulong)c) * 0x100000001B3UL;
        }

        return h * 0x9E3779B97F4A7C15UL;
    }
}
