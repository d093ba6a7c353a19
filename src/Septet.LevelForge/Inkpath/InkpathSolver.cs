namespace Septet.LevelForge.Inkpath;

/// <summary>
/// Finds the drawing with the fewest steps in all (one line per cell, side to side through openings) by
/// branch and bound: pairs are routed one after another, the longest first; a pair's route grows only while its
/// steps so far, the steps it still needs and the others' shortest remaining routes stay under the best drawing
/// found. A search that finishes within its budget proves that no drawing is shorter.
/// </summary>
public static class InkpathSolver
{
    /// <summary>Each pair's cells (by the board's pair order), their steps in all, and whether no shorter drawing exists.</summary>
    public sealed record Result(int[][]? Paths, int Steps, bool Proven, long Nodes);

    public static Result Shortest(InkpathCells cells, int[][]? known = null, long budget = 2_000_000) =>
        new Search(cells, known, budget).Run();

    private sealed class Search
    {
        private readonly InkpathCells _cells;
        private readonly int _n;
        private readonly int[] _order;
        private readonly int[][] _dist;
        private readonly int[] _rest;
        private readonly List<int>[] _path;
        private readonly int[][] _current;
        private readonly int[] _mark;
        private readonly long _budget;
        private int[][]? _best;
        private int _bestSteps = int.MaxValue;
        private long _nodes;
        private bool _over;

        public Search(InkpathCells cells, int[][]? known, long budget)
        {
            _cells = cells;
            _n = cells.PairCount;
            _order = [.. Enumerable.Range(0, _n).OrderByDescending(cells.Distance).ThenBy(p => p)];
            _dist = [.. Enumerable.Range(0, _n).Select(_ => new int[cells.Grid.Count])];
            _rest = new int[_n];
            _path = [.. Enumerable.Range(0, _n).Select(_ => new List<int>())];
            _current = new int[_n][];
            _mark = new int[cells.Grid.Count];
            _budget = budget;
            if (known != null)
            {
                _best = [.. _order.Select(p => known[p].ToArray())];
                _bestSteps = known.Sum(p => p.Length - 1);
            }
        }

        public Result Run()
        {
            Place(0, 0);
            int[][]? paths = null;
            if (_best != null)
            {
                paths = new int[_n][];
                for (var k = 0; k < _n; k++)
                {
                    paths[_order[k]] = _best[k];
                }
            }

            return new Result(paths, paths == null ? int.MaxValue : _bestSteps, !_over, _nodes);
        }

        private void Place(int k, int used)
        {
            if (k == _n)
            {
                _bestSteps = used;
                _best = [.. _current.Select(c => c.ToArray())];
                return;
            }

            // Everyone still to route needs at least their shortest way round what is drawn.
            var rest = 0;
            for (var j = k + 1; j < _n; j++)
            {
                var d = _cells.Distance(_order[j]);
                if (d == int.MaxValue)
                {
                    return;
                }

                rest += d;
            }

            _rest[k] = rest;
            var pair = _order[k];
            _cells.DistancesToEnd(pair, _dist[k]);
            var start = _cells.Starts[pair];
            if (_dist[k][start] > Cap(k, used))
            {
                return;
            }

            _path[k].Clear();
            _path[k].Add(start);
            _mark[start] = k + 1;
            Grow(k, pair, start, 0, used);
            _mark[start] = 0;
        }

        // Steps pair k may still take; falls as better drawings turn up.
        private int Cap(int k, int used) => _bestSteps == int.MaxValue ? int.MaxValue - 1 : _bestSteps - 1 - used - _rest[k];

        // A route that comes back beside itself through an opening could cut the loop short, so a shortest
        // drawing never has one. Running beside another pair's line is fine: that line is not this route's to cut.
        private bool Touches(int cell, int from, int k)
        {
            for (var d = 0; d < 4; d++)
            {
                var n = _cells.Grid.Next(cell, d);
                if (n >= 0 && n != from && _mark[n] == k + 1)
                {
                    return true;
                }
            }

            return false;
        }

        private void Grow(int k, int pair, int at, int length, int used)
        {
            if (++_nodes > _budget)
            {
                _over = true;
                return;
            }

            if (at == _cells.Ends[pair])
            {
                var route = _path[k].ToArray();
                _current[k] = route;
                _cells.Mark(route, pair);
                Place(k + 1, used + length);
                _cells.Unmark(route);
                return;
            }

            for (var d = 0; d < 4 && !_over; d++)
            {
                var next = _cells.Grid.Next(at, d);
                if (next < 0 || _mark[next] != 0 || !_cells.Free(next, pair) || _dist[k][next] == int.MaxValue
                    || length + 1 + _dist[k][next] > Cap(k, used) || Touches(next, at, k))
                {
                    continue;
                }

                _mark[next] = k + 1;
                _path[k].Add(next);
                Grow(k, pair, next, length + 1, used);
                _path[k].RemoveAt(_path[k].Count - 1);
                _mark[next] = 0;
            }
        }
    }
}
