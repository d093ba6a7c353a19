namespace Septet.LevelForge.Slideout;

/// <summary>
/// The measures the generator selects by and the report prints: the shortest solution, the dependency
/// depth, the free share at the start, whether each wall, saw and rotator earns its place, the naive
/// ways of playing and whether they clear the board, and the traps (taps that leave a board that can
/// no longer be cleared).
/// </summary>
public static class SlideoutAnalysis
{
    /// <summary>How hard a board is: taps of a shortest solution, extra taps in it, rounds of removals, share free at start.</summary>
    public sealed record Difficulty(IReadOnlyList<Cell> Shortest, int Extra, int Depth, double FreeShare);

    /// <summary>Null when the board cannot be cleared or its shortest solution is beyond the search's limit.</summary>
    public static Difficulty? Measure(SlideoutBoard board, SlideoutShortest? solver = null)
    {
        var result = (solver ?? new SlideoutShortest()).Solve(board);
        if (result.Verdict != SolveVerdict.Solvable)
        {
            return null;
        }

        return new Difficulty(result.Steps, result.Steps.Count - board.Tiles.Count, Depth(board, result.Steps), SlideoutGenerator.FreeShare(board));
    }

    /// <summary>
    /// Rounds of removals: each round every tile that can leave leaves; when none can, the solution's
    /// next turn or part-way slide is made. The depth is the rounds after the first: how many waves of
    /// tiles must go before the last one is free.
    /// </summary>
    public static int Depth(SlideoutBoard board, IReadOnlyList<Cell> solution)
    {
        // The solution's non-removal taps, as what they act on: a hub, or a tile by its index.
        var probe = board.Start();
        var others = new List<(int Hub, int Tile)>();
        foreach (var tap in solution)
        {
            var tile = probe.TileAt(tap);
            var hub = tile < 0 ? board.HubAt(tap) : -1;
            var result = probe.Tap(tap);
            if (result is TapResult.Turned or TapResult.Stopped)
            {
                others.Add((hub, hub >= 0 ? -1 : tile));
            }
        }

        var state = board.Start();
        var rounds = 0;
        var next = 0;
        var guard = 0;
        while (state.Remaining > 0 && guard++ < 10_000)
        {
            var removed = false;
            for (var t = 0; t < state.TileCount; t++)
            {
                if (state.IsAlive(t) && state.Preview(t).Result is TapResult.Exited or TapResult.Sawed)
                {
                    state.Slide(t);
                    removed = true;
                }
            }

            if (removed)
            {
                rounds++;
                continue;
            }

            if (next >= others.Count)
            {
                break;
            }

            var (h, tileIndex) = others[next++];
            if (h >= 0)
            {
                state.Turn(h);
            }
            else if (state.IsAlive(tileIndex))
            {
                state.Slide(tileIndex);
            }
        }

        return Math.Max(0, rounds - 1);
    }

    /// <summary>A mechanic earns its place when the board without it cannot be cleared, or is not as hard.</summary>
    public static bool Needed(SlideoutBoard without, Difficulty with)
    {
        // A board the search cannot settle within its limit counts as harder: the piece is kept.
        var d = Math.Abs(SlideoutGenerator.FreeShare(without) - with.FreeShare) > 1e-9 ? null : Measure(without, new SlideoutShortest(MechanicLimit));
        return d == null || d.Shortest.Count != with.Shortest.Count || d.Depth != with.Depth || Math.Abs(d.FreeShare - with.FreeShare) > 1e-9;
    }

    /// <summary>Boards searched per budget when a board is measured without one of its pieces.</summary>
    public const int MechanicLimit = 20_000;

