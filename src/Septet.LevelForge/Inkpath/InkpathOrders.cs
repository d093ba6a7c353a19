namespace Septet.LevelForge.Inkpath;

/// <summary>
/// Counts the drawing orders a route player wins. Orders that reach the same lines are followed once and
/// reused, so all orders of seven pairs stay cheap; past the state budget the count is unsettled.
/// </summary>
public static class InkpathOrders
{
    public static long Winning(IRoutePlayer player, int stateBudget, out bool settled)
    {
        var memo = new Dictionary<(int, ulong), long>();
        var all = (1 << player.PairCount) - 1;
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
            for (var p = 0; p < player.PairCount && !over; p++)
            {
                if ((drawn & (1 << p)) != 0 || !player.TryDraw(p, out var route))
                {
                    continue;
                }

                wins += Count(drawn | (1 << p), hash ^ route);
                player.UndoLast();
            }

            memo[(drawn, hash)] = wins;
            return wins;
        }

        var winning = Count(0, 0);
        settled = !over;
        return winning;
    }
}
