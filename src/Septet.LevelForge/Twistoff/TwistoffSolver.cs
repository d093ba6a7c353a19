/*
 * Searches the positions reachable by legal screw moves, either for one shortest solution or
 * through the whole space to count dead ends. Both searches number positions as they are found and
 * use that number as the index into parallel lists, with a dictionary leading from a position back
 * to its number. Each position remembers its parent and the move that reached it, from which Path
 * rebuilds the solution. A null solution proves the position lost only when the result is also
 * complete; otherwise the limit cut the search short. Play replays a given move list under the
 * same legality checks.
 */
using System.Numerics;

namespace Septet.LevelForge.Twistoff;

/// <summary>Breadth-first search over the abstract puzzle: the first solution found is a shortest one.</summary>
public static class TwistoffSolver
{
    /// <summary>
    /// Caps the distinct positions stored, the start included, not the moves tried.
    /// </summary>
    public const int DefaultLimit = 250_000;

    /// <summary>
    /// Every screw that pins a piece still on the board must move at least once before that piece can go, so
    /// their count never overestimates the moves left.
    /// </summary>
    public static int LowerBound(TwistoffPosition p)
    {
        var pins = 0UL;
        foreach (var st in p.Pieces)
        {
            if (!st.Gone)
            {
                // The union counts a screw shared by two pieces once: pins 0b0110 and 0b0100 give
                // a bound of 2, where adding the counts would give 3 and could overestimate.
                pins |= st.Pins;
            }
        }

        return BitOperations.PopCount(pins);
    }

    /// <summary>A* with <see cref="LowerBound"/>: the first solved position taken from the queue ends a shortest solution.</summary>
    public static SolveResult Shortest(TwistoffModel model, ulong opened = 0UL, int limit = DefaultLimit) => Shortest(model, model.Start(), opened, limit);

    /// <summary>A shortest way on from <paramref name="start"/>; no solution with the result complete means the position can no longer be won.</summary>
    public static SolveResult Shortest(TwistoffModel model, TwistoffPosition start, ulong opened, int limit)
    {
        var index = new Dictionary<TwistoffPosition, int> { [start] = 0 };
        var positions = new List<TwistoffPosition> { start };
        var depth = new List<int> { 0 };
        // Parent −1 marks the start, where Path stops walking back.
        var parent = new List<(int Parent, ScrewMove Move)> { (-1, default) };
        var closed = new List<bool> { false };
        var open = new PriorityQueue<int, (int F, int H, int Order)>();
        // Ties in F go to the smaller H, the position nearer its goal by the bound, then to the
        // one found earlier: (6, 2, 9) leaves the queue before (6, 3, 4).
        open.Enqueue(0, (LowerBound(start), LowerBound(start), 0));
        while (open.TryDequeue(out var head, out _))
        {
            // A queued priority is not lowered in place; a better route queues the position again,
            // and the older entry is dropped here when it surfaces.
            if (closed[head])
            {
                continue;
            }

            closed[head] = true;
            var p = positions[head];
            // The test waits until a position is taken out, because one just found may still be
            // reached by a shorter route.
            if (TwistoffModel.Solved(p))
            {
                return new SolveResult(Path(parent, head), positions.Count, 0, false);
            }

            var g = depth[head] + 1;
            var targets = model.Targets(p, opened);
            // Clearing the lowest set bit each round visits the screws in rising hole order:
            // 0b1010, then 0b1000, then 0.
            for (var screws = p.Screws; screws != 0; screws &= screws - 1)
            {
                var from = BitOperations.TrailingZeroCount(screws);
                for (var t = targets; t != 0; t &= t - 1)
                {
                    var to = BitOperations.TrailingZeroCount(t);
                    var next = model.Move(p, from, to);
                    if (next == null)
                    {
                        continue;
                    }

                    if (index.TryGetValue(next, out var id))
                    {
                        // A closed position is not reopened; this relies on LowerBound falling by
                        // no more than one per move.
                        if (closed[id] || depth[id] <= g)
                        {
                            continue;
                        }

                        // Depth and parent change together, so that Path follows the shorter
                        // route.
                        depth[id] = g;
                        parent[id] = (head, new ScrewMove(from, to));
                    }
                    else
                    {
                        if (positions.Count >= limit)
                        {
                            // Not complete: the solution may lie beyond the limit, so callers must
                            // treat this as undecided.
                            return new SolveResult(null, positions.Count, 0, false);
                        }

                        id = positions.Count;
                        index[next] = id;
                        positions.Add(next);
                        depth.Add(g);
                        parent.Add((head, new ScrewMove(from, to)));
                        closed.Add(false);
                    }

                    var h = LowerBound(next);
                    open.Enqueue(id, (g + h, h, id));
                }
            }
        }

        // The queue ran dry, so every reachable position was expanded and none was solved, which
        // proves there is no solution.
        return new SolveResult(null, positions.Count, 0, true);
    }

