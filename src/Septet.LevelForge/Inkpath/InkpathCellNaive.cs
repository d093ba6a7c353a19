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
        var wins = InkpathOrders.Winning(new CellPlayer(cells), stateBudget, out var settled);
        return settled ? wins : null;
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

    /// <summary>The cells as a route player: each pair along a shortest way through the cells still free.</summary>
    private sealed class CellPlayer(InkpathCells cells) : IRoutePlayer
    {
        private readonly Stack<int[]> _drawn = new();

        public int PairCount => cells.PairCount;

        public bool TryDraw(int pair, out ulong hash)
        {
            var route = cells.Route(pair);
            if (route == null)
            {
                hash = 0;
                return false;
            }

            cells.Mark(route, pair);
            _drawn.Push(route);
            hash = Hash(route, pair);
            return true;
        }

        public void UndoLast() => cells.Unmark(_drawn.Pop());
    }
}