    /// <summary>The level's walls, saws and rotators, each with whether it earns its place.</summary>
    public static (List<bool> Walls, List<bool> Saws, List<bool> Rotators) Mechanics(Root root, Difficulty with, bool wallsAndSawsOnly = false, bool rotatorsOnly = false)
    {
        var walls = new List<bool>();
        for (var i = 0; i < root.Walls.Count && !rotatorsOnly; i++)
        {
            walls.Add(Needed(Without(root, r => r.Walls.RemoveAt(i)), with));
        }

        var saws = new List<bool>();
        for (var i = 0; i < root.Saws.Count && !rotatorsOnly; i++)
        {
            saws.Add(Needed(Without(root, r => r.Saws.RemoveAt(i)), with));
        }

        var rotators = new List<bool>();
        for (var i = 0; i < root.Rotators.Count && !wallsAndSawsOnly; i++)
        {
            rotators.Add(Needed(Without(root, r => r.Rotators.RemoveAt(i)), with));
        }

        return (walls, saws, rotators);
    }

    public static SlideoutBoard Without(Root root, Action<Root> change)
    {
        var copy = SlideoutDocument.Copy(root);
        change(copy);
        copy.Solution.Steps.Clear();
        copy.Moves = 0;
        return SlideoutBoard.FromRoot(copy, "copy", checkSolution: false);
    }

    /// <summary>Tap any tile that can leave (reading order); when none can, turn the first hub that turns; nothing else.</summary>
    public static bool FreeFirstWins(SlideoutBoard board)
    {
        var state = board.Start();
        for (var taps = 0; taps < (board.Tiles.Count * 6) + 10 && state.Remaining > 0; taps++)
        {
            var moved = false;
            for (var t = 0; t < state.TileCount && !moved; t++)
            {
                if (state.IsAlive(t) && state.Preview(t).Result is TapResult.Exited or TapResult.Sawed)
                {
                    state.Slide(t);
                    moved = true;
                }
            }

            for (var r = 0; r < board.Rotators.Count && !moved; r++)
            {
                moved = state.HoldsTiles(r) && state.Turn(r) == TapResult.Turned;
            }

            if (!moved)
            {
                return false;
            }
        }

        return state.Remaining == 0;
    }

    /// <summary>
    /// Turn the first hub that can turn, as soon as it can (at most three turns of one hub in a row, so it
    /// never just comes back round); when no hub may turn, tap the first tile that can leave; nothing else.
    /// </summary>
    public static bool TurnFirstWins(SlideoutBoard board)
    {
        var state = board.Start();
        var turns = new int[board.Rotators.Count];
        for (var taps = 0; taps < (board.Tiles.Count * 8) + 10 && state.Remaining > 0; taps++)
        {
            var moved = false;
            for (var r = 0; r < turns.Length && !moved; r++)
            {
                if (turns[r] < 3 && state.HoldsTiles(r) && state.Turn(r) == TapResult.Turned)
                {
                    turns[r]++;
                    moved = true;
                }
            }

            for (var t = 0; t < state.TileCount && !moved; t++)
            {
                if (state.IsAlive(t) && state.Preview(t).Result is TapResult.Exited or TapResult.Sawed)
                {
                    state.Slide(t);
                    Array.Clear(turns);
                    moved = true;
                }
            }

            if (!moved)
            {
                return false;
            }
        }

        return state.Remaining == 0;
    }

    /// <summary>Reading orders: rows or columns, from either end, each line read either way.</summary>
    public const int ReadingOrders = 8;

    /// <summary>
    /// Where a cell comes in reading order <paramref name="order"/> (lower first). Order 0 reads rows from the
    /// top left; adding 1 reads columns instead (left first, top down), 2 starts at the far end, 4 reads each
    /// line the other way. Order 6 is rows from the bottom right.
    /// </summary>
    public static int ReadingKey(Cell c, int order)
    {
        var columns = (order & 1) != 0;
        var line = columns ? c.X : -c.Y;
        var along = columns ? -c.Y : c.X;
        line = (order & 2) != 0 ? -line : line;
        along = (order & 4) != 0 ? -along : along;
        return (line * 100) + along;
    }

    /// <summary>Slide-first read from the top left, or from the bottom right.</summary>
    public static bool SlideFirstWins(SlideoutBoard board, bool fromBottomRight, bool slideBeforeTurn = false) =>
        SlideFirstWins(board, fromBottomRight ? 6 : 0, slideBeforeTurn, greedy: false);

