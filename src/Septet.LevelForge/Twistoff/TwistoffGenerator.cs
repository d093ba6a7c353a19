using Septet.LevelForge.Common;

namespace Septet.LevelForge.Twistoff;

/// <summary>
/// Makes the levels: for each plan it draws boards at random, solves them, and keeps the best one that meets the
/// plan (the idea it introduces, the naive player losing, no spare part that does nothing, no repeat).
/// </summary>
public sealed class TwistoffGenerator(ulong seed)
{
    private const int Attempts = 300;

    private const int DrawTries = 40;

    /// <summary>Positions the solver may visit for one level before the search settles for what it has.</summary>
    private const long WorkBudget = 1_500_000;

    [ThreadStatic]
    private static long _work;
    private const int SearchLimit = 30_000;

    public List<TwistoffLevel> Generate(int count, IProgress<ForgeStep> progress)
    {
        // Levels draw from their own random streams, so they can be made side by side and still come out the same.
        var made = new TwistoffLevel[count];
        var done = 0;
        // The biggest boards first, one level at a time per worker, so no worker is left with a queue of them.
        var order = Enumerable.Range(0, count).OrderByDescending(n => n).ToArray();
        Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(order, loadBalance: true), new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) }, n =>
        {
            made[n] = n == 0 ? TwistoffTutorial.Level() : Make(TwistoffPlan.For(n), [], 0);
            progress.Report(new ForgeStep(Interlocked.Increment(ref done), count));
        });

        // A board met before is drawn again from a fresh stream.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var n = 0; n < count; n++)
        {
            for (var round = 1; !seen.Add(Signature(made[n].Board)); round++)
            {
                made[n] = Make(TwistoffPlan.For(n), seen, round);
            }
        }

        // The model cannot tell what some moves do, and a beginner makes them anyway: how often the beginner is
        // trapped is measured in the game itself, and a level trapping too few is drawn again from fresh streams.
        using var scratch = new TwistoffScratchAssets();
        for (var n = 0; n < count; n++)
        {
            made[n] = InGame(made[n], scratch);
        }

        // A level drawn again keeps its place in the ramp: no more than a move longer than the one it replaces.
        var failing = Enumerable.Range(0, count).Where(n => !Traps(made[n])).ToList();
        var longest = made.Select(l => l.Solution.Count + 1).ToArray();
        var fallback = new TwistoffLevel?[count];
        for (var round = RepickRound; failing.Count > 0 && round < RepickRound + Repicks; round++)
        {
            var drawn = new TwistoffLevel?[count];
            Parallel.ForEach(failing, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) }, n =>
            {
                try
                {
                    drawn[n] = Make(TwistoffPlan.For(n), seen, round);
                }
                catch (InvalidOperationException)
                {
                    drawn[n] = null;
                }
            });

            foreach (var n in failing)
            {
                if (drawn[n] is not { } level || seen.Contains(Signature(level.Board)))
                {
                    continue;
                }

                // The game runs one level at a time: its loop is the process's.
                level = InGame(level, scratch);
                if (Traps(level) && level.Solution.Count <= longest[n])
                {
                    Replace(made, n, level, seen);
                }
                else if (fallback[n] == null || Better(level, fallback[n]!))
                {
                    fallback[n] = level;
                }
            }

            failing.RemoveAll(n => Traps(made[n]));
        }

        // Where no board kept the ramp, the shortest that traps, else the one that traps most.
        foreach (var n in failing)
        {
            if (fallback[n] is { } level && !seen.Contains(Signature(level.Board)) && Better(level, made[n]))
            {
                Replace(made, n, level, seen);
            }
        }

        return [.. made.Select(Recolour)];
    }

    /// <summary>Fresh random streams for levels drawn again, apart from those that replace repeats.</summary>
    private const int RepickRound = 100;

    private const int Repicks = 12;

    /// <summary>One that traps before one that does not; of two that do the shorter, of two that do not the one trapping more.</summary>
    private static bool Better(TwistoffLevel a, TwistoffLevel b) =>
        Traps(a) != Traps(b) ? Traps(a)
        : Traps(a) ? a.Solution.Count < b.Solution.Count
        : a.Measures.LeastTrappedShare > b.Measures.LeastTrappedShare;

    private static void Replace(TwistoffLevel[] made, int n, TwistoffLevel level, HashSet<string> seen)
    {
        seen.Remove(Signature(made[n].Board));
        seen.Add(Signature(level.Board));
        made[n] = level;
    }

    private static bool Traps(TwistoffLevel level) => level.Measures.LeastTrappedShare >= TwistoffPlan.For(level.Index).TrappedFloor;

    private static TwistoffLevel InGame(TwistoffLevel level, TwistoffScratchAssets scratch)
    {
        var path = scratch.Write(level.Index, TwistoffLevelAsset.Write(level));
        var floor = TwistoffPlan.For(level.Index).TrappedFloor;
        var (beginner, beginnerPlays) = Measure(scratch.Root, path, level.Index, floor, careless: false);
        var (careless, carelessPlays) = Measure(scratch.Root, path, level.Index, floor, careless: true);
        return level with
        {
            Measures = level.Measures with
            {
                GameTrapped = beginner,
                GamePlays = beginnerPlays,
                CarelessTrapped = careless,
                CarelessPlays = carelessPlays,
            },
        };
    }

    /// <summary>Trapped plays and plays: twice as many where the first ones leave the level close to its floor.</summary>
    private static (int Trapped, int Plays) Measure(string root, string path, int index, double floor, bool careless)
    {
        const int plays = TwistoffRealBeginner.Plays;
        var trapped = TwistoffRealBeginner.Trapped(root, path, index, plays, careless);
        if (floor == 0 || (double)trapped / plays >= floor + TwistoffRealBeginner.CloseToFloor)
        {
            return (trapped, plays);
        }

        return (trapped + TwistoffRealBeginner.Trapped(root, path, index, plays, careless, first: plays), 2 * plays);
    }

    private static SolveResult Search(TwistoffModel model, ulong opened = 0UL, int limit = SearchLimit, bool countDeadEnds = false)
    {
        var r = TwistoffSolver.Solve(model, opened, limit, countDeadEnds);
        _work += r.Positions;
        return r;
    }

    /// <summary>
    /// Gives each piece a tint that no piece overlapping or touching it has, starting from the one it drew, so
    /// the player can tell neighbours apart.
    /// </summary>
    public static TwistoffLevel Recolour(TwistoffLevel level)
    {
        var pieces = level.Board.Pieces;
        var colours = new int[pieces.Count];
        for (var i = 0; i < pieces.Count; i++)
        {
            var taken = new HashSet<int>();
            for (var j = 0; j < i; j++)
            {
                if (Near(pieces[i], pieces[j]))
                {
                    taken.Add(colours[j]);
                }
            }

            var c = pieces[i].Colour;
            for (var k = 0; k < TwistoffPalette.Colours.Length && taken.Contains(c); k++)
            {
                c = (c + 1) % TwistoffPalette.Colours.Length;
            }

            colours[i] = c;
        }

        var board = level.Board with { Pieces = [.. pieces.Select((p, i) => p with { Colour = colours[i] })] };
        return level with { Board = board };
    }

    private static bool Near(PieceDef a, PieceDef b) =>
        a.Cells.Any(c => b.Cells.Any(d => Math.Abs(c.X - d.X) + Math.Abs(c.Y - d.Y) <= 1));

    public static string Signature(BoardDef b)
    {
        var pieces = b.Pieces
            .Select(p => string.Join(";", p.Cells.Select(c => $"{c.X},{c.Y}")) + "|" + string.Join(";", p.Holes.Select(c => $"{c.X},{c.Y}")) + "|" + p.Layer)
            .Order(StringComparer.Ordinal);
        var holes = b.Holes.Select((h, i) => $"{h.X},{h.Y}:{(int)b.Kinds[i]}").Order(StringComparer.Ordinal);
        return $"{b.Width}x{b.Height}/" + string.Join("/", pieces) + "/" + string.Join("/", holes);
    }

    /// <summary>Measures a board: null when it cannot be solved within the search limit.</summary>
    public static TwistoffLevel? Evaluate(int index, BoardDef board, int limit = SearchLimit) => Evaluate(index, board, limit, null, deadEnds: true);

    /// <summary>Measures a board, stopping early (null) when <paramref name="quick"/> refuses its cheap measures.</summary>
    private static TwistoffLevel? Evaluate(int index, BoardDef board, int limit, Func<LevelMeasures, bool>? quick, bool deadEnds)
    {
        var model = new TwistoffModel(board);
        if (model.StartFault != null)
        {
            return null;
        }

        var first = Search(model, 0UL, limit);
        if (first.Solution == null)
        {
            return null;
        }

        var line = TwistoffSolver.Play(model, first.Solution)!;
        var start = line[0];
        bool swing = false, fall = false;
        for (var m = 0; m < first.Solution.Count; m++)
        {
            var to = 1UL << first.Solution[m].To;
            var before = line[m];
            for (var i = 0; i < model.Pieces.Length; i++)
            {
                if ((model.Pieces[i].Poses[start.Pieces[i].Pose].Covers & to) == 0)
                {
                    continue;
                }

                if (before.Pieces[i].Gone)
                {
                    fall = true;
                }
                else if (before.Pieces[i].Pose != start.Pieces[i].Pose)
                {
                    swing = true;
                }
            }
        }

        var overlap = false;
        for (var i = 0; i < board.Pieces.Count && !overlap; i++)
        {
            for (var j = i + 1; j < board.Pieces.Count && !overlap; j++)
            {
                overlap = board.Pieces[i].Cells.Intersect(board.Pieces[j].Cells).Any();
            }
        }

        var measures = new LevelMeasures(
            first.Solution.Count, first.Positions, -1, TwistoffNaive.Winners(model).Count, overlap, swing, fall, board.Pieces.Max(p => p.Layer) + 1, -1, 0);
        if (quick != null && !quick(measures))
        {
            return null;
        }

        var full = deadEnds ? Search(model, 0UL, limit, countDeadEnds: true) : first;
        var adMoves = -1;
        if (model.AdsMask != 0)
        {
            adMoves = Search(model, model.AdsMask, limit).Solution?.Count ?? -1;
        }

        // A spare hole earns its place when the level gets longer or unsolvable without it.
        var idle = 0;
        for (var h = 0; h < board.Holes.Count; h++)
        {
            if (board.Kinds[h] != HoleKind.None || board.Pieces.Any(p => p.Cells.Contains(board.Holes[h])))
            {
                continue;
            }

            var r = Search(new TwistoffModel(Remove(board, h)), 0UL, limit);
            if (r.Solution != null && r.Solution.Count <= first.Solution.Count)
            {
                idle++;
            }
        }

        // Random play is the dearest measure; a board that keeps an idle hole is measured again without it anyway.
        var stuck = idle == 0 ? TwistoffPlayouts.Sample(model, StuckSeed(index)) : StuckShare.None;
        var rescue = model.AdsMask != 0 ? TwistoffPlayouts.Rescued(model, stuck) : -1;
        measures = measures with
        {
            Positions = full.Positions,
            DeadEnds = deadEnds && full.Complete ? full.DeadEnds : new HashSet<TwistoffPosition>(stuck.Ends).Count,
            DeadEndsCounted = deadEnds && full.Complete,
            AdMoves = adMoves,
            IdleFreeHoles = idle,
            Stuck = stuck,
            AdRescue = rescue,
        };
        return new TwistoffLevel(index, board, first.Solution, measures);
    }

    /// <summary>The random plays of a level are drawn from its own stream, so a board measures the same wherever it is built.</summary>
    public static ulong StuckSeed(int index) => 0x7157_0FF0_0000UL + (ulong)index;

    private static BoardDef Remove(BoardDef b, int hole) => b with
    {
        Holes = [.. b.Holes.Where((_, i) => i != hole)],
        Kinds = [.. b.Kinds.Where((_, i) => i != hole)],
    };

    private TwistoffLevel Make(TwistoffPlan plan, HashSet<string> seen, int round)
    {
        var random = ForgeRandom.For(seed, plan.Index + (round * 1000));
        TwistoffLevel? best = null;
        var bestScore = double.MinValue;
        var found = 0;
        _work = 0;
        var attempts = plan.Intro ? 4 * Attempts : Attempts;
        for (var attempt = 0; attempt < attempts && found < 3 && (_work < WorkBudget || best == null); attempt++)
        {
            // Most drawings of a big board fail cheaply (a piece with nowhere to go, one that cannot hang at rest).
            var board = Draw(plan, random);
            for (var tries = 1; board == null && tries < DrawTries; tries++)
            {
                board = Draw(plan, random);
            }

            if (board == null || seen.Contains(Signature(board)))
            {
                continue;
            }

            // A naive player costs one line of play: check them before any search.
            var drawn = new TwistoffModel(board);
            if (drawn.StartFault != null || (plan.Index >= TwistoffPlan.NaiveLosesFrom && TwistoffNaive.Winners(drawn).Count > 0))
            {
                continue;
            }

            // Late in the search the ideas still to come may show up early, rather than no level at all.
            var strict = attempt < attempts / 2 && _work < WorkBudget / 2;
            var level = Evaluate(plan.Index, board, SearchLimit, m => Fits(plan, m, strict, quick: true), deadEnds: false);
            // A spare hole that changes nothing is taken away rather than the board thrown away.
            while (level != null && level.Measures.IdleFreeHoles > 0)
            {
                level = WithoutIdleHole(level);
            }

            if (level != null && plan.Idea == "ad")
            {
                // The lesson of the ad hole must have one that saves moves.
                level = WithAdHole(level, random, 40, movesOnly: true);
            }

            if (level == null || !Fits(plan, level.Measures, strict, quick: false))
            {
                continue;
            }

            found++;
            var m = level.Measures;

            // Intro levels stay short; the others come near the plan's length, the richer in dead ends the better.
            var score = plan.Intro ? -m.Moves : -Math.Abs(m.Moves - plan.TargetMoves) + (0.1 * Math.Log(1 + m.Positions)) + (plan.Breather ? 0 : 2 * m.Stuck.Share);
            if (score > bestScore)
            {
                best = level;
                bestScore = score;
            }
        }

        if (best == null)
        {
            throw new InvalidOperationException($"no board found for level {plan.Index} ({plan})");
        }

        // Elsewhere an ad hole comes every third level, where it saves moves or gets the player out of dead ends.
        if (plan.Ad && plan.Idea != "ad")
        {
            best = WithAdHole(best, random, 16, movesOnly: false) ?? best;
        }

        // The chosen board gets the full measures, dead ends included.
        return Evaluate(plan.Index, best.Board) ?? best;
    }

    private static TwistoffLevel? WithoutIdleHole(TwistoffLevel level)
    {
        var b = level.Board;
        for (var h = 0; h < b.Holes.Count; h++)
        {
            if (b.Kinds[h] != HoleKind.None || b.Pieces.Any(p => p.Cells.Contains(b.Holes[h])))
            {
                continue;
            }

            var without = Remove(b, h);
            var r = Search(new TwistoffModel(without), 0UL, SearchLimit);
            if (r.Solution != null && r.Solution.Count <= level.Solution.Count)
            {
                return Evaluate(level.Index, without, SearchLimit, null, deadEnds: false);
            }
        }

        return null;
    }

    /// <summary>
    /// The level with an ad hole where opening it saves the most moves or, when no spot saves any and
    /// <paramref name="movesOnly"/> is off, where it gets the player out of the most dead ends; null when no spot helps.
    /// </summary>
    private static TwistoffLevel? WithAdHole(TwistoffLevel level, ForgeRandom random, int spots, bool movesOnly)
    {
        var b = level.Board;
        var open = new List<Lattice>();
        for (var y = 0; y < b.Height; y++)
        {
            for (var x = 0; x < b.Width; x++)
            {
                var l = new Lattice(x, y);
                if (!b.Holes.Contains(l) && !b.Pieces.Any(p => p.Cells.Contains(l)))
                {
                    open.Add(l);
                }
            }
        }

        random.Shuffle(open);
        BoardDef? best = null;
        var bestMoves = level.Solution.Count;
        var bestRescue = 0.0;
        foreach (var spot in open.Take(spots))
        {
            // Appended last, the ad hole leaves the other holes' numbers alone, so dead ends found without it still read.
            var board = b with { Holes = [.. b.Holes, spot], Kinds = [.. b.Kinds, HoleKind.Ads] };
            var model = new TwistoffModel(board);
            if (model.StartFault != null)
            {
                continue;
            }

            var opened = Search(model, model.AdsMask, SearchLimit / 2);
            if (opened.Solution != null && opened.Solution.Count < bestMoves)
            {
                best = board;
                bestMoves = opened.Solution.Count;
                continue;
            }

            if (movesOnly || bestMoves < level.Solution.Count)
            {
                continue;
            }

            // Each board has its own table of poses, so its dead ends are found on it.
            var rescue = TwistoffPlayouts.Rescued(model, TwistoffPlayouts.Sample(model, StuckSeed(level.Index)));
            if (rescue > bestRescue)
            {
                best = board;
                bestRescue = rescue;
            }
        }

        if (best == null)
        {
            return null;
        }

        // Holes read left to right, top to bottom, so documents are easy to follow.
        var order = Enumerable.Range(0, best.Holes.Count).OrderByDescending(i => best.Holes[i].Y).ThenBy(i => best.Holes[i].X).ToArray();
        var sorted = best with { Holes = [.. order.Select(i => best.Holes[i])], Kinds = [.. order.Select(i => best.Kinds[i])] };
        return Evaluate(level.Index, sorted, SearchLimit, null, deadEnds: false);
    }

    private static bool Fits(TwistoffPlan plan, LevelMeasures m, bool strict, bool quick)
    {
        var n = plan.Index;
        if (n >= TwistoffPlan.NaiveLosesFrom && m.NaiveWins)
        {
            return false;
        }

        if (!quick && (m.IdleFreeHoles > 0 || (plan.Idea == "ad" && (m.AdMoves < 0 || m.AdMoves >= m.Moves)) || m.Stuck.Share < plan.StuckFloor))
        {
            return false;
        }

        if (plan.WantsSwing && !m.Swing)
        {
            return false;
        }

        if (strict && ((n < TwistoffPlan.SwingLevel && m.Swing) || (n < TwistoffPlan.FallLevel && m.FreedByFall)))
        {
            return false;
        }

        return plan.Idea switch
        {
            "overlap" => m.Overlap,
            "swing" => m.Swing && !m.FreedByFall,
            "fall" => m.FreedByFall,
            "three layers" or "four layers" => m.Layers == plan.Layers,
            _ => n < TwistoffPlan.OverlapLevel ? !m.Overlap : m.Overlap && m.Moves >= plan.Pieces,
        };
    }

    private static BoardDef? Draw(TwistoffPlan plan, ForgeRandom random)
    {
        var pieces = new List<PieceDef>();
        for (var i = 0; i < plan.Pieces; i++)
        {
            var layer = plan.Layers == 1 ? 0 : i < plan.Layers ? i : random.Next(0, plan.Layers);
            PieceDef? piece = null;
            for (var tries = 0; tries < 60 && piece == null; tries++)
            {
                piece = DrawPiece(plan, random, layer, pieces);
            }

            if (piece == null)
            {
                return null;
            }

            pieces.Add(piece);
        }

        pieces.Sort((a, b) => a.Layer.CompareTo(b.Layer));
        var holes = new List<Lattice>();
        foreach (var p in pieces)
        {
            foreach (var h in p.Holes)
            {
                if (!holes.Contains(h))
                {
                    holes.Add(h);
                }
            }
        }

        var kinds = new List<HoleKind>();
        foreach (var h in holes)
        {
            var through = pieces.Where(p => p.Cells.Contains(h)).All(p => p.Holes.Contains(h));
            kinds.Add(through && !random.Chance(0.08) ? HoleKind.Screw : HoleKind.None);
        }

        var open = new List<Lattice>();
        for (var y = 0; y < plan.Height; y++)
        {
            for (var x = 0; x < plan.Width; x++)
            {
                var l = new Lattice(x, y);
                if (!pieces.Any(p => p.Cells.Contains(l)))
                {
                    open.Add(l);
                }
            }
        }

        random.Shuffle(open);
        var spare = plan.FreeHoles;
        if (open.Count < spare)
        {
            return null;
        }

        for (var i = 0; i < spare; i++)
        {
            holes.Add(open[i]);
            kinds.Add(HoleKind.None);
        }

        // Every piece starts on at least one screw, or it would hang in the air.
        foreach (var p in pieces)
        {
            if (!p.Holes.Any(h => kinds[holes.IndexOf(h)] == HoleKind.Screw))
            {
                return null;
            }
        }

        // Holes read left to right, top to bottom, so documents are easy to follow.
        var order = Enumerable.Range(0, holes.Count).OrderByDescending(i => holes[i].Y).ThenBy(i => holes[i].X).ToArray();
        holes = [.. order.Select(i => holes[i])];
        kinds = [.. order.Select(i => kinds[i])];

        // A piece on one screw that cannot hang at rest below it where it is drawn gets a second screw, if it has a
        // free hole of its own that nothing else covers.
        for (var round = 0; round < 4; round++)
        {
            var model = new TwistoffModel(new BoardDef(plan.Width, plan.Height, holes, kinds, pieces));
            if (model.FaultyPieces.Count == 0)
            {
                return model.Def;
            }

            foreach (var i in model.FaultyPieces)
            {
                var drilled = pieces[i].Holes.Select(h => holes.IndexOf(h))
                    .Where(h => kinds[h] == HoleKind.None && pieces.Where(p => p.Cells.Contains(holes[h])).All(p => p.Holes.Contains(holes[h])))
                    .ToList();
                if (drilled.Count == 0)
                {
                    return null;
                }

                kinds[drilled[random.Next(0, drilled.Count)]] = HoleKind.Screw;
            }
        }

        return null;
    }

    private static PieceDef? DrawPiece(TwistoffPlan plan, ForgeRandom random, int layer, List<PieceDef> placed)
    {
        var shape = TwistoffShapes.All[random.Next(0, TwistoffShapes.All.Length)];
        var cells = TwistoffShapes.Orient(shape, random.Next(0, 4), random.Chance(0.5));
        var w = cells.Max(c => c.X) + 1;
        var h = cells.Max(c => c.Y) + 1;
        if (w > plan.Width || h > plan.Height)
        {
            return null;
        }

        var dx = random.Next(0, plan.Width - w + 1);
        var dy = random.Next(0, plan.Height - h + 1);
        var at = cells.Select(c => c.Offset(dx, dy)).ToList();
        foreach (var p in placed)
        {
            var shares = p.Cells.Intersect(at).Any();
            if (shares && (p.Layer == layer || plan.Layers == 1))
            {
                return null;
            }
        }

        var most = plan.Pieces >= 7 ? 3 : at.Count >= 4 ? 4 : 3;
        var holeCount = Math.Min(at.Count, random.Next(1, most + 1));
        var order = at.ToList();
        random.Shuffle(order);
        var spacing = PieceShape.SpacingFor(plan.Width, plan.Height);
        var outline = PieceShape.Outline(at, System.Numerics.Vector2.Zero, spacing);
        if (holeCount == 1 && random.Chance(0.85))
        {
            // A piece with one hole mostly has it where the piece already hangs at rest: above its balance point or on it.
            var balance = PieceShape.Centroid(outline, []);
            var rest = order.Where(c => MathF.Abs((c.X * spacing) - balance.X) < 0.01f && (c.Y * spacing) >= balance.Y - 0.01f).ToList();
            if (rest.Count > 0)
            {
                order.Insert(0, rest[0]);
                order = [.. order.Distinct()];
            }
        }

        var holes = order.Take(holeCount).ToList();

        // A hole is either at the piece's balance point or well away from it, so a piece hanging from it comes to a clear rest.
        var world = holes.Select(c => new System.Numerics.Vector2(c.X, c.Y) * spacing).ToList();
        var centre = PieceShape.Centroid(outline, world);
        foreach (var hole in world)
        {
            var d = System.Numerics.Vector2.Distance(centre, hole);
            if (d > PieceModel.BalanceTolerance && d < 0.35f)
            {
                return null;
            }
        }

        return new PieceDef(at, holes.OrderBy(c => c.Y).ThenBy(c => c.X).ToList(), layer, random.Next(0, TwistoffPalette.Colours.Length));
    }
}
