/*
 * Finds shortest solutions and maps the reachable states of a Quench puzzle. Both public methods
 * run the same search: Solve stops at the first winning pour and asks for the path to it, while
 * Explore runs until no new state turns up. A state has one node that records two arrivals, the
 * first by any move and the first by a pour, because only a pour can complete a level. StateIndex
 * turns a state's code into its node number.
 */
namespace Septet.LevelForge.Quench;

/// <summary>Breadth-first search over bottle contents under <see cref="QuenchRules"/>.</summary>
public static class QuenchSolver
{
    /// <summary>A shortest winning list of moves, or null when the level cannot be completed.</summary>
    public static IReadOnlyList<QuenchMove>? Solve(QuenchPuzzle puzzle)
    {
        var graph = Search(puzzle, stopAtGoal: true);
        // Goal is a node number, or -1 when the search ran out of states without a win.
        return graph.Goal >= 0 ? graph.PathByPour(graph.Goal) : null;
    }

    /// <summary>Every state reachable from the start, whatever the targets.</summary>
    public static QuenchExploration Explore(QuenchPuzzle puzzle) => Search(puzzle, stopAtGoal: false);

    private static QuenchExploration Search(QuenchPuzzle puzzle, bool stopAtGoal)
    {
        var n = puzzle.Count;
        var caps = puzzle.Capacities;

        // States are numbered in mixed radix (digit i = contents of bottle i) so a pour is two additions.
        var radix = new int[n];
        // A long lets the product pass int.MaxValue and be caught below. Capacities 3, 2, 1 give
        // radix 1, 4, 12 and 24 codes.
        long product = 1;
        for (var i = 0; i < n; i++)
        {
            radix[i] = (int)product;
            product *= caps[i] + 1;
            if (product > int.MaxValue)
            {
                throw new ArgumentException("too many possible contents to search; use fewer or smaller bottles", nameof(puzzle));
            }
        }

        var startCode = 0;
        for (var i = 0; i < n; i++)
        {
            startCode += puzzle.Start[i] * radix[i];
        }

        var nodes = new List<QuenchExploration.Node>
        {
            new() { Code = startCode, Dist = 0, Parent = -1, PourDist = -1, PourParent = -1 },
        };
        var index = new StateIndex((int)product);
        index.Add(startCode, 0);
        Span<int> contents = stackalloc int[n];

        // Nodes are appended in discovery order, so the list is the queue; the first pour edge found
        // into a state comes from the nearest possible predecessor and is its shortest pour arrival.
        for (var head = 0; head < nodes.Count; head++)
        {
            var node = nodes[head];
            var code = node.Code;
            // The highest digit comes off first, since each radix is the product of the lower
            // digit sizes: code 9 under radix 1, 4, 12 gives 0, then 2, then 1.
            for (var i = n - 1; i >= 0; i--)
            {
                contents[i] = code / radix[i];
                code %= radix[i];
            }

            for (var from = 0; from < n; from++)
            {
                for (var to = 0; to < n; to++)
                {
                    if (!QuenchRules.CanPour(caps, contents, from, to))
                    {
                        continue;
                    }

                    var amount = QuenchRules.PourAmount(caps, contents, from, to);
                    // With radix 1, 4, 12, pouring 2 from bottle 0 into bottle 1 takes code 3 to 3
                    // - 2 + 8 = 9.
                    var next = node.Code - (amount * radix[from]) + (amount * radix[to]);
                    var move = QuenchMove.Pour(from, to);
                    var t = Visit(nodes, index, next, head, move);
                    var target = nodes[t];
                    // A state first reached by a refill still has PourDist -1, so its first pour
                    // arrival is recorded and tested for a win although the node already exists.
                    if (target.PourDist >= 0)
                    {
                        continue;
                    }

                    target.PourDist = node.Dist + 1;
                    target.PourParent = head;
                    target.PourMove = move;
                    nodes[t] = target;

                    if (stopAtGoal)
                    {
                        // The pour is applied just for the test and then undone, as the node's
                        // remaining pours and refills read the same contents.
                        contents[from] -= amount;
                        contents[to] += amount;
                        var won = puzzle.IsComplete(contents);
                        contents[from] += amount;
                        contents[to] -= amount;
                        if (won)
                        {
                            return new QuenchExploration(puzzle, radix, nodes, t);
                        }
                    }
                }
            }

            if (!puzzle.HasMachine)
            {
                continue;
            }

            // Completion is not judged after a refill, so a refill leaves PourDist alone and is
            // not tested for a win.
            for (var b = 0; b < n; b++)
            {
                if (QuenchRules.CanRefill(puzzle, contents, b))
                {
                    Visit(nodes, index, node.Code + ((caps[b] - contents[b]) * radix[b]), head, QuenchMove.Refill(b));
                }
            }
        }

        return new QuenchExploration(puzzle, radix, nodes, -1);
    }

    private static int Visit(List<QuenchExploration.Node> nodes, StateIndex index, int code, int parent, QuenchMove move)
    {
        var existing = index.Find(code);
        if (existing >= 0)
        {
            return existing;
        }

        // The id is the node's place in the list, so list and index must grow together.
        var id = nodes.Count;
        nodes.Add(new QuenchExploration.Node
        {
            Code = code,
            Dist = nodes[parent].Dist + 1,
            Parent = parent,
            Move = move,
            PourDist = -1,
            PourParent = -1,
        });
        index.Add(code, id);
        return id;
    }
}