    /// <summary>
    /// Slide-first in reading order <paramref name="order"/>: tap the first tile that can leave; else turn the
    /// first hub that turns (at most three turns of one hub in a row); else tap the first tile that slides
    /// part-way to a board not seen before. With <paramref name="slideBeforeTurn"/> the part-way slide is tried
    /// before the turn; a <paramref name="greedy"/> player takes, of all those turns and slides, the one after
    /// which most tiles can leave. Loses when nothing moves or a tile's tap brings a board back.
    /// </summary>
    public static bool SlideFirstWins(SlideoutBoard board, int order, bool slideBeforeTurn, bool greedy)
    {
        var n = board.Tiles.Count;
        var tiles = new int[n];
        var keys = new int[n];
        for (var t = 0; t < n; t++)
        {
            tiles[t] = t;
        }

        // Three boards reused all game long: the one in play, the candidate looked at, the best so far.
        var state = board.Start();
        var probe = state.Clone();
        var best = state.Clone();
        var seen = new HashSet<UInt128> { state.Digest() };
        var turns = new int[board.Rotators.Count];
        bool found;
        int bestMove, bestScore;
        for (var taps = 0; taps < (n * 8) + 10 && state.Remaining > 0; taps++)
        {
            for (var i = 0; i < n; i++)
            {
                keys[i] = ReadingKey(state.CellOf(tiles[i]), order);
            }

            Array.Sort(keys, tiles);
            var moved = false;
            var turned = false;
            foreach (var t in tiles)
            {
                if (state.IsAlive(t) && state.Preview(t).Result is TapResult.Exited or TapResult.Sawed)
                {
                    state.Slide(t);
                    Array.Clear(turns);
                    moved = true;
                    break;
                }
            }

            // Candidates in the player's order: a hub as -1 - its index, a tile as itself. A plain player
            // takes the first; a greedy one keeps the best and looks on.
            (found, bestMove, bestScore) = (false, 0, -1);
            for (var pass = 0; pass < 2 && !moved; pass++)
            {
                if ((pass == 0) != slideBeforeTurn)
                {
                    for (var r = 0; r < turns.Length && !moved; r++)
                    {
                        if (turns[r] < 3 && state.HoldsTiles(r))
                        {
                            probe.CopyFrom(state);
                            if (probe.Turn(r) == TapResult.Turned)
                            {
                                moved = Consider(-1 - r);
                            }
                        }
                    }

                    continue;
                }

                foreach (var t in tiles)
                {
                    if (state.IsAlive(t) && state.Preview(t).Result == TapResult.Stopped)
                    {
                        probe.CopyFrom(state);
                        probe.Slide(t);
                        if (!seen.Contains(probe.Digest()) && Consider(t))
                        {
                            moved = true;
                            break;
                        }
                    }
                }
            }

            if (found)
            {
                moved = true;
                (state, best) = (best, state);
                if (bestMove < 0)
                {
                    turns[-1 - bestMove]++;
                    turned = true;
                }
            }

            // A turn may come back to a board already seen (a half turn twice); the cap on turns ends that.
            if (!moved || (!seen.Add(state.Digest()) && !turned))
            {
                return state.Remaining == 0;
            }
        }

        return state.Remaining == 0;

        bool Consider(int move)
        {
            var score = greedy ? Leaving(probe) : 0;
            if (score > bestScore)
            {
                (found, bestMove, bestScore) = (true, move, score);
                (probe, best) = (best, probe);
            }

            return !greedy;
        }
    }

    private static int Leaving(SlideoutState state)
    {
        var n = 0;
        for (var t = 0; t < state.TileCount; t++)
        {
            n += state.IsAlive(t) && state.Preview(t).Result is TapResult.Exited or TapResult.Sawed ? 1 : 0;
        }

        return n;
    }

