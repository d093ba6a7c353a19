namespace Septet.LevelForge.Slideout;

/// <summary>
/// The fewest taps that clear a board. Every tile leaves with one tap of its own, so a solution has
/// at least as many taps as tiles; what can be saved are the extra taps (turns and slides that stop
/// part-way). The search deepens the number of extra taps from 0, so the first solution found is a
/// shortest one, and every board is visited at most once per budget.
/// <para>
/// Two reductions keep it small, neither of which can lose a shorter solution. A removal of a free tile
/// that stands, with its four neighbours, outside the rows and columns any held tile can reach (hub
/// ± 1) is made at once: removals only ever clear cells, and such a tile can never be a stopper or a
/// check point that a turn depends on. A free tile's part-way slide keeps it on its own line, so it
/// changes nothing but where it stands; it is tried only when it ends within those rows and columns.
/// </para>
/// </summary>
public sealed class SlideoutShortest
{
    public const int DefaultLimit = 100_000;

    private readonly int _limit;
    private Dictionary<string, int> _failedAt = [];
    private readonly List<Cell> _path = [];
    private int _visited;
    private int _budgetVisits;

    public SlideoutShortest(int limit = DefaultLimit)
    {
        _limit = limit;
    }

    /// <summary>Whether the last solution found is proven shortest (every smaller budget was searched to the end).</summary>
    public bool Proven { get; private set; }

    /// <summary>
    /// Solvable with the fewest taps found, or what a plain search says of a board it cannot clear. <see cref="Proven"/> says whether the solution is the shortest.
    /// </summary>
    public SolveResult Solve(SlideoutBoard board) => Solve(board.Start());

    public SolveResult Solve(SlideoutState start)
    {
        // A plain search first: it settles whether the board can be cleared at all, and its solution bounds the budgets.
        var any = new SlideoutSolver().Solve(start);
        _visited = any.Visited;
        Proven = false;
        if (any.Verdict != SolveVerdict.Solvable)
        {
            return any;
        }

        var upper = any.Steps.Count - start.Remaining;
        Proven = true;
        for (var extra = LowerBound(start); extra < upper; extra++)
        {
            _failedAt = [];
            _path.Clear();
            _budgetVisits = 0;
            var found = Search(start.Clone(), extra);
            if (found == true)
            {
                return new SolveResult(SolveVerdict.Solvable, [.. _path], _visited);
            }

            // Past the limit this budget is not settled, and neither is any solution found later.
            Proven &= found == false;
        }

        return any;
    }

    /// <summary>
    /// Extra taps no solution can do without: a group with a held tile whose way out is shut for good (its
    /// own hub or a wall in its line before any saw) must turn at least once, and only its hub turns it.
    /// </summary>
    public static int LowerBound(SlideoutState state)
    {
        var board = state.Board;
        var bound = 0;
        for (var r = 0; r < board.Rotators.Count; r++)
        {
            for (var t = 0; t < state.TileCount; t++)
            {
                if (state.IsAlive(t) && state.HolderOf(t) == r && ShutForGood(board, state.CellOf(t), board.Tiles[t].Direction))
                {
                    bound++;
                    break;
                }
            }
        }

        return bound;
    }

    private static bool ShutForGood(SlideoutBoard board, Cell from, int direction)
    {
        var step = Directions.Step(direction);
        for (var c = from + step; board.Inside(c); c += step)
        {
            switch (board.KindAt(c))
            {
                case CellKind.Saw:
                    return false;
                case CellKind.Wall or CellKind.Hub:
                    return true;
            }
        }

        return false;
    }

    private bool? Search(SlideoutState state, int budget)
    {
        var mark = _path.Count;
        TakeSafeRemovals(state);
        if (state.Remaining == 0)
        {
            return true;
        }

        _visited++;
        if (++_budgetVisits > _limit)
        {
            return null;
        }

        var key = state.Key();
        if (_failedAt.TryGetValue(key, out var failed) && failed >= budget)
        {
            _path.RemoveRange(mark, _path.Count - mark);
            return false;
        }

        var board = state.Board;
        for (var pass = 0; pass < 3; pass++)
        {
            if (pass > 0 && budget == 0)
            {
                break;
            }

            for (var t = 0; t < state.TileCount && pass != 1; t++)
            {
                if (!state.IsAlive(t))
                {
                    continue;
                }

                var (result, end) = state.Preview(t);
                var removes = result is TapResult.Exited or TapResult.Sawed;
                var tryIt = pass == 0 ? removes
                    : result == TapResult.Stopped && (state.HolderOf(t) >= 0 || NearHeld(state, end, 1));
                if (tryIt && Try(state, state.CellOf(t), pass == 0 ? budget : budget - 1) is { } outcome)
                {
                    return outcome ? true : null;
                }
            }

            for (var r = 0; pass == 1 && r < board.Rotators.Count; r++)
            {
                if (state.HoldsTiles(r) && Try(state, board.Rotators[r].Hub, budget - 1) is { } outcome)
                {
                    return outcome ? true : null;
                }
            }
        }

        _failedAt[key] = budget;
        _path.RemoveRange(mark, _path.Count - mark);
        return false;
    }

    /// <summary>Null: go on with the next move; true: solved; false: out of budget (the search stops).</summary>
    private bool? Try(SlideoutState state, Cell tap, int budget)
    {
        var next = state.Clone();
        var result = next.Tap(tap);
        if (result is TapResult.Blocked or TapResult.Miss or TapResult.Idle)
        {
            return null;
        }

        _path.Add(tap);
        var found = Search(next, budget);
        if (found == true)
        {
            return true;
        }

        _path.RemoveAt(_path.Count - 1);
        return found == null ? false : null;
    }

    private void TakeSafeRemovals(SlideoutState state)
    {
        var again = true;
        while (again)
        {
            again = false;
            for (var t = 0; t < state.TileCount; t++)
            {
                if (!state.IsAlive(t) || state.HolderOf(t) >= 0 || NearHeld(state, state.CellOf(t), 2))
                {
                    continue;
                }

                if (state.Preview(t).Result is TapResult.Exited or TapResult.Sawed)
                {
                    _path.Add(state.CellOf(t));
                    state.Slide(t);
                    again = true;
                }
            }
        }
    }

    /// <summary>Whether the cell lies within <paramref name="margin"/> of the rows or columns a held tile can reach.</summary>
    private static bool NearHeld(SlideoutState state, Cell c, int margin)
    {
        var rotators = state.Board.Rotators;
        for (var r = 0; r < rotators.Count; r++)
        {
            if (!state.HoldsTiles(r))
            {
                continue;
            }

            var hub = rotators[r].Hub;
            if (Math.Abs(c.X - hub.X) <= margin || Math.Abs(c.Y - hub.Y) <= margin)
            {
                return true;
            }
        }

        return false;
    }
}
