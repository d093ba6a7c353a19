using System.Numerics;

namespace Septet.LevelForge.Inkpath;

/// <summary>
/// The naive ways of drawing a board, judged by the game's rules on the drawn band (0.24 wide): a stroke's
/// centre keeps half the width from walls, the outline and other endpoints, and a whole width from finished
/// lines. "Straight lines" draws every pair as one segment; "shortest routes" draws the pairs one after another,
/// each along its shortest way round what is already on the board, in every order. Orders that reach the same
/// lines are followed once, so every order is tried.
/// </summary>
public static class InkpathAnalysis
{
    public const float HalfWidth = 0.12f;
    public const float LineWidth = 0.24f;

    /// <summary>Routes are found on lattices this fine (each passes through every cell centre); a board must beat both.</summary>
    public const float Step = 0.1f;

    /// <summary>The fine lattice comes within a few hundredths of the tightest way a free hand may squeeze a line.</summary>
    public const float FineStep = 0.025f;

    /// <summary>Margins the any-angle player keeps, from a close hand to a careful one; a level must beat them all.</summary>
    public static readonly float[] AnyAngleMargins = [0.01f, 0.02f, 0.03f, 0.05f];

    /// <summary>
    /// A hand does not draw the tightest stroke: it keeps this much further off where there is room and squeezes by
    /// only where it must, which leaves other lines more room. Tried at the closer margins.
    /// </summary>
    public const float Hug = 0.03f;

    /// <summary>Every any-angle hand the judge tries: (margin, extra distance kept where there is room).</summary>
    public static IEnumerable<(float Margin, float Hug)> AnyAngleHands =>
        AnyAngleMargins.Select(m => (m, 0f)).Concat([(0.01f, Hug), (0.03f, Hug)]);

    /// <summary>Hands that go where there is room (<see cref="InkpathRoomy"/>): (margin, how strongly tight spots are shunned).</summary>
    public static readonly (float Margin, float Weight)[] RoomyHands = [(0.015f, 0.3f), (0.03f, 0.3f), (0.05f, 0.3f), (0.03f, 0.1f)];

    /// <summary>Past this many distinct boards the order search gives up ("unsettled").</summary>
    private const int StateBudget = 6000;

    /// <summary>
    /// What the naive players do: whether straight lines win, how many drawing orders shortest routes win out
    /// of all, whether every order was followed to its end, and each pair's shortest route length on the empty board.
    /// </summary>
    public sealed record Naive(bool StraightWins, long WinningOrders, long Orders, bool Settled, double Detour, IReadOnlyList<float> Shortest)
    {
        public bool RoutesWin => WinningOrders > 0 || !Settled;
    }

    /// <summary>The naive players on both lattices and at any angle; whichever does better counts.</summary>
    public static Naive Measure(InkpathBoard board)
    {
        var coarse = Measure(board, Step);
        if (coarse.RoutesWin || coarse.StraightWins)
        {
            return coarse;
        }

        var fine = Measure(board, FineStep);
        if (fine.RoutesWin)
        {
            return fine;
        }

        var settled = coarse.Settled && fine.Settled;
        foreach (var (margin, hug) in AnyAngleHands)
        {
            var any = MeasureAnyAngle(board, margin, hug);
            if (any.RoutesWin)
            {
                return any;
            }

            settled &= any.Settled;
        }

        foreach (var (margin, weight) in RoomyHands)
        {
            var roomy = MeasureRoomy(board, margin, weight);
            if (roomy.RoutesWin)
            {
                return roomy;
            }

            settled &= roomy.Settled;
        }

        return coarse with { Settled = settled };
    }

    /// <summary>The same on a lattice of another spacing (it must divide the cell), to see that ties of the lattice decide nothing.</summary>
    public static Naive Measure(InkpathBoard board, float step)
    {
        var lattice = new Lattice(board, step);
        var pairs = board.Pairs.Count;
        var shortest = new float[pairs];
        for (var p = 0; p < pairs; p++)
        {
            shortest[p] = lattice.Route(p, out var length) == null ? float.PositiveInfinity : length;
        }

        var winning = InkpathOrders.Winning(lattice, StateBudget, out var settled);
        return new Naive(StraightWins(board), winning, Factorial(pairs), settled, Detour(board), shortest);
    }