    /// <summary>The slide-first players: every reading order, slide before or after turning, plain or greedy.</summary>
    public static IEnumerable<(int Order, bool SlideBeforeTurn, bool Greedy)> SlideFirstPlayers()
    {
        foreach (var greedy in new[] { false, true })
        {
            foreach (var slideBeforeTurn in new[] { false, true })
            {
                for (var order = 0; order < ReadingOrders; order++)
                {
                    yield return (order, slideBeforeTurn, greedy);
                }
            }
        }
    }

    /// <summary>Whether any slide-first player clears the board.</summary>
    public static bool SlideFirstWins(SlideoutBoard board) =>
        SlideFirstPlayers().Any(p => SlideFirstWins(board, p.Order, p.SlideBeforeTurn, p.Greedy));

    /// <summary>The naive players, each true when it clears the board: removals only, free first, turn first, slide first.</summary>
    public static (bool RemovalsOnly, bool FreeFirst, bool TurnFirst, bool SlideFirst) Naive(SlideoutBoard board) =>
        (RemovalsOnlyWin(board), FreeFirstWins(board), TurnFirstWins(board), SlideFirstWins(board));

    /// <summary>Whether any naive player clears the board.</summary>
    public static bool NaiveWins(SlideoutBoard board) => RemovalsOnlyWin(board) || FreeFirstWins(board) || TurnFirstWins(board) || SlideFirstWins(board);

    /// <summary>
    /// How many naive players clear the board (each slide-first player counts once), the cheap ones first;
    /// once more than <paramref name="cap"/> win the count stops there, at cap + 1.
    /// </summary>
    public static int NaiveWinCount(SlideoutBoard board, int cap = int.MaxValue)
    {
        var wins = (RemovalsOnlyWin(board) ? 1 : 0) + (FreeFirstWins(board) ? 1 : 0) + (TurnFirstWins(board) ? 1 : 0);
        foreach (var p in SlideFirstPlayers())
        {
            if (wins > cap)
            {
                break;
            }

            wins += SlideFirstWins(board, p.Order, p.SlideBeforeTurn, p.Greedy) ? 1 : 0;
        }

        return Math.Min(wins, cap == int.MaxValue ? wins : cap + 1);
    }

    /// <summary>Plays the random player makes on a board; its seeds are fixed, so the share is the same on every run.</summary>
    public const int RandomPlays = 50;

    /// <summary>
    /// The share of random plays that fail: each tap picked uniformly among those that move something (a
    /// tile that is not blocked, a hub that turns), at most six taps per tile. A play also fails the moment
    /// its board is plainly lost.
    /// </summary>
    public static double RandomFailShare(SlideoutBoard board)
    {
        var failed = 0;
        var options = new List<Cell>();
        for (var play = 0; play < RandomPlays; play++)
        {
            var random = Common.ForgeRandom.For(0x7A9D0UL, play);
            var state = board.Start();
            var lost = false;
            for (var taps = 0; taps < (board.Tiles.Count * 6) + 20 && state.Remaining > 0 && !lost; taps++)
            {
                options.Clear();
                for (var t = 0; t < state.TileCount; t++)
                {
                    if (state.IsAlive(t) && state.Preview(t).Result != TapResult.Blocked)
                    {
                        options.Add(state.CellOf(t));
                    }
                }

                for (var r = 0; r < board.Rotators.Count; r++)
                {
                    if (state.HoldsTiles(r) && state.TurnFits(r, state.TurnFor(r)))
                    {
                        options.Add(board.Rotators[r].Hub);
                    }
                }

                if (options.Count == 0)
                {
                    break;
                }

                var result = state.Tap(options[random.Next(0, options.Count)]);
                lost = result is TapResult.Stopped or TapResult.Turned && SlideoutDeadlock.Doomed(state);
            }

            failed += state.Remaining > 0 ? 1 : 0;
        }

        return failed / (double)RandomPlays;
    }