    /// <summary>
    /// Without dead ends to count this is just Shortest. With them the search goes on past the
    /// first solution, since a dead end can only be told once all reachable positions and their
    /// moves are known.
    /// </summary>
    public static SolveResult Solve(TwistoffModel model, ulong opened = 0UL, int limit = DefaultLimit, bool countDeadEnds = false)
    {
        if (!countDeadEnds)
        {
            return Shortest(model, opened, limit);
        }

        var start = model.Start();
        var index = new Dictionary<TwistoffPosition, int> { [start] = 0 };
        var positions = new List<TwistoffPosition> { start };
        var parent = new List<(int Parent, ScrewMove Move)> { (-1, default) };
        var edges = countDeadEnds ? new List<List<int>> { new() } : null;
        var goal = -1;
        for (var head = 0; head < positions.Count; head++)
        {
            var p = positions[head];
            if (TwistoffModel.Solved(p))
            {
                // Positions are visited in order of depth, so the first solved one ends a shortest
                // solution.
                if (goal < 0)
                {
                    goal = head;
                }

                if (!countDeadEnds)
                {
                    break;
                }

                // Solved positions are not expanded; they count as winning without needing any
                // moves onward.
                continue;
            }

            var targets = model.Targets(p, opened);
            for (var screws = p.Screws; screws != 0; screws &= screws - 1)
            {
                var from = BitOperations.TrailingZeroCount(screws);
                for (var t = targets; t != 0; t &= t - 1)
                {
                    var to = BitOperations.TrailingZeroCount(t);
                    var next = model.Move(p, from, to);
                    if (next == null)
                    {
                        continue;
                    }

                    if (!index.TryGetValue(next, out var id))
                    {
                        if (positions.Count >= limit)
                        {
                            // The dead-end count of 0 here means not counted: with part of the
                            // graph unseen, a position could look lost when it is not.
                            return new SolveResult(goal >= 0 ? Path(parent, goal) : null, positions.Count, 0, false);
                        }

                        id = positions.Count;
                        index[next] = id;
                        positions.Add(next);
                        parent.Add((head, new ScrewMove(from, to)));
                        edges?.Add([]);
                    }

                    // Moves to positions already known are recorded too; leaving them out could
                    // turn a winning position into a dead end.
                    edges?[head].Add(id);
                }
            }
        }

        var solution = goal >= 0 ? Path(parent, goal) : null;
        if (edges == null)
        {
            return new SolveResult(solution, positions.Count, 0, goal < 0);
        }

        // A dead end is a position from which no solved position can be reached.
        var winning = new bool[positions.Count];
        var changed = true;
        for (var i = 0; i < positions.Count; i++)
        {
            winning[i] = TwistoffModel.Solved(positions[i]);
        }

        // Winning spreads backwards along the moves until a sweep changes nothing. For 0→1→2 with
        // 2 solved, one downward sweep marks 1 and then 0. Moves can also lead to lower numbers,
        // so a single sweep is not always enough.
        while (changed)
        {
            changed = false;
            for (var i = positions.Count - 1; i >= 0; i--)
            {
                if (winning[i])
                {
                    continue;
                }

                foreach (var j in edges[i])
                {
                    if (winning[j])
                    {
                        winning[i] = true;
                        changed = true;
                        break;
                    }
                }
            }
        }

        return new SolveResult(solution, positions.Count, winning.Count(w => !w), true);
    }

    /// <summary>Plays moves from the start and gives every position on the way (the start first), or null at an illegal move.</summary>
    public static List<TwistoffPosition>? Play(TwistoffModel model, IReadOnlyList<ScrewMove> moves, ulong opened = 0UL)
    {
        var p = model.Start();
        var line = new List<TwistoffPosition> { p };
        foreach (var m in moves)
        {
            // Move is asked only about a screw that is present and a hole among the targets, as in
            // the searches.
            if ((p.Screws & (1UL << m.From)) == 0 || (model.Targets(p, opened) & (1UL << m.To)) == 0)
            {
                return null;
            }

            var next = model.Move(p, m.From, m.To);
            if (next == null)
            {
                return null;
            }

            p = next;
            line.Add(p);
        }

        return line;
    }

    /// <summary>
    /// Walks from the goal back to the start and reverses the moves. A start that is already solved
    /// gives an empty list, not null.
    /// </summary>
    private static List<ScrewMove> Path(List<(int Parent, ScrewMove Move)> parent, int goal)
    {
        var path = new List<ScrewMove>();
        for (var at = goal; parent[at].Parent >= 0; at = parent[at].Parent)
        {
            path.Add(parent[at].Move);
        }

        path.Reverse();
        return path;
    }
}