    /// <summary>The player that pulls its routes tight at any angle, keeping the given margin.</summary>
    public static Naive MeasureAnyAngle(InkpathBoard board, float margin, float hug = 0f)
    {
        var player = new InkpathAnyAngle(board, margin, hug);
        var winning = InkpathOrders.Winning(player, StateBudget, out var settled);
        var shortest = new float[board.Pairs.Count];
        for (var p = 0; p < shortest.Length; p++)
        {
            var route = player.Route(p);
            shortest[p] = route == null ? float.PositiveInfinity : Length(route);
        }

        return new Naive(StraightWins(board), winning, Factorial(board.Pairs.Count), settled, Detour(board), shortest);
    }

    /// <summary>The hand that keeps to the middle of the free space, shunning tight gaps.</summary>
    public static Naive MeasureRoomy(InkpathBoard board, float margin, float weight)
    {
        var player = new InkpathRoomy(board, margin, weight);
        var winning = InkpathOrders.Winning(player, StateBudget, out var settled);
        var shortest = new float[board.Pairs.Count];
        for (var p = 0; p < shortest.Length; p++)
        {
            shortest[p] = player.Length(p);
        }

        return new Naive(StraightWins(board), winning, Factorial(board.Pairs.Count), settled, Detour(board), shortest);
    }

    private static long Factorial(int n)
    {
        long f = 1;
        for (var k = 2; k <= n; k++)
        {
            f *= k;
        }

        return f;
    }

    /// <summary>
    /// Walls whose deletion, judged on the drawn band (0.1 lattice), lets straight lines or shortest routes win
    /// (from the first trap level) or shortens some pair's shortest route.
    /// </summary>
    public static int NeededWalls(InkpathBoard board)
    {
        var with = Measure(board, Step);
        var needed = 0;
        for (var w = 0; w < board.Walls.Count; w++)
        {
            var without = Measure(board with { Walls = [.. board.Walls.Where((_, i) => i != w)] }, Step);
            var wins = board.Index >= InkpathGenerator.NaiveFreeFrom && (without.RoutesWin || without.StraightWins);
            var shorter = Enumerable.Range(0, board.Pairs.Count).Any(p => without.Shortest[p] < with.Shortest[p] - 0.01f);
            needed += wins || shorter ? 1 : 0;
        }

        return needed;
    }

    /// <summary>The stored paths' length against the straight distance between each pair's endpoints, averaged.</summary>
    public static double Detour(InkpathBoard board)
    {
        var sum = 0.0;
        foreach (var pair in board.Pairs)
        {
            var line = board.Polyline(pair);
            sum += Length(line) / Math.Max(0.01f, Vector2.Distance(line[0], line[^1]));
        }

        return board.Pairs.Count == 0 ? 1 : sum / board.Pairs.Count;
    }

    public static float Length(IReadOnlyList<Vector2> line)
    {
        var length = 0f;
        for (var i = 1; i < line.Count; i++)
        {
            length += Vector2.Distance(line[i - 1], line[i]);
        }

        return length;
    }

