using Septet.LevelForge.Common;

namespace Septet.LevelForge.Inkpath;

/// <summary>
/// Turns an intended drawing into a board. Every line starts in a corridor of its own (walls on every cell side
/// its path does not cross); then some lines get a shortcut through another's corridor, so that the shortest
/// way of one pair shuts another pair in; then walls are taken away one side at a time, in random order,
/// wherever the board keeps its rule without them (for the trap boards: no order of shortest routes wins),
/// and walls stay joined to the outline or to each other.
/// </summary>
public sealed class InkpathShaper
{
    /// <summary>A wall not joined to the outline must be at least this many cell sides long.</summary>
    public const int IslandMinimum = 3;

    private readonly int _cols;
    private readonly int _rows;
    private readonly IReadOnlyList<IReadOnlyList<GridCell>> _paths;
    private readonly ForgeRandom _random;
    private readonly int _islandMinimum;
    private readonly HashSet<WallEdge> _walls = [];
    private readonly Dictionary<GridCell, (int Path, int Index)> _onPath = [];

    public InkpathShaper(int cols, int rows, IReadOnlyList<IReadOnlyList<GridCell>> paths, ForgeRandom random, bool islands)
    {
        _islandMinimum = islands ? IslandMinimum : int.MaxValue;
        _cols = cols;
        _rows = rows;
        _paths = paths;
        _random = random;
        for (var c = 0; c < cols; c++)
        {
            for (var r = 0; r < rows; r++)
            {
                if (c > 0)
                {
                    _walls.Add(new WallEdge(c, r, false));
                }

                if (r > 0)
                {
                    _walls.Add(new WallEdge(c, r, true));
                }
            }
        }

        for (var p = 0; p < paths.Count; p++)
        {
            for (var i = 0; i < paths[p].Count; i++)
            {
                _onPath[paths[p][i]] = (p, i);
                if (i > 0)
                {
                    _walls.Remove(WallEdge.Between(paths[p][i - 1], paths[p][i]));
                }
            }
        }
    }

    public IReadOnlyCollection<WallEdge> Walls => _walls;

    public InkpathCells Cells(IReadOnlyList<InkpathPair> pairs) => new(new InkpathGrid(_cols, _rows, _walls), pairs);

    /// <summary>
    /// Opens two sides between line <paramref name="p"/> and another line, so that p's way through the other's
    /// corridor is at least two steps shorter than its own. False when no such place exists.
    /// </summary>
    public bool AddShortcut(int p, bool longest = false)
    {
        var own = _paths[p];
        var options = new List<(WallEdge In, WallEdge Out, int Gain)>();
        for (var i = 1; i < own.Count - 1; i++)
        {
            foreach (var b1 in Beside(own[i], p))
            {
                for (var j = i + 3; j < own.Count - 1; j++)
                {
                    foreach (var b2 in Beside(own[j], p))
                    {
                        if (b2.Path != b1.Path || b2.Index == b1.Index)
                        {
                            continue;
                        }

                        var through = Math.Abs(b2.Index - b1.Index) + 2;
                        if (j - i - through >= 2)
                        {
                            options.Add((WallEdge.Between(own[i], b1.Cell), WallEdge.Between(own[j], b2.Cell), j - i - through));
                        }
                    }
                }
            }
        }

        options.RemoveAll(o => !_walls.Contains(o.In) && !_walls.Contains(o.Out));
        if (options.Count == 0)
        {
            return false;
        }

        if (longest)
        {
            // The biggest saving: the line that must not take it goes the longest way round.
            var most = options.Max(o => o.Gain);
            options.RemoveAll(o => o.Gain < most);
        }

        var (a, b, _) = options[_random.Next(0, options.Count)];
        _walls.Remove(a);
        _walls.Remove(b);
        return true;
    }

