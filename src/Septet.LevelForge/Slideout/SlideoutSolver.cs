namespace Septet.LevelForge.Slideout;

/// <summary>
/// Depth-first search over tap sequences, each board visited once. Taps that remove a tile are tried
/// first, then turns, then slides that stop part-way (those change the board and can open a way that
/// removals alone never would). A turn that would pile tiles onto one cell is never taken.
/// </summary>
public sealed class SlideoutSolver
{
    private readonly int _limit;
    private HashSet<UInt128> _seen = [];
    private List<Cell> _path = [];

    public SlideoutSolver(int limit = 200_000)
    {
        _limit = limit;
    }

    public SolveResult Solve(SlideoutBoard board) => Solve(board.Start());

    public SolveResult Solve(SlideoutState start)
    {
        _seen = [];
        _path = [];
        var outcome = start.Remaining > 0 && SlideoutDeadlock.Doomed(start) ? false : Search(start.Clone());
        var verdict = outcome switch
        {
            true => SolveVerdict.Solvable,
            false => SolveVerdict.Unsolvable,
            null => SolveVerdict.Unknown,
        };
        return new SolveResult(verdict, verdict == SolveVerdict.Solvable ? [.. _path] : [], _seen.Count);
    }

    /// <summary>True: solved (the path holds the taps); false: no way from here; null: out of budget.</summary>
    private bool? Search(SlideoutState state)
    {
        if (state.Remaining == 0)
        {
            return true;
        }

        if (_seen.Count >= _limit)
        {
            return null;
        }

        if (!_seen.Add(state.Digest()))
        {
            return false;
        }

        var exhausted = true;
        for (var pass = 0; pass < 3; pass++)
        {
            var moves = Moves(state, pass);
            foreach (var cell in moves)
            {
                var next = state.Clone();
                var result = next.Tap(cell);

                // Only a turn or a slide that stops can lock tiles for good; a removal only clears cells.
                if (result == TapResult.Blocked || (result is TapResult.Stopped or TapResult.Turned && SlideoutDeadlock.Doomed(next)))
                {
                    continue;
                }

                _path.Add(cell);
                var found = Search(next);
                if (found == true)
                {
                    return true;
                }

                _path.RemoveAt(_path.Count - 1);
                if (found == null)
                {
                    exhausted = false;
                    if (_seen.Count >= _limit)
                    {
                        return null;
                    }
                }
            }
        }

        return exhausted ? false : null;
    }

    private static List<Cell> Moves(SlideoutState state, int pass)
    {
        var moves = new List<Cell>();
        if (pass == 1)
        {
            for (var r = 0; r < state.Board.Rotators.Count; r++)
            {
                if (state.HoldsTiles(r))
                {
                    moves.Add(state.Board.Rotators[r].Hub);
                }
            }

            return moves;
        }

        for (var t = 0; t < state.TileCount; t++)
        {
            if (!state.IsAlive(t))
            {
                continue;
            }

            var result = state.Preview(t).Result;
            var removes = result is TapResult.Exited or TapResult.Sawed;
            if ((pass == 0 && removes) || (pass == 2 && result == TapResult.Stopped))
            {
                moves.Add(state.CellOf(t));
            }
        }

        return moves;
    }
}
