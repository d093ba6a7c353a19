namespace Septet.LevelForge.Inkpath;

/// <summary>
/// Lines drawn on the cells of a grid: which cell each line holds, and the endpoints, which only their own
/// pair may enter. Pairs are numbered by their place in the board's list.
/// </summary>
public sealed class InkpathCells
{
    private readonly int[] _owner;
    private readonly int[] _reserved;
    private readonly int[] _queue;
    private readonly int[] _from;
    private readonly int[] _dist;

    public InkpathCells(InkpathGrid grid, IReadOnlyList<InkpathPair> pairs)
    {
        Grid = grid;
        Starts = [.. pairs.Select(p => grid.Index(p.Start))];
        Ends = [.. pairs.Select(p => grid.Index(p.End))];
        _owner = new int[grid.Count];
        _reserved = new int[grid.Count];
        Array.Fill(_owner, -1);
        Array.Fill(_reserved, -1);
        for (var p = 0; p < pairs.Count; p++)
        {
            _reserved[Starts[p]] = p;
            _reserved[Ends[p]] = p;
        }

        _queue = new int[grid.Count];
        _from = new int[grid.Count];
        _dist = new int[grid.Count];
    }

    public InkpathGrid Grid { get; }

    /// <summary>The order in which a route search tries the four directions: it decides between equally short routes.</summary>
    public int[] DirectionOrder { get; init; } = [0, 1, 2, 3];

    public int[] Starts { get; }

    public int[] Ends { get; }

    public int PairCount => Starts.Length;

    public bool Free(int cell, int pair) => _owner[cell] < 0 && (_reserved[cell] < 0 || _reserved[cell] == pair);

    public void Mark(IReadOnlyList<int> path, int pair)
    {
        foreach (var c in path)
        {
            _owner[c] = pair;
        }
    }

    public void Unmark(IReadOnlyList<int> path)
    {
        foreach (var c in path)
        {
            _owner[c] = -1;
        }
    }

    /// <summary>Steps to the pair's end from every cell it may use now (int.MaxValue where it cannot get there).</summary>
    public void DistancesToEnd(int pair, int[] into)
    {
        Array.Fill(into, int.MaxValue);
        var goal = Ends[pair];
        into[goal] = 0;
        var (head, tail) = (0, 0);
        _queue[tail++] = goal;
        while (head < tail)
        {
            var at = _queue[head++];
            for (var d = 0; d < 4; d++)
            {
                var n = Grid.Next(at, d);
                if (n >= 0 && into[n] == int.MaxValue && Free(n, pair))
                {
                    into[n] = into[at] + 1;
                    _queue[tail++] = n;
                }
            }
        }
    }

    /// <summary>Fewest steps from the pair's start to its end now, or int.MaxValue when it is cut off.</summary>
    public int Distance(int pair) => Search(pair) ? _dist[Ends[pair]] : int.MaxValue;

    /// <summary>A shortest route of the pair through free cells now (start first), or null when it is cut off.</summary>
    public int[]? Route(int pair)
    {
        if (!Search(pair))
        {
            return null;
        }

        var goal = Ends[pair];
        var path = new int[_dist[goal] + 1];
        for (int c = goal, k = path.Length - 1; k >= 0; c = _from[c], k--)
        {
            path[k] = c;
        }

        return path;
    }

    private bool Search(int pair)
    {
        Array.Fill(_dist, int.MaxValue);
        var (start, goal) = (Starts[pair], Ends[pair]);
        _dist[start] = 0;
        var (head, tail) = (0, 0);
        _queue[tail++] = start;
        while (head < tail)
        {
            var at = _queue[head++];
            if (at == goal)
            {
                return true;
            }

            foreach (var d in DirectionOrder)
            {
                var n = Grid.Next(at, d);
                if (n >= 0 && _dist[n] == int.MaxValue && Free(n, pair))
                {
                    _dist[n] = _dist[at] + 1;
                    _from[n] = at;
                    _queue[tail++] = n;
                }
            }
        }

        return false;
    }
}
