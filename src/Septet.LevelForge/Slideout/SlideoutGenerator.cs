using System.Text.Json.Nodes;
using Septet.LevelForge.Common;

namespace Septet.LevelForge.Slideout;

/// <summary>
/// Builds boards backwards from the order in which their tiles leave: each new tile goes where its
/// way to the edge (or to a saw) is clear of every tile already placed, since those are still on the
/// board when it leaves; tiles placed later leave earlier and may stand in its way. A rotator's group
/// is placed as one piece at a chosen point of that order, with its own short plan of turns and exits.
/// The same seed always gives the same levels.
/// </summary>
public sealed class SlideoutGenerator
{
    private const int Attempts = 60;

    /// <summary>Acceptable boards to choose from per level.</summary>
    private const int Wanted = 3;

    private readonly ulong _seed;
    private readonly HashSet<string> _seen = [];

    public SlideoutGenerator(ulong seed)
    {
        _seed = seed;
    }

    public IReadOnlyList<SlideoutLevel> Generate(int count, IProgress<ForgeStep>? progress = null)
    {
        // Levels are independent of one another, so they are made side by side; only the check that no
        // two are the same runs in order afterwards, taking a level's next-best board on a clash.
        var candidates = new List<SlideoutLevel>[count];
        var done = 0;
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) }, i =>
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            candidates[i] = Candidates(i);
            if (Environment.GetEnvironmentVariable("FORGE_TIMES") != null)
            {
                Console.Error.WriteLine($"level {i}: {clock.ElapsedMilliseconds} ms, {candidates[i].Count} boards");
            }
            progress?.Report(new ForgeStep(Interlocked.Increment(ref done), count));
        });

        var levels = new List<SlideoutLevel>(count);
        for (var i = 0; i < count; i++)
        {
            var pick = candidates[i].Find(c => !_seen.Contains(SlideoutDocument.Write(c.Document)))
                ?? throw new InvalidOperationException($"slideout level {i}: every board built repeats an earlier level");
            _seen.Add(SlideoutDocument.Write(pick.Document));
            levels.Add(pick);
        }

        return levels;
    }

    /// <summary>The level's acceptable boards, best first.</summary>
    private List<SlideoutLevel> Candidates(int index)
    {
        var plan = SlideoutLevelPlan.For(index, ForgeRandom.For(_seed, index));
        var scored = new List<(double Score, SlideoutLevel Level)>();
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            var random = ForgeRandom.For(_seed ^ 0x5A5A5A5AUL, (index * Attempts) + attempt);
            var root = new BoardBuilder(plan, random).Build();
            if (root == null || Refine(root, index) is not { } found)
            {
                continue;
            }

            scored.Add(found);
            if (scored.Count >= Wanted)
            {
                break;
            }
        }

        if (scored.Count == 0)
        {
            throw new InvalidOperationException($"slideout level {index}: no board could be built in {Attempts} attempts");
        }

        scored.Sort((a, b) => a.Score.CompareTo(b.Score));
        return scored.ConvertAll(s => s.Level);
    }

    /// <summary>
    /// Makes a built board a level, or rejects it: its walls and saws that change nothing are taken out,
    /// every rotator must be needed, the stored solution becomes a proven shortest one, and the score says
    /// how well it fits its place in the ramp (lower is better).
    /// </summary>
    private static (double Score, SlideoutLevel Level)? Refine(Root root, int index)
    {
        // Scenery goes, one piece at a time: a wall or saw whose deletion leaves the board just as hard.
        SlideoutAnalysis.Difficulty? d;
        while (true)
        {
            var shortest = new SlideoutShortest();
            d = SlideoutAnalysis.Measure(SlideoutAnalysis.Without(root, _ => { }), shortest);
            if (d == null || !shortest.Proven)
            {
                return null;
            }

            var (walls, saws, _) = SlideoutAnalysis.Mechanics(root, d, wallsAndSawsOnly: true);
            var wall = walls.IndexOf(false);
            var saw = saws.IndexOf(false);
            if (wall >= 0)
            {
                root.Walls.RemoveAt(wall);
            }
            else if (saw >= 0)
            {
                root.Saws.RemoveAt(saw);
            }
            else
            {
                break;
            }
        }

        var (_, _, rotators) = SlideoutAnalysis.Mechanics(root, d, rotatorsOnly: true);
        if (rotators.Contains(false))
        {
            return null;
        }

        root.Solution.Steps.Clear();
        foreach (var step in d.Shortest)
        {
            root.Solution.Steps.Add(new Step { X = step.X, Y = step.Y });
        }

        root.Moves = d.Shortest.Count;
        var board = SlideoutBoard.FromRoot(root, $"level {index}");

        // Fewer tiles free at the start makes a board that must be read, not just tapped through; from the
        // rotators on, a board that a careless turn can spoil is preferred.
        var score = Math.Abs(d.FreeShare - TargetFreeShare(index)) - (0.002 * board.Tiles.Count) - (0.01 * d.Depth);
        if (index >= SlideoutLevelPlan.FirstRotator && board.Rotators.Count > 0 && !SlideoutAnalysis.HasTrap(board, d.Shortest))
        {
            score += 0.2;
        }

        return (score, new SlideoutLevel(index, root, board));
    }

    /// <summary>The share of tiles that can leave at once on the first tap.</summary>
    public static double FreeShare(SlideoutBoard board)
    {
        var state = board.Start();
        var free = 0;
        for (var t = 0; t < state.TileCount; t++)
        {
            if (state.Preview(t).Result is TapResult.Exited or TapResult.Sawed)
            {
                free++;
            }
        }

        return state.TileCount == 0 ? 1 : free / (double)state.TileCount;
    }

    private static double TargetFreeShare(int index) => index < 5 ? 0.5 : Math.Max(0.12, 0.45 - (index * 0.004));

    private sealed class BoardBuilder
    {
        private readonly SlideoutLevelPlan _plan;
        private readonly ForgeRandom _random;
        private readonly int _w;
        private readonly int _h;
        private readonly CellKind[] _kind;
        private readonly bool[] _reserved;
        private readonly int[] _tileAt;
        private readonly List<(Cell Cell, int Direction, int Holder)> _tiles = [];
        private readonly List<Cell> _hubs = [];
        private readonly List<List<Cell>> _events = [];

        public BoardBuilder(SlideoutLevelPlan plan, ForgeRandom random)
        {
            _plan = plan;
            _random = random;
            _w = plan.Width;
            _h = plan.Height;
            _kind = new CellKind[_w * _h];
            _reserved = new bool[_w * _h];
            _tileAt = new int[_w * _h];
            Array.Fill(_tileAt, -1);
        }

        public Root? Build()
        {
            PlaceHubs();
            PlaceWalls(_plan.Walls);
            PlaceFixed(CellKind.Saw, _plan.Saws, 3);
            if (_hubs.Count < _plan.Rotators)
            {
                return null;
            }

            var candidates = new List<Cell>();
            for (var y = 0; y < _h; y++)
            {
                for (var x = 0; x < _w; x++)
                {
                    var c = new Cell(x, y);
                    if (_kind[Index(c)] == CellKind.Empty && !_reserved[Index(c)])
                    {
                        candidates.Add(c);
                    }
                }
            }

            // Deep cells first: placed early they leave late, while the way out is still open, and
            // the cells nearer the edge that fill in afterwards stand in their way.
            _random.Shuffle(candidates);
            var depth = new Dictionary<Cell, double>();
            foreach (var c in candidates)
            {
                var edge = Math.Min(Math.Min(c.X, _w - 1 - c.X), Math.Min(c.Y, _h - 1 - c.Y));
                depth[c] = edge + (_random.Next(0, 1000) / 1000.0 * 2.5);
            }

            candidates.Sort((a, b) => depth[b].CompareTo(depth[a]));
            var target = Math.Max(3, (int)Math.Round(candidates.Count * _plan.Density));
            var groupSlots = new List<int>();
            foreach (var _ in _hubs)
            {
                groupSlots.Add(_random.Next(0, Math.Max(1, target / 2)));
            }

            var placed = 0;
            var nextHub = 0;
            foreach (var cell in candidates)
            {
                while (nextHub < _hubs.Count && groupSlots[nextHub] <= placed)
                {
                    if (!PlaceGroup(nextHub))
                    {
                        return null;
                    }

                    nextHub++;
                }

                if (placed >= target)
                {
                    break;
                }

                var direction = ChooseDirection(cell);
                if (direction < 0)
                {
                    continue;
                }

                AddTile(cell, direction, -1);
                _events.Add([cell]);
                placed++;
            }

            for (; nextHub < _hubs.Count; nextHub++)
            {
                if (!PlaceGroup(nextHub))
                {
                    return null;
                }
            }

            return placed < Math.Min(3, target) ? null : ToRoot();
        }

        private void PlaceHubs()
        {
            for (var r = 0; r < _plan.Rotators; r++)
            {
                for (var tries = 0; tries < 40; tries++)
                {
                    var hub = new Cell(_random.Next(1, _w - 1), _random.Next(1, _h - 1));
                    if (_hubs.Exists(other => Chebyshev(other, hub) < 4))
                    {
                        continue;
                    }

                    _hubs.Add(hub);
                    _kind[Index(hub)] = CellKind.Hub;
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            _reserved[Index(hub + new Cell(dx, dy))] = true;
                        }
                    }

                    break;
                }
            }
        }

        private void PlaceFixed(CellKind kind, int count, int hubDistance)
        {
            for (var i = 0; i < count; i++)
            {
                for (var tries = 0; tries < 40; tries++)
                {
                    var c = new Cell(_random.Next(0, _w), _random.Next(0, _h));
                    if (_kind[Index(c)] != CellKind.Empty || _reserved[Index(c)] || _hubs.Exists(h => Chebyshev(h, c) < hubDistance))
                    {
                        continue;
                    }

                    _kind[Index(c)] = kind;
                    break;
                }
            }
        }

        /// <summary>
        /// Walls go in the rows and columns a turned tile can slide along (hub ± 1), the only places where a
        /// wall can matter: a tile that only ever slides straight could not get past one.
        /// </summary>
        private void PlaceWalls(int count)
        {
            for (var i = 0; i < count; i++)
            {
                for (var tries = 0; tries < 60; tries++)
                {
                    var c = new Cell(_random.Next(0, _w), _random.Next(0, _h));
                    var inLine = _hubs.Exists(h => Math.Abs(h.X - c.X) <= 1 || Math.Abs(h.Y - c.Y) <= 1);
                    if (!inLine || _kind[Index(c)] != CellKind.Empty || _reserved[Index(c)])
                    {
                        continue;
                    }

                    _kind[Index(c)] = CellKind.Wall;
                    break;
                }
            }
        }

        /// <summary>A direction whose way out is clear, longer ways preferred; −1 when there is none.</summary>
        private int ChooseDirection(Cell cell)
        {
            Span<int> weights = stackalloc int[4];
            var total = 0;
            for (var d = 0; d < 4; d++)
            {
                var length = WayOut(cell, d, null);
                weights[d] = length < 0 ? 0 : (length * length) + 1;
                total += weights[d];
            }

            if (total == 0)
            {
                return -1;
            }

            var pick = _random.Next(0, total);
            for (var d = 0; d < 4; d++)
            {
                pick -= weights[d];
                if (pick < 0)
                {
                    return d;
                }
            }

            return 3;
        }

        /// <summary>
        /// How many cells a tile from <paramref name="cell"/> crosses on its way out in direction
        /// <paramref name="d"/>, or −1 when something still on the board is in the way. Inside its own
        /// rotator's area (<paramref name="own"/>) only the hub and the group's tiles count.
        /// </summary>
        private int WayOut(Cell cell, int d, (Cell Hub, List<Cell> Arms)? own)
        {
            var step = Directions.Step(d);
            var length = 0;
            for (var c = cell + step; Inside(c); c += step)
            {
                var i = Index(c);
                if (_kind[i] == CellKind.Saw)
                {
                    return length;
                }

                if (own is { } g && Chebyshev(g.Hub, c) <= 1)
                {
                    if (c == g.Hub || g.Arms.Contains(c))
                    {
                        return -1;
                    }
                }
                else if (_kind[i] is CellKind.Wall or CellKind.Hub || _reserved[i] || _tileAt[i] >= 0)
                {
                    return -1;
                }

                length++;
            }

            return length;
        }

        /// <summary>
        /// Gives the rotator its tiles: arms and arrows chosen so that at least one turn is needed,
        /// with the shortest plan of turns and exits that clears the group where it stands.
        /// </summary>
        private bool PlaceGroup(int r)
        {
            var hub = _hubs[r];
            for (var tries = 0; tries < 40; tries++)
            {
                var hands = new List<int> { 0, 1, 2, 3 };
                _random.Shuffle(hands);
                hands.RemoveRange(0, 4 - _random.Next(2, 4));
                var arrows = new int[hands.Count];
                for (var k = 0; k < arrows.Length; k++)
                {
                    arrows[k] = _random.Next(0, 4);
                }

                var ops = PlanGroup(hub, hands, arrows);
                if (ops == null)
                {
                    continue;
                }

                for (var k = 0; k < hands.Count; k++)
                {
                    AddTile(hub + Directions.Step(hands[k]), arrows[k], r);
                }

                _events.Add(ops);
                return true;
            }

            return false;
        }

        /// <summary>Breadth-first over (turns made, arms left); null when no plan with a turn exists.</summary>
        private List<Cell>? PlanGroup(Cell hub, List<int> hands, int[] arrows)
        {
            var n = hands.Count;
            var full = (1 << n) - 1;
            var from = new Dictionary<(int Q, int Mask), ((int Q, int Mask) Prev, Cell Tap)>();
            var queue = new Queue<(int Q, int Mask)>();
            queue.Enqueue((0, full));
            from[(0, full)] = ((-1, -1), default);
            while (queue.Count > 0)
            {
                var (q, mask) = queue.Dequeue();
                if (mask == 0)
                {
                    var ops = new List<Cell>();
                    var turned = false;
                    for (var at = (q, mask); at.Item1 >= 0 && from[at].Prev.Q >= 0; at = from[at].Prev)
                    {
                        ops.Add(from[at].Tap);
                        turned |= from[at].Tap == hub;
                    }

                    ops.Reverse();
                    return turned ? ops : null;
                }

                var arms = new List<Cell>();
                for (var k = 0; k < n; k++)
                {
                    if ((mask & (1 << k)) != 0)
                    {
                        arms.Add(hub + Directions.Step(hands[k]).Turned(q));
                    }
                }

                var turn = ((q + 1) % 4, mask);
                if (from.TryAdd(turn, ((q, mask), hub)))
                {
                    queue.Enqueue(turn);
                }

                for (var k = 0; k < n; k++)
                {
                    if ((mask & (1 << k)) == 0)
                    {
                        continue;
                    }

                    var cell = hub + Directions.Step(hands[k]).Turned(q);
                    if (WayOut(cell, arrows[k], (hub, arms)) < 0)
                    {
                        continue;
                    }

                    var next = (q, mask & ~(1 << k));
                    if (from.TryAdd(next, ((q, mask), cell)))
                    {
                        queue.Enqueue(next);
                    }
                }
            }

            return null;
        }

        private void AddTile(Cell cell, int direction, int holder)
        {
            _tileAt[Index(cell)] = _tiles.Count;
            _tiles.Add((cell, direction, holder));
        }

        private Root ToRoot()
        {
            var order = new List<int>();
            for (var i = 0; i < _tiles.Count; i++)
            {
                order.Add(i);
            }

            order.Sort((a, b) => Index(_tiles[a].Cell).CompareTo(Index(_tiles[b].Cell)));
            var root = new Root
            {
                Size = new Size { Width = _w, Height = _h },
                Offset = new Offset { X = 0, Y = 0 },
            };
            foreach (var i in order)
            {
                var (cell, direction, holder) = _tiles[i];
                root.Tiles.Add(new Tile { Position = ToPosition(cell), Direction = direction });
                root.Colors.Add(JsonValue.Create(holder >= 0 ? "yellow" : "blue"));
            }

            for (var i = 0; i < _kind.Length; i++)
            {
                var c = new Cell(i % _w, i / _w);
                if (_kind[i] == CellKind.Wall)
                {
                    root.Walls.Add(new JsonObject { ["position"] = new JsonObject { ["x"] = c.X, ["y"] = c.Y } });
                }
                else if (_kind[i] == CellKind.Saw)
                {
                    root.Saws.Add(new Saw { Position = ToPosition(c) });
                }
            }

            for (var r = 0; r < _hubs.Count; r++)
            {
                var hands = new List<int>();
                foreach (var t in _tiles)
                {
                    if (t.Holder == r)
                    {
                        hands.Add(Directions.Of(t.Cell - _hubs[r]));
                    }
                }

                hands.Sort();
                root.Rotators.Add(new Rotator { Position = ToPosition(_hubs[r]), Hands = hands, Direction = 0 });
            }

            for (var e = _events.Count - 1; e >= 0; e--)
            {
                foreach (var tap in _events[e])
                {
                    root.Solution.Steps.Add(new Step { X = tap.X, Y = tap.Y });
                }
            }

            root.Moves = root.Solution.Steps.Count;
            return root;
        }

        private bool Inside(Cell c) => c.X >= 0 && c.Y >= 0 && c.X < _w && c.Y < _h;

        private int Index(Cell c) => (c.Y * _w) + c.X;

        private static Position ToPosition(Cell c) => new() { X = c.X, Y = c.Y };

        private static int Chebyshev(Cell a, Cell b) => Math.Max(Math.Abs(a.X - b.X), Math.Abs(a.Y - b.Y));
    }
}
