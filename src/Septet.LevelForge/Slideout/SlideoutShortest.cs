namespace Septet.LevelForge.Slideout;

/// <summary>
/// The fewest taps that clear a board. Every tile leaves with one tap of its own, so a solution has
/// at least as many taps as tiles; what can be saved are the extra taps (turns and slides that stop
/// part-way). The search deepens the number of extra taps from 0, so the first solution found is a
/// shortest one, and every board is visited at most once per budget.
/// <para>
/// Two reductions keep it small, neither of which can lose a shorter solution. A removal of a free tile
/// that stands, with its four neighbours, outside the rows and columns any held tile can reach (hub
/// ± 1) and away from every ring of free tiles (<see cref="SlideoutRings"/>) is made at once: removals
/// only ever clear cells, and such a tile can never be a stopper or a check point that a turn or the
/// opening of a ring depends on. A free tile's part-way slide keeps it on its own line; it is tried only
/// when it crosses those rows and columns or can open a ring, the only places where it can matter.
/// </para>
/// </summary>
public sealed class SlideoutShortest
{
    public const int DefaultLimit = 100_000;

    private readonly int _limit;
    private Dictionary<UInt128, (int Budget, TileSet Asleep)> _failedAt = [];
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
        var any = new SlideoutSolver(2 * _limit).Solve(start);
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
            var found = start.TileCount <= TileSet.Capacity ? Search(start.Clone(), extra, default) : null;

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
    /// own hub or a wall in its line before any saw) must turn at least once, and only its hub turns it;
    /// a ring of free tiles needs a part-way slide or a turn to open (<see cref="SlideoutRings"/>).
    /// </summary>
    public static int LowerBound(SlideoutState state) => LowerBound(state, SlideoutRings.Find(state));

    private static int LowerBound(SlideoutState state, SlideoutRings rings)
    {
        if (rings.Unclearable)
        {
            return Unclearable;
        }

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

        // Each private ring needs a slide of its own; the other rings need at least one extra tap between
        // them, which may be a turn counted above or a slide that opens a private ring as well.
        return bound + rings.Private + (bound == 0 && rings.Private == 0 && rings.Count > 0 ? 1 : 0);
    }

    private const int Unclearable = 1_000_000;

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

    private bool? Search(SlideoutState state, int budget, TileSet asleep)
    {
        var mark = _path.Count;
        var rings = TakeSafeRemovals(state);
        if (state.Remaining == 0)
        {
            return true;
        }

        _visited++;
        if (++_budgetVisits > _limit)
        {
            return null;
        }

        // With no extra tap left only removals remain, and which tiles they can clear does not depend on
        // their order: take them all.
        if (budget == 0)
        {
            ClearByRemovals(state);
            if (state.Remaining == 0)
            {
                return true;
            }

            _path.RemoveRange(mark, _path.Count - mark);
            return false;
        }

        var key = state.Digest();
        if ((_failedAt.TryGetValue(key, out var failed) && failed.Budget >= budget && failed.Asleep.SubsetOf(asleep)) || LowerBound(state, rings) > budget)
        {
            _path.RemoveRange(mark, _path.Count - mark);
            return false;
        }

        var board = state.Board;
        var incoming = asleep;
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
                    : result == TapResult.Stopped && (state.HolderOf(t) >= 0 || SlideMatters(state, rings, t, end));
                if (pass == 0 && asleep.Contains(t))
                {
                    continue;
                }

                if (tryIt && Try(state, state.CellOf(t), pass == 0 ? budget : budget - 1, pass == 0 ? asleep : default) is { } outcome)
                {
                    return outcome ? true : null;
                }

                // Removals never change what another removal does, so the boards after this one and then
                // others are all reached from here already: the siblings after it need not take it again.
                if (tryIt && pass == 0)
                {
                    asleep = asleep.With(t);
                }
            }

            for (var r = 0; pass == 1 && r < board.Rotators.Count; r++)
            {
                if (state.HoldsTiles(r) && Try(state, board.Rotators[r].Hub, budget - 1, default) is { } outcome)
                {
                    return outcome ? true : null;
                }
            }
        }

        _failedAt[key] = (budget, incoming);
        _path.RemoveRange(mark, _path.Count - mark);
        return false;
    }

    /// <summary>Null: go on with the next move; true: solved; false: out of budget (the search stops).</summary>
    private bool? Try(SlideoutState state, Cell tap, int budget, TileSet asleep)
    {
        var next = state.Clone();
        var result = next.Tap(tap);
        if (result is TapResult.Blocked or TapResult.Miss or TapResult.Idle || (result is TapResult.Stopped or TapResult.Turned && SlideoutDeadlock.Doomed(next)))
        {
            return null;
        }

        _path.Add(tap);
        var found = Search(next, budget, asleep);
        if (found == true)
        {
            return true;
        }

        _path.RemoveAt(_path.Count - 1);
        return found == null ? false : null;
    }

    private void ClearByRemovals(SlideoutState state)
    {
        var again = true;
        while (again)
        {
            again = false;
            for (var t = 0; t < state.TileCount; t++)
            {
                if (state.IsAlive(t) && state.Preview(t).Result is TapResult.Exited or TapResult.Sawed)
                {
                    _path.Add(state.CellOf(t));
                    state.Slide(t);
                    again = true;
                }
            }
        }
    }

    /// <summary>Takes the removals that cannot matter later; the rings left on the board.</summary>
    private SlideoutRings TakeSafeRemovals(SlideoutState state)
    {
        var rings = SlideoutRings.Find(state);
        var again = true;
        while (again)
        {
            again = false;
            for (var t = 0; t < state.TileCount; t++)
            {
                // Beside a ring a tile may be the stopper that a slide opening it needs.
                if (!state.IsAlive(t) || state.HolderOf(t) >= 0 || NearHeld(state, state.CellOf(t), 2) || rings.Near(state, state.CellOf(t)))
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

            if (again)
            {
                rings = SlideoutRings.Find(state);
            }
        }

        return rings;
    }

    /// <summary>
    /// A free tile's part-way slide matters only near a held tile's lines (where a turn may need the cells
    /// it leaves, crosses or takes) or to open a ring: by a member of it, or by landing in one of its gaps.
    /// Anywhere else removals alone do all that can be done.
    /// </summary>
    private static bool SlideMatters(SlideoutState state, SlideoutRings rings, int tile, Cell end)
    {
        if (rings.IsMember(tile) || rings.InGap(state.Board, end))
        {
            return true;
        }

        var from = state.CellOf(tile);
        var (x0, x1) = (Math.Min(from.X, end.X), Math.Max(from.X, end.X));
        var (y0, y1) = (Math.Min(from.Y, end.Y), Math.Max(from.Y, end.Y));
        var rotators = state.Board.Rotators;
        for (var r = 0; r < rotators.Count; r++)
        {
            var hub = rotators[r].Hub;
            if (state.HoldsTiles(r) && ((x0 <= hub.X + 1 && x1 >= hub.X - 1) || (y0 <= hub.Y + 1 && y1 >= hub.Y - 1)))
            {
                return true;
            }
        }

        return false;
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
