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

    /// <summary>Every order in which a route search may try the four directions.</summary>
    public static readonly IReadOnlyList<int[]> DirectionOrders = Orders([0, 1, 2, 3]);

    /// <summary>
    /// Whether the player wins in some drawing order with some way of choosing between equally short routes
    /// (each of the 24 orders of trying directions), or cannot be followed to the end.
    /// </summary>
    public static bool WinsWithAnyTies(InkpathGrid grid, IReadOnlyList<InkpathPair> pairs)
    {
        foreach (var order in DirectionOrders)
        {
            if (WinningOrders(new InkpathCells(grid, pairs) { DirectionOrder = order }) != 0)
            {
                return true;
            }
        }

        return false;
    }

    private static List<int[]> Orders(int[] items)
    {
        if (items.Length <= 1)
        {
            return [items];
        }

        var all = new List<int[]>();
        foreach (var first in items)
        {
            foreach (var rest in Orders([.. items.Where(i => i != first)]))
            {
                all.Add([first, .. rest]);
            }
        }

        return all;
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
