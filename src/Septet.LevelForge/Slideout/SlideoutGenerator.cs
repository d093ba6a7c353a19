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

    /// <summary>Boards are cheap to build and most with snares still fall to a naive player, so more are tried.</summary>
    private const int SnaredAttempts = 400;

    /// <summary>Boards up to this many tiles are reworked when a naive player clears them.</summary>
    private const int RepairedTiles = 45;

    /// <summary>Boards up to this many tiles are reworked however many players clear them; larger ones only when few do.</summary>
    private const int FreelyRepaired = 30;

    /// <summary>Cells from which a board counts as large.</summary>
    private const int LargeBoard = 70;

    /// <summary>Large boards are never reworked, so this many times as many are built.</summary>
    private const int LargeAttempts = 8;

    /// <summary>At most this many winners on a board of more than <see cref="FreelyRepaired"/> tiles, or it is not reworked.</summary>
    private const int RepairedWins = 8;

    /// <summary>Rounds of attempts, each a little sparser than the one before.</summary>
    private const int Rounds = 4;

    /// <summary>
    /// Boards whose proof needs more than this are given up early; one proven within it is proven the same
    /// way under the default limit, so the checks of the committed levels agree.
    /// </summary>
    private const int ProofLimit = 20_000;

    /// <summary>Acceptable boards to choose from per level.</summary>
    private const int Wanted = 3;

    /// <summary>From the first tenth on, boards are built until one has a trap, up to this many.</summary>
    private const int WantedForTrap = 14;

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
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 6) }, i =>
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
        var scored = new List<(double Score, bool Trap, SlideoutLevel Level)>();
        var near = new List<(int Wins, Root Root)>();

        // A crowded board may not come out proven; then the same level is tried a little sparser. Past the
        // usual rounds, with a rotator and the walls fewer, so snares find room.
        var rounds = index >= SlideoutLevelPlan.FirstAsking ? 2 * Rounds : Rounds;
        for (var round = 0; round < rounds && scored.Count == 0; round++)
        {
            var roundPlan = round < Rounds
                ? plan with { Density = plan.Density - (0.1 * round) }
                : plan with { Density = plan.Density - (0.05 * (round - Rounds)), Rotators = Math.Max(index is SlideoutLevelPlan.FirstWall ? 1 : 0, plan.Rotators - 1), Walls = index is SlideoutLevelPlan.FirstWall ? plan.Walls : 0 };
            // Large boards are quick to refuse.
            var attempts = index < SlideoutLevelPlan.FirstAsking ? Attempts : plan.Width * plan.Height >= LargeBoard ? LargeAttempts * SnaredAttempts : SnaredAttempts;
            for (var attempt = 0; attempt < attempts && !Enough(scored, index); attempt++)
            {
                var random = ForgeRandom.For(_seed ^ (0x5A5A5A5AUL + (ulong)round), index < SlideoutLevelPlan.FirstAsking ? (index * Attempts) + attempt : 1_000_000 + (index * (LargeAttempts + 1) * SnaredAttempts) + attempt);
                var root = new BoardBuilder(roundPlan, random).Build();
                if (root == null)
                {
                    Why(index, "build");
                    continue;
                }

                // The naive players are cheap, so a board one of them clears goes before the costly proof.
                if (Naive(SlideoutAnalysis.Without(root, _ => { }), index) is { } why)
                {
                    // A small board a naive player clears is reworked a little before it is given up; on a
                    // large one that costs too much, and a middling one is worth it only when few players win.
                    var repairable = root.Tiles.Count <= RepairedTiles
                        && (root.Tiles.Count <= FreelyRepaired || NaiveWins(SlideoutAnalysis.Without(root, _ => { }), index, RepairedWins) <= RepairedWins);
                    var beaten = repairable ? SlideoutRepair.Beat(root, random, (b, cap) => NaiveWins(b, index, cap)) : null;
                    if (beaten == null)
                    {
                        Why(index, why, SlideoutAnalysis.Without(root, _ => { }));
                        KeepNear(near, root, index);
                        continue;
                    }

                    root = beaten;
                }

                if (Refine(root, index) is { } found)
                {
                    scored.Add(found);
                }
            }
        }

        // When no board beats every slide-first player, the ones that fewest of them clear are made levels,
        // so long as the older, plainer players all still lose.
        near.Sort((a, b) => a.Wins.CompareTo(b.Wins));
        for (var k = 0; k < near.Count && scored.Count < Wanted; k++)
        {
            if (Refine(near[k].Root, index, near[k].Wins) is { } found)
            {
                scored.Add(found);
            }
        }

        if (scored.Count == 0)
        {
            throw new InvalidOperationException($"slideout level {index}: no board could be built in {rounds} rounds of attempts");
        }

        scored.Sort((a, b) => a.Score.CompareTo(b.Score));
        return scored.ConvertAll(s => s.Level);
    }

    private const double Trapless = 0.5;

    /// <summary>The share of random plays that must fail from <see cref="SlideoutLevelPlan.FirstSnaring"/> on.</summary>
    public const double RandomFailFloor = 0.2;

    /// <summary>How many naive ways of playing clear the board (random play counts as one when it fails too seldom).</summary>
    private static int NaiveWins(SlideoutBoard board, int index, int cap)
    {
        var wins = SlideoutAnalysis.NaiveWinCount(board, cap);
        return wins == 0 && index >= SlideoutLevelPlan.FirstSnaring && SlideoutAnalysis.RandomFailShare(board) < RandomFailFloor ? 1 : wins;
    }

    /// <summary>Why a naive way of playing makes the board too easy for its place, or null when none does.</summary>
    private static string? Naive(SlideoutBoard board, int index)
    {
        if (index < SlideoutLevelPlan.FirstAsking)
        {
            return null;
        }

        var (removals, freeFirst, turnFirst, slideFirst) = SlideoutAnalysis.Naive(board);
        if (removals || freeFirst || turnFirst || slideFirst)
        {
            return slideFirst && !(removals || freeFirst || turnFirst) ? "slide-first" : "naive";
        }

        return index >= SlideoutLevelPlan.FirstSnaring && SlideoutAnalysis.RandomFailShare(board) < RandomFailFloor ? "random" : null;
    }

    /// <summary>Boards kept for a level no board of which beats every slide-first player.</summary>
    private const int NearKept = 8;

    /// <summary>Keeps the board among the nearest misses when only slide-first players other than the oldest ones clear it.</summary>
    private static void KeepNear(List<(int Wins, Root Root)> near, Root root, int index)
    {
        var board = SlideoutAnalysis.Without(root, _ => { });
        var cap = near.Count < NearKept ? int.MaxValue : near.Max(n => n.Wins) - 1;
        if (cap < 0 || Plainest(board, index) != null)
        {
            return;
        }

        var wins = SlideoutAnalysis.NaiveWinCount(board, cap);
        if (wins > cap)
        {
            return;
        }

        if (near.Count >= NearKept)
        {
            near.RemoveAt(near.FindIndex(n => n.Wins == near.Max(m => m.Wins)));
        }

        near.Add((wins, root));
    }

    /// <summary>
    /// Like <see cref="Naive"/> but for the slide-first players only the four that read by rows from the top
    /// left or the bottom right without a greedy choice: the ones every level from the first tenth on beats.
    /// </summary>
    private static string? Plainest(SlideoutBoard board, int index)
    {
        if (index < SlideoutLevelPlan.FirstAsking)
        {
            return null;
        }

        if (SlideoutAnalysis.RemovalsOnlyWin(board) || SlideoutAnalysis.FreeFirstWins(board) || SlideoutAnalysis.TurnFirstWins(board))
        {
            return "naive";
        }

        foreach (var (order, slideBeforeTurn) in new[] { (0, false), (6, false), (0, true), (6, true) })
        {
            if (SlideoutAnalysis.SlideFirstWins(board, order, slideBeforeTurn, greedy: false))
            {
                return "slide-first";
            }
        }

        return index >= SlideoutLevelPlan.FirstSnaring && SlideoutAnalysis.RandomFailShare(board) < RandomFailFloor ? "random" : null;
    }

    /// <summary>Enough boards to choose from: a few, and from the first tenth on one with a trap among them if it comes.</summary>
    private static bool Enough(List<(double Score, bool Trap, SlideoutLevel Level)> scored, int index) =>
        scored.Count >= (index < SlideoutLevelPlan.FirstAsking || scored.Exists(s => s.Trap) ? (index >= WiderChoice ? 2 * Wanted : Wanted) : WantedForTrap);

    /// <summary>From here on twice as many boards are weighed, so those with more of a puzzle beyond their size win.</summary>
    private const int WiderChoice = 40;

    /// <summary>
    /// Makes a built board a level, or rejects it: its walls and saws that change nothing are taken out,
    /// every rotator must be needed, the stored solution becomes a proven shortest one, and the score says
    /// how well it fits its place in the ramp (lower is better).
    /// </summary>
    /// <param name="winners">For a near miss, how many slide-first players clear it: only the plainest are then refused, and the count weighs first.</param>
    private static (double Score, bool Trap, SlideoutLevel Level)? Refine(Root root, int index, int winners = 0)
    {
        // Scenery goes, one piece at a time: a wall or saw whose deletion leaves the board just as hard.
        SlideoutAnalysis.Difficulty? d;
        while (true)
        {
            var shortest = new SlideoutShortest(ProofLimit);
            d = SlideoutAnalysis.Measure(SlideoutAnalysis.Without(root, _ => { }), shortest);
            if (d == null || !shortest.Proven)
            {
                Why(index, d == null ? "unsolved" : "unproven");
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

        // The levels that bring in saws and walls must keep one.
        if ((index == SlideoutLevelPlan.FirstWall && root.Walls.Count == 0) || (index == SlideoutLevelPlan.FirstSaw && root.Saws.Count == 0))
        {
            Why(index, "the new piece is gone");
            return null;
        }

        var (_, _, rotators) = SlideoutAnalysis.Mechanics(root, d, rotatorsOnly: true);
        if (rotators.Contains(false))
        {
            Why(index, "rotator");
            return null;
        }

        // Half turns on purpose: a tile set on a hub's check point makes the next turn there a half turn.
        var board0 = SlideoutAnalysis.Without(root, _ => { });
        if (index >= SlideoutLevelPlan.FirstHalfTurn && root.Rotators.Count > 0 && SlideoutAnalysis.HalfTurns(board0, d.Shortest) == 0
            && WithHalfTurn(root, index) is { } halved)
        {
            (root, d) = halved;
        }

        root.Solution.Steps.Clear();
        foreach (var step in d.Shortest)
        {
            root.Solution.Steps.Add(new Step { X = step.X, Y = step.Y });
        }

        root.Moves = d.Shortest.Count;
        var board = SlideoutBoard.FromRoot(root, $"level {index}");

        // A rotator the solution never turns would be only an obstacle with tiles on it.
        if (!board.Rotators.TrueForAll(r => board.Solution.Contains(r.Hub)))
        {
            Why(index, "rotator never turned");
            return null;
        }

        if ((winners > 0 ? Plainest(board, index) : Naive(board, index)) is { } why)
        {
            Why(index, why);
            return null;
        }

        // Fewer tiles free at the start makes a board that must be read, not just tapped through; from the
        // rotators on, a board that a careless turn can spoil is preferred.
        var score = Math.Abs(d.FreeShare - TargetFreeShare(index)) - (0.002 * board.Tiles.Count) + (0.05 * Math.Abs(d.Depth - TargetDepth(index))) - (0.05 * d.Extra) - (0.1 * SlideoutAnalysis.PartWaySlides(board, d.Shortest));
        var trap = index >= SlideoutLevelPlan.FirstAsking && SlideoutAnalysis.HasTrap(board, d.Shortest);
        if (index >= SlideoutLevelPlan.FirstAsking && !trap)
        {
            score += Trapless;
        }

        if (index >= SlideoutLevelPlan.FirstHalfTurn && board.Rotators.Count > 0 && SlideoutAnalysis.HalfTurns(board, d.Shortest) == 0)
        {
            score += 0.1;
        }

        // A near miss counts its winners afresh: the proof's changes may have moved them.
        if (winners > 0)
        {
            score += 10 * SlideoutAnalysis.NaiveWinCount(board);
        }


        return (score, trap, new SlideoutLevel(index, root, board));
    }

    /// <summary>
    /// Tries a few extra tiles on empty check points of the hubs; keeps the first board whose proven shortest
    /// solution makes a half turn and whose walls, saws and rotators all still earn their place.
    /// </summary>
    private static (Root Root, SlideoutAnalysis.Difficulty D)? WithHalfTurn(Root root, int index)
    {
        var random = ForgeRandom.For(0x4A1FUL, index);
        var board = SlideoutAnalysis.Without(root, _ => { });
        var spots = new List<Cell>();
        foreach (var r in board.Rotators)
        {
            foreach (var point in r.CheckPoints)
            {
                var c = r.Hub + point;
                if (board.KindAt(c) == CellKind.Empty && board.Tiles.TrueForAll(t => t.Cell != c))
                {
                    spots.Add(c);
                }
            }
        }

        random.Shuffle(spots);
        for (var k = 0; k < Math.Min(2, spots.Count); k++)
        {
            for (var dir = 0; dir < 4; dir++)
            {
                var copy = SlideoutDocument.Copy(root);
                copy.Tiles.Add(new Tile { Position = new Position { X = spots[k].X, Y = spots[k].Y }, Direction = (dir + k) % 4 });
                copy.Colors.Add(System.Text.Json.Nodes.JsonValue.Create("blue"));
                var shortest = new SlideoutShortest(ProofLimit);
                var d = SlideoutAnalysis.Measure(SlideoutAnalysis.Without(copy, _ => { }), shortest);
                if (d == null || !shortest.Proven || SlideoutAnalysis.HalfTurns(SlideoutAnalysis.Without(copy, _ => { }), d.Shortest) == 0)
                {
                    continue;
                }

                var (walls, saws, rotators) = SlideoutAnalysis.Mechanics(copy, d);
                if (!rotators.Contains(false) && !walls.Contains(false) && !saws.Contains(false))
                {
                    return (copy, d);
                }
            }
        }

        return null;
    }

    /// <summary>With FORGE_WHY set, says why a board was given up (an aid when a level will not come).</summary>
    private static void Why(int index, string reason, SlideoutBoard? board = null)
    {
        if (Environment.GetEnvironmentVariable("FORGE_WHY") != null)
        {
            // For a board a slide-first player clears, which ones: reading order, then s (slide before turn), g (greedy).
            var who = board == null ? "" : " " + string.Join(" ", SlideoutAnalysis.SlideFirstPlayers()
                .Where(p => SlideoutAnalysis.SlideFirstWins(board, p.Order, p.SlideBeforeTurn, p.Greedy))
                .Select(p => $"{p.Order}{(p.SlideBeforeTurn ? "s" : "")}{(p.Greedy ? "g" : "")}"));
            Console.Error.WriteLine($"level {index}: {reason}{who}");
        }
    }

    /// <summary>The depth a level aims at: rising over the set, and within each board size as it fills up.</summary>
    private static double TargetDepth(int index)
    {
        var (_, within) = SlideoutLevelPlan.SizeOf(index);
        return 1.5 + (6.5 * index / (SlideoutLevelPlan.LevelCount - 1.0)) + (2 * within);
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

        /// <summary>The gaps of the knots: no tile may stand in one or pass through it, so each knot is a closed ring from the start.</summary>
        private readonly bool[] _gap;
        private bool _strictGaps;
        private int _knots;
        private int _snares;
        private readonly HashSet<int> _knotTiles = [];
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
            _gap = new bool[_w * _h];
            _gapSaved = new bool[_w * _h];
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

            var knotSlots = new List<int>();
            for (var k = 0; k < _plan.Knots; k++)
            {
                // Knots with snares need room around them, so they come before the board fills up.
                knotSlots.Add(_plan.Snares > 0 ? 0 : _random.Next(0, Math.Max(1, target / 6)));
            }

            knotSlots.Sort();
            var placed = 0;
            var nextHub = 0;
            var nextKnot = 0;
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

                while (nextKnot < knotSlots.Count && knotSlots[nextKnot] <= placed)
                {
                    // One knot is a must; more are a bonus where the board has room for them.
                    if (!PlaceKnot() && _knots == 0)
                    {
                        return null;
                    }

                    nextKnot++;
                }

                if (placed >= target)
                {
                    break;
                }

                // A knot may have taken the cell since the list was made.
                var direction = _tileAt[Index(cell)] >= 0 || _gap[Index(cell)] ? -1 : ChooseDirection(cell);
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

            for (; nextKnot < knotSlots.Count; nextKnot++)
            {
                if (!PlaceKnot() && _knots == 0)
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
                // A rotator's area holds nothing but its group, and a group still on the board stands on
                // its first arms until its own turn comes: only the hub and those tiles are in the way.
                else if (_kind[i] is CellKind.Wall or CellKind.Hub || _tileAt[i] >= 0 || _gap[i])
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

        /// <summary>
        /// A knot: tiles that stand in one another's way in a ring, so that none of them can leave until one
        /// slides part-way, out of the way of the last. Built backwards like the rest: the sliding tile where
        /// it stands when it leaves, its stopper beside it, then a chain of tiles, each in the way of the one
        /// before, until one whose way crosses the sliding tile's line behind it; the sliding tile is then
        /// moved back onto that crossing, from where it must slide up to its stopper before the chain can go.
        /// </summary>
        private bool PlaceKnot()
        {
            // Gaps away from the rotators' lines first; on a crowded board, any gaps. A knot with room for
            // snares beside it first; failing that, any.
            var want = Math.Min(2, _plan.Snares - _snares);
            var passes = want > 0 ? new[] { (true, want), (false, want), (true, 0), (false, 0) } : new[] { (true, 0), (false, 0) };
            foreach (var (strict, snares) in passes)
            {
                _strictGaps = strict;
                if (TryPlaceKnot(snares))
                {
                    return true;
                }
            }

            return false;
        }

        private bool TryPlaceKnot(int wantSnares)
        {
            // Every place the sliding tile could leave from, in random order.
            var starts = new List<(Cell End, int Dir)>();
            for (var i = 0; i < _kind.Length; i++)
            {
                var end = new Cell(i % _w, i / _w);
                for (var d = 0; d < 4; d++)
                {
                    if (Free(end) && Free(end + Directions.Step(d)) && WayOut(end, d, null) >= 0)
                    {
                        starts.Add((end, d));
                    }
                }
            }

            _random.Shuffle(starts);
            var budget = 3000;
            foreach (var (end, d) in starts)
            {
                var slider = _tiles.Count;
                Array.Copy(_gap, _gapSaved, _gap.Length);
                _cornerSnares.CopyTo(_cornersSaved, 0);
                var (events, snares) = (_events.Count, _snares);
                AddTile(end, d, -1);
                var chain = new List<Cell>();
                if (Link(slider, end + Directions.Step(d), -1, chain, ref budget) is { } taps)
                {
                    _events.Add(taps);
                    _knots++;
                    var members = new List<int> { slider };
                    foreach (var c in chain)
                    {
                        members.Add(_tileAt[Index(c)]);
                    }

                    _knotTiles.UnionWith(members);
                    // The corners least served so far first, each tried once for this knot.
                    var tried = new bool[4];
                    for (var k = 0; k < 4 && _snares < _plan.Snares; k++)
                    {
                        var corner = -1;
                        for (var c = 0; c < 4; c++)
                        {
                            if (!tried[c] && (corner < 0 || _cornerSnares[c] < _cornerSnares[corner]))
                            {
                                corner = c;
                            }
                        }

                        tried[corner] = true;
                        if (PlaceSnare(members, corner))
                        {
                            _snares++;
                            _cornerSnares[corner]++;
                        }
                    }

                    if (_snares - snares >= wantSnares)
                    {
                        return true;
                    }

                    // Too cramped for its snares: taken back whole, and the next place tried.
                    TakeBack(slider);
                    Array.Copy(_gapSaved, _gap, _gap.Length);
                    _events.RemoveRange(events, _events.Count - events);
                    _knotTiles.RemoveWhere(t => t >= slider);
                    (_snares, _knots) = (snares, _knots - 1);
                    _cornersSaved.CopyTo(_cornerSnares, 0);
                    if (budget <= 0)
                    {
                        break;
                    }

                    continue;
                }

                TakeBack(slider);
                if (budget <= 0)
                {
                    break;
                }
            }

            return false;
        }

        /// <summary>The gaps as they were before the knot being tried, to take it back.</summary>
        private readonly bool[] _gapSaved;

        /// <summary>Snares laid so far by each corner: top left, bottom right, top right, bottom left.</summary>
        private readonly int[] _cornerSnares = new int[4];
        private readonly int[] _cornersSaved = new int[4];

        private Cell Corner(int corner) => corner switch
        {
            0 => new Cell(0, _h - 1),
            1 => new Cell(_w - 1, 0),
            2 => new Cell(_w - 1, _h - 1),
            _ => new Cell(0, 0),
        };

        /// <summary>
        /// A snare by a knot: a tile that waits for one of the knot's members behind an empty cell, a hook of
        /// two tiles beside it (each pointing at the one before, the first at the waiting tile) and a tile
        /// pointing across that empty cell at the hook. Slid part-way, that last tile lands on the empty cell
        /// and closes a pinwheel that never opens, so the board is lost; left alone, the waiting tile, the
        /// hook and then the last tile simply follow the knot out. Of the places that fit, the one nearest
        /// the given corner is taken, so a player who reads from that corner, by rows or by columns, meets
        /// the snare before the knot's own slide.
        /// </summary>
        private bool PlaceSnare(List<int> members, int corner)
        {
            // Nearer the corner is read earlier, whether by rows or by columns from that corner.
            var home = Corner(corner);
            int Reading(Cell c) => -((Chebyshev(c, home) * 64) + Math.Abs(c.X - home.X) + Math.Abs(c.Y - home.Y));

            (Cell X, int F, int G, int Run, Cell Stop, bool Junction)? best = null;
            var bestKey = int.MinValue;
            foreach (var m in members)
            {
                var stop = _tiles[m].Cell;
                for (var f = 0; f < 4; f++)
                {
                    var step = Directions.Step(f);
                    for (var j = 2; j <= 5; j++)
                    {
                        var x = stop - new Cell(step.X * j, step.Y * j);
                        for (var side = 1; side <= 3; side += 2)
                        {
                            for (var run = 1; run <= 2; run++)
                            {
                                var g = (f + side) % 4;
                                var sg = Directions.Step(g);
                                var p = x + step - new Cell(sg.X * run, sg.Y * run);
                                if (Reading(p) <= Reading(x) || Reading(p) <= Reading(_tiles[members[0]].Cell) || !SnareFits(x, f, j, g, run))
                                {
                                    continue;
                                }

                                // One whose last tile stands in the only way of another counts first.
                                var junction = JunctionFits(p, f);
                                var key = (junction ? 1 << 20 : 0) + (Reading(p) * 16) + _random.Next(0, 16);
                                if (key > bestKey)
                                {
                                    (best, bestKey) = ((x, f, g, run, stop, junction), key);
                                }
                            }
                        }
                    }
                }
            }

            if (best is not { } s)
            {
                return false;
            }

            var (sf, sgs) = (Directions.Step(s.F), Directions.Step(s.G));
            var q = s.X + sf;
            for (var c = q; c != s.Stop; c += sf)
            {
                _gap[Index(c)] = true;
            }

            for (var k = 1; k < s.Run; k++)
            {
                _gap[Index(q - new Cell(sgs.X * k, sgs.Y * k))] = true;
            }

            var p0 = q - new Cell(sgs.X * s.Run, sgs.Y * s.Run);

            // A later snare may wait for this one, never the other way round.
            foreach (var (cell, dir) in new[] { (s.X, s.F), (q + sgs, (s.F + 2) % 4), (s.X + sgs, (s.G + 2) % 4), (p0, s.G) })
            {
                members.Add(_tiles.Count);
                _knotTiles.Add(_tiles.Count);
                AddTile(cell, dir, -1);
            }

            // They leave after the knot: their taps go before its event, which the solution reads backwards.
            _events.Insert(_events.Count - 1, [s.X, s.X + sgs, q + sgs, p0]);

            // The junction tile waits for the last one and leaves after it; sliding that one too early frees
            // it at once, so the snare's wrong slide is also one that frees a tile, like the knot's right one.
            if (s.Junction)
            {
                var at = p0 + sf;
                members.Add(_tiles.Count);
                _knotTiles.Add(_tiles.Count);
                AddTile(at, (s.F + 2) % 4, -1);
                _events.Insert(_events.Count - 2, [at]);
            }

            return true;
        }

        /// <summary>Whether a tile beside the snare's last tile (at <paramref name="p"/>) can point through it and on out, with nothing waiting for it.</summary>
        private bool JunctionFits(Cell p, int f)
        {
            var at = p + Directions.Step(f);
            if (!Free(at) || WayOut(p, (f + 2) % 4, null) < 0)
            {
                return false;
            }

            for (var t = 0; t < _tiles.Count; t++)
            {
                if (PointsThrough(_tiles[t].Cell, _tiles[t].Direction, at))
                {
                    return false;
                }
            }

            return true;
        }

        private bool SnareFits(Cell x, int f, int j, int g, int run)
        {
            var (sf, sg) = (Directions.Step(f), Directions.Step(g));
            var q = x + sf;
            var a = q + sg;
            var b = x + sg;
            var p = q - new Cell(sg.X * run, sg.Y * run);
            Span<Cell> tiles = [x, a, b, p];
            for (var i = 0; i < tiles.Length; i++)
            {
                if (!Free(tiles[i]))
                {
                    return false;
                }
            }

            for (var k = 1; k < j; k++)
            {
                if (!Free(x + new Cell(sf.X * k, sf.Y * k)))
                {
                    return false;
                }
            }

            if (run == 2 && !Free(q - sg))
            {
                return false;
            }

            var back = (f + 2) % 4;
            var across = (g + 2) % 4;
            if (!Leads(x, f) || !Leads(a, back) || !Leads(b, across) || !Leads(p, g))
            {
                return false;
            }

            // A tile already placed may come to wait for the snare only if the snare never waits for it: it
            // is no member of a knot and stands in none of the snare's ways.
            for (var t = 0; t < _tiles.Count; t++)
            {
                var (cell, dir, holder) = _tiles[t];
                foreach (var c in tiles)
                {
                    if (PointsThrough(cell, dir, c) && (holder >= 0 || _knotTiles.Contains(t)
                        || PointsThrough(x, f, cell) || PointsThrough(a, back, cell) || PointsThrough(b, across, cell) || PointsThrough(p, g, cell)))
                    {
                        return false;
                    }
                }
            }

            return true;
        }

        /// <summary>Whether a tile from <paramref name="from"/> gets out once everything in its way has gone: no wall or hub before the edge or a saw.</summary>
        private bool Leads(Cell from, int d)
        {
            var step = Directions.Step(d);
            for (var c = from + step; Inside(c); c += step)
            {
                switch (_kind[Index(c)])
                {
                    case CellKind.Saw:
                        return true;
                    case CellKind.Wall or CellKind.Hub:
                        return false;
                }
            }

            return true;
        }

        /// <summary>
        /// Places the next link of a knot's chain and the links after it, depth first; the knot's taps in the
        /// order of play when the ring closes, or null with nothing placed. The first link is the slider's
        /// stopper; later ones stand on the way of the link before.
        /// </summary>
        private List<Cell>? Link(int slider, Cell cur, int curDir, List<Cell> chain, ref int budget)
        {
            var (end, d, _) = _tiles[slider];
            var link = chain.Count;
            var spots = new List<Cell>();
            if (link == 0)
            {
                spots.Add(cur);
            }
            else
            {
                for (var c = cur + Directions.Step(curDir); Inside(c) && Free(c) && spots.Count < 3; c += Directions.Step(curDir))
                {
                    spots.Add(c);
                }

                _random.Shuffle(spots);
            }

            var back = link == 0 ? (d + 2) % 4 : (curDir + 2) % 4;
            foreach (var at in spots)
            {
                if (--budget < 0)
                {
                    return null;
                }

                var open = new List<int>();
                var closing = new List<(int Dir, Cell Cross)>();
                for (var f = 0; f < 4; f++)
                {
                    if (f == back || WayOut(at, f, null) < 0)
                    {
                        continue;
                    }

                    open.Add(f);
                    if (link > 0 && Crossing(at, f, end, d) is { } cross)
                    {
                        closing.Add((f, cross));
                    }
                }

                if (closing.Count > 0 && (link >= 2 || _random.Chance(0.6)))
                {
                    var (f, cross) = closing[_random.Next(0, closing.Count)];
                    var gaps = Gaps(slider, chain, at, cross);
                    if (gaps == null)
                    {
                        continue;
                    }

                    AddTile(at, f, -1);
                    chain.Add(at);
                    _tileAt[Index(end)] = -1;
                    _tiles[slider] = (cross, d, -1);
                    _tileAt[Index(cross)] = slider;
                    foreach (var g in gaps)
                    {
                        _gap[Index(g)] = true;
                    }
                    var taps = new List<Cell> { cross };
                    for (var k = chain.Count - 1; k >= 0; k--)
                    {
                        taps.Add(chain[k]);
                    }

                    taps.Add(end);
                    return taps;
                }

                if (link >= 4)
                {
                    continue;
                }

                _random.Shuffle(open);
                foreach (var f in open)
                {
                    var mark = _tiles.Count;
                    AddTile(at, f, -1);
                    chain.Add(at);
                    if (Link(slider, at, f, chain, ref budget) is { } taps)
                    {
                        return taps;
                    }

                    chain.RemoveAt(chain.Count - 1);
                    TakeBack(mark);
                    if (budget < 0)
                    {
                        return null;
                    }
                }
            }

            return null;
        }

        /// <summary>
        /// The empty cells between neighbours of the ring about to close (the slider moved back to
        /// <paramref name="cross"/>, <paramref name="last"/> the last link), or null when one of them lies in a
        /// held tile's rows or columns or in the way of a tile already placed: the ring must be one that only
        /// its own slide can open, so the proof of its shortest solution sees it needs a tap of its own.
        /// </summary>
        private List<Cell>? Gaps(int slider, List<Cell> chain, Cell last, Cell cross)
        {
            var (end, d, _) = _tiles[slider];
            var members = new List<Cell>(chain) { last };
            var gaps = new List<Cell>();
            for (var c = cross + Directions.Step(d); c != end + Directions.Step(d); c += Directions.Step(d))
            {
                gaps.Add(c);
            }

            for (var k = 0; k < members.Count; k++)
            {
                var to = k + 1 < members.Count ? members[k + 1] : cross;
                var step = new Cell(Math.Sign(to.X - members[k].X), Math.Sign(to.Y - members[k].Y));
                for (var c = members[k] + step; c != to; c += step)
                {
                    gaps.Add(c);
                }
            }

            foreach (var g in gaps)
            {
                if (_strictGaps && _hubs.Exists(h => Math.Abs(h.X - g.X) <= 1 || Math.Abs(h.Y - g.Y) <= 1))
                {
                    return null;
                }

                for (var t = 0; t < _tiles.Count; t++)
                {
                    var (cell, dir, _) = _tiles[t];
                    if (t != slider && !chain.Contains(cell) && PointsThrough(cell, dir, g))
                    {
                        return null;
                    }
                }
            }

            return gaps;
        }

        private bool PointsThrough(Cell from, int dir, Cell g)
        {
            var step = Directions.Step(dir);
            for (var c = from + step; Inside(c); c += step)
            {
                if (c == g)
                {
                    return true;
                }

                if (_kind[Index(c)] is CellKind.Wall or CellKind.Hub)
                {
                    return false;
                }
            }

            return false;
        }

        /// <summary>Removes the tiles placed from <paramref name="mark"/> on.</summary>
        private void TakeBack(int mark)
        {
            while (_tiles.Count > mark)
            {
                _tileAt[Index(_tiles[^1].Cell)] = -1;
                _tiles.RemoveAt(_tiles.Count - 1);
            }
        }

        /// <summary>
        /// The cell where the way from <paramref name="at"/> in direction <paramref name="f"/> crosses the
        /// slider's line behind <paramref name="end"/>, with the run from there up to <paramref name="end"/>
        /// free for the slide; null when there is none.
        /// </summary>
        private Cell? Crossing(Cell at, int f, Cell end, int d)
        {
            var back = Directions.Step((d + 2) % 4);
            for (var c = end + back; Inside(c) && Free(c) && c != at; c += back)
            {
                var offset = c - at;
                var along = Directions.Step(f);
                var onRay = along.X == 0 ? offset.X == 0 && offset.Y * along.Y > 0 : offset.Y == 0 && offset.X * along.X > 0;
                if (onRay)
                {
                    return c;
                }
            }

            return null;
        }

        private bool Free(Cell c) => Inside(c) && _kind[Index(c)] == CellKind.Empty && !_reserved[Index(c)] && !_gap[Index(c)] && _tileAt[Index(c)] < 0;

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