    /// <summary>Only ever tap tiles that leave at once, never a hub and never a slide that stops.</summary>
    public static bool RemovalsOnlyWin(SlideoutBoard board)
    {
        var state = board.Start();
        var moved = true;
        while (moved && state.Remaining > 0)
        {
            moved = false;
            for (var t = 0; t < state.TileCount; t++)
            {
                if (state.IsAlive(t) && state.Preview(t).Result is TapResult.Exited or TapResult.Sawed)
                {
                    state.Slide(t);
                    moved = true;
                }
            }
        }

        return state.Remaining == 0;
    }

    /// <summary>
    /// Taps that, made from a board on the way of the shortest solution, leave a board that can no longer
    /// be cleared. Only turns and slides of held tiles or part-way slides can do that; removals never close a way.
    /// </summary>
    public static int Traps(SlideoutBoard board, IReadOnlyList<Cell> solution)
    {
        var traps = new HashSet<string>();
        var state = board.Start();
        var solver = new SlideoutSolver(20_000);
        foreach (var step in solution)
        {
            foreach (var tap in RiskyTaps(state))
            {
                var next = state.Clone();
                var result = next.Tap(tap);
                if (result is TapResult.Blocked or TapResult.Miss or TapResult.Idle || next.Remaining == 0)
                {
                    continue;
                }

                if (solver.Solve(next).Verdict == SolveVerdict.Unsolvable)
                {
                    traps.Add(next.Key());
                }
            }

            state.Tap(step);
        }

        return traps.Count;
    }

    /// <summary>Tiles whose part-way slide, made on the board as it starts, leaves it plainly lost.</summary>
    public static int Snares(SlideoutBoard board)
    {
        var start = board.Start();
        var snares = 0;
        for (var t = 0; t < start.TileCount; t++)
        {
            if (start.Preview(t).Result == TapResult.Stopped)
            {
                var next = start.Clone();
                next.Slide(t);
                snares += SlideoutDeadlock.Doomed(next) ? 1 : 0;
            }
        }

        return snares;
    }

    /// <summary>How many of the solution's taps are slides that stop part-way.</summary>
    public static int PartWaySlides(SlideoutBoard board, IReadOnlyList<Cell> solution)
    {
        var state = board.Start();
        var slides = 0;
        foreach (var tap in solution)
        {
            slides += state.Tap(tap) == TapResult.Stopped ? 1 : 0;
        }

        return slides;
    }

    /// <summary>How many of the solution's hub taps are half turns (a check point taken).</summary>
    public static int HalfTurns(SlideoutBoard board, IReadOnlyList<Cell> solution)
    {
        var state = board.Start();
        var halves = 0;
        foreach (var tap in solution)
        {
            var hub = state.TileAt(tap) < 0 ? board.HubAt(tap) : -1;
            halves += hub >= 0 && state.HoldsTiles(hub) && state.TurnFor(hub) == 2 ? 1 : 0;
            state.Tap(tap);
        }

        return halves;
    }

    /// <summary>Whether some tap on the way of the solution spoils the board (stops at the first one found).</summary>
    public static bool HasTrap(SlideoutBoard board, IReadOnlyList<Cell> solution)
    {
        var state = board.Start();
        var solver = new SlideoutSolver(5_000);
        foreach (var step in solution)
        {
            foreach (var tap in RiskyTaps(state))
            {
                var next = state.Clone();
                var result = next.Tap(tap);
                if (result is not (TapResult.Blocked or TapResult.Miss or TapResult.Idle) && next.Remaining > 0
                    && solver.Solve(next).Verdict == SolveVerdict.Unsolvable)
                {
                    return true;
                }
            }

            state.Tap(step);
        }

        return false;
    }

    private static IEnumerable<Cell> RiskyTaps(SlideoutState state)
    {
        for (var r = 0; r < state.Board.Rotators.Count; r++)
        {
            if (state.HoldsTiles(r))
            {
                yield return state.Board.Rotators[r].Hub;
            }
        }

        for (var t = 0; t < state.TileCount; t++)
        {
            if (state.IsAlive(t) && (state.HolderOf(t) >= 0 || state.Preview(t).Result == TapResult.Stopped))
            {
                yield return state.CellOf(t);
            }
        }
    }
}