    public static bool StraightWins(InkpathBoard board)
    {
        var segments = board.Pairs.Select(p => (A: board.Centre(p.Start), B: board.Centre(p.End), p.Id)).ToList();
        for (var i = 0; i < segments.Count; i++)
        {
            var (a, b, id) = segments[i];
            var length = Vector2.Distance(a, b);
            var n = Math.Max(1, (int)MathF.Ceiling(length / 0.04f));
            for (var k = 0; k <= n; k++)
            {
                var q = Vector2.Lerp(a, b, k / (float)n);
                if (Vector2.Distance(q, b) < InkpathBoard.EndpointRadius + HalfWidth)
                {
                    break;
                }

                if (Blocked(board, q, id))
                {
                    return false;
                }
            }

            for (var j = 0; j < i; j++)
            {
                if (InkpathClearance.SegmentDistance(a, b, segments[j].A, segments[j].B) < LineWidth)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Whether a stroke of the pair may not pass the point for the walls, the outline or another pair's endpoint.</summary>
    public static bool Blocked(InkpathBoard board, Vector2 q, int pairId) =>
        WallBlocked(board, q) || ForeignEndpoint(board, q, pairId);

    /// <summary>Whether a stroke's centre at q comes nearer a wall or the outline than the rules allow, plus the margin.</summary>
    public static bool WallBlocked(InkpathBoard board, Vector2 q, float margin = 0f)
    {
        var half = board.HalfExtent;
        var clear = HalfWidth + margin;
        if (MathF.Abs(q.X) > half.X - clear || MathF.Abs(q.Y - InkpathBoard.CentreY) > half.Y - clear)
        {
            return true;
        }

        foreach (var (a, b) in board.Segments())
        {
            if (InkpathClearance.PointToSegment(q, a, b) < InkpathBoard.WallRadius + clear)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a stroke of the pair at q comes nearer another pair's endpoint than the rules allow, plus the margin.</summary>
    public static bool ForeignEndpoint(InkpathBoard board, Vector2 q, int pairId, float margin = 0f)
    {
        var clear = InkpathBoard.EndpointRadius + HalfWidth + margin;
        foreach (var pair in board.Pairs)
        {
            if (pair.Id == pairId)
            {
                continue;
            }

            if (Vector2.Distance(q, board.Centre(pair.Start)) < clear || Vector2.Distance(q, board.Centre(pair.End)) < clear)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The board on a fine lattice: what each pair may cross, and the lines drawn so far.</summary>
    private sealed class Lattice : IRoutePlayer
    {
        private readonly InkpathBoard _board;
        private readonly float _step;
        private readonly int _w;
        private readonly int _h;
        private readonly Vector2 _origin;
        private readonly bool[][] _fixed;
        private readonly int[] _lines;
        private readonly InkpathLatticeSearch _search;
        private readonly List<int> _marked = [];
        private readonly Stack<int> _marks = new();

        public Lattice(InkpathBoard board, float step)
        {
            _board = board;
            _step = step;

            // Lattice points on the grid lines and every tenth of a cell between, so cell centres are points.
            var perCell = (int)MathF.Round(InkpathBoard.CellSize / step);
            _origin = board.Corner(new GridCorner(0, 0));
            _w = (board.Cols * perCell) + 1;
            _h = (board.Rows * perCell) + 1;
            _lines = new int[_w * _h];
            _search = new InkpathLatticeSearch(_w, _h, _origin, _step);
            var walls = new bool[_w * _h];
            for (var i = 0; i < walls.Length; i++)
            {
                walls[i] = WallBlocked(board, Point(i));
            }

            _fixed = new bool[board.Pairs.Count][];
            for (var p = 0; p < board.Pairs.Count; p++)
            {
                var blocked = (bool[])walls.Clone();
                for (var i = 0; i < blocked.Length; i++)
                {
                    blocked[i] |= !blocked[i] && ForeignEndpoint(board, Point(i), board.Pairs[p].Id);
                }

                _fixed[p] = blocked;
            }
        }

        private Vector2 Point(int i) => _origin + (new Vector2(i % _w, i / _w) * _step);

        private int Nearest(Vector2 p) =>
            (Math.Clamp((int)MathF.Round((p.Y - _origin.Y) / _step), 0, _h - 1) * _w) + Math.Clamp((int)MathF.Round((p.X - _origin.X) / _step), 0, _w - 1);

        /// <summary>The shortest way (lattice points) from pair p's start to its partner that the rules allow now, or null.</summary>
        public List<int>? Route(int p, out float length)
        {
            var pair = _board.Pairs[p];
            var blocked = _fixed[p];
            var goal = _board.Centre(pair.End);
            var start = Nearest(_board.Centre(pair.Start));
            var reach = InkpathBoard.EndpointRadius + HalfWidth;
            var at = _search.Find(start, goal, reach, blocked, _lines);
            if (at >= 0)
            {
                length = _search.Distance(at) + Vector2.Distance(Point(at), goal);
                var path = new List<int>();
                for (var c = at; c != start; c = _search.From(c))
                {
                    path.Add(c);
                }

                path.Add(start);
                path.Reverse();
                return path;
            }

            length = float.PositiveInfinity;
            return null;
        }

        /// <summary>Marks every lattice point within a line width of the route; returns the mark to undo it.</summary>
        public int Draw(List<int> route)
        {
            var mark = _marked.Count;
            InkpathLatticeSearch.MarkRoute(route, LineWidth, _w, _h, _origin, _step, _lines, _marked);
            return mark;
        }

        public int PairCount => _board.Pairs.Count;

        public bool TryDraw(int pair, out ulong hash)
        {
            var route = Route(pair, out _);
            if (route == null)
            {
                hash = 0;
                return false;
            }

            _marks.Push(Draw(route));
            hash = InkpathCellNaive.Hash(route, pair);
            return true;
        }

        public void UndoLast() => Undo(_marks.Pop());

        private void Undo(int mark)
        {
            for (var k = mark; k < _marked.Count; k++)
            {
                _lines[_marked[k]]--;
            }

            _marked.RemoveRange(mark, _marked.Count - mark);
        }
    }
}