    /// <summary>Cells of other lines beside <paramref name="cell"/>, their ends left out (no line may enter a foreign endpoint).</summary>
    private IEnumerable<(GridCell Cell, int Path, int Index)> Beside(GridCell cell, int p)
    {
        foreach (var (dc, dr) in InkpathGrid.Directions)
        {
            var n = new GridCell(cell.Col + dc, cell.Row + dr);
            if (_onPath.TryGetValue(n, out var at) && at.Path != p && at.Index > 0 && at.Index < _paths[at.Path].Count - 1)
            {
                yield return (n, at.Path, at.Index);
            }
        }
    }

    /// <summary>
    /// Takes walls away, one side at a time in random order, wherever <paramref name="keeps"/> still holds without
    /// it; a piece left floating by the removal (too short for an island) goes with it.
    /// </summary>
    public void Prune(Func<InkpathGrid, bool> keeps)
    {
        var order = _walls.ToList();
        order.Sort((x, y) => (x.X, x.Y, x.Horizontal).CompareTo((y.X, y.Y, y.Horizontal)));
        _random.Shuffle(order);
        foreach (var edge in order)
        {
            if (!_walls.Remove(edge))
            {
                continue;
            }

            var loose = LooseSides(_walls, _cols, _rows, _islandMinimum);
            _walls.ExceptWith(loose);
            if (!keeps(new InkpathGrid(_cols, _rows, _walls)))
            {
                _walls.Add(edge);
                _walls.UnionWith(loose);
            }
        }
    }

    /// <summary>Every wall reaches the outline through other walls, or is an island long enough to read as a wall.</summary>
    public bool Joined() => LooseSides(_walls, _cols, _rows, _islandMinimum).Count == 0;

    /// <summary>Cell sides in walls that float: not joined to the outline and shorter than <paramref name="islandMinimum"/>.</summary>
    public static List<WallEdge> LooseSides(IReadOnlyCollection<WallEdge> walls, int cols, int rows, int islandMinimum)
    {
        var links = new Dictionary<GridCorner, List<WallEdge>>();
        foreach (var e in walls)
        {
            (links.TryGetValue(e.A, out var a) ? a : links[e.A] = []).Add(e);
            (links.TryGetValue(e.B, out var b) ? b : links[e.B] = []).Add(e);
        }

        var loose = new List<WallEdge>();
        var seen = new HashSet<GridCorner>();
        var stack = new Stack<GridCorner>();
        var piece = new HashSet<WallEdge>();
        foreach (var first in links.Keys)
        {
            if (!seen.Add(first))
            {
                continue;
            }

            var grounded = false;
            piece.Clear();
            stack.Push(first);
            while (stack.Count > 0)
            {
                var c = stack.Pop();
                grounded |= c.X == 0 || c.Y == 0 || c.X == cols || c.Y == rows;
                foreach (var e in links[c])
                {
                    piece.Add(e);
                    var n = e.A == c ? e.B : e.A;
                    if (seen.Add(n))
                    {
                        stack.Push(n);
                    }
                }
            }

            if (!grounded && piece.Count < islandMinimum)
            {
                loose.AddRange(piece);
            }
        }

        return loose;
    }

    /// <summary>The walls as the fewest straight runs: each run as long as the line of sides goes.</summary>
    public static List<InkpathWall> Runs(IReadOnlyCollection<WallEdge> edges)
    {
        var runs = new List<InkpathWall>();
        foreach (var horizontal in new[] { true, false })
        {
            var lines = edges.Where(e => e.Horizontal == horizontal)
                .GroupBy(e => horizontal ? e.Y : e.X)
                .OrderBy(g => g.Key);
            foreach (var line in lines)
            {
                var at = line.Select(e => horizontal ? e.X : e.Y).OrderBy(v => v).ToList();
                var begin = at[0];
                for (var i = 1; i <= at.Count; i++)
                {
                    if (i < at.Count && at[i] == at[i - 1] + 1)
                    {
                        continue;
                    }

                    var end = at[i - 1] + 1;
                    runs.Add(horizontal
                        ? new InkpathWall(new GridCorner(begin, line.Key), new GridCorner(end, line.Key))
                        : new InkpathWall(new GridCorner(line.Key, begin), new GridCorner(line.Key, end)));
                    if (i < at.Count)
                    {
                        begin = at[i];
                    }
                }
            }
        }

        return runs;
    }
}
