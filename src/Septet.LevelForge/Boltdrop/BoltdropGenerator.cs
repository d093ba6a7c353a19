using Septet.LevelForge.Common;

namespace Septet.LevelForge.Boltdrop;

/// <summary>
/// Draws corridor plans for each level of the ramp, keeps those whose every part earns its place and whose
/// order matters as the ramp asks, and proves the chosen pulls (and a losing order) through the real game.
/// </summary>
public sealed class BoltdropGenerator
{
    private const int Attempts = 20000;
    private const int Shortlist = 40;
    private const int EasyKeys = 3;
    private static readonly int[] ProofSeeds = [0, 1, 2, 3, 4, 5, 6, 7];
    private static readonly float[][] WaitLadder = [[1.05f, 0.4f], [1.6f, 1.2f], [2.4f, 2.2f]];

    /// <summary>
    /// The steady paces (seconds before each pull) a naive player is tried at, besides the rules' waits; the proof
    /// seeds add a few frames to each, so a race won by a frame shows. Below a second a tap may come before the
    /// last slide ends: the player taps again until it takes.
    /// </summary>
    internal static readonly float[] NaivePaces = [0.9f, 1f, 1.5f, 2.5f, 4f];

    private readonly ulong _seed;
    private readonly string _assetRoot;
    private readonly HashSet<string> _seen = [];
    private readonly HashSet<string> _layouts = [];
    private readonly Dictionary<string, int> _used = [];
    private readonly Dictionary<string, int> _rejects = [];
    private readonly int[] _naiveHits = new int[BoltdropNaive.Names.Length];

    private void Reject(string why) => _rejects[why] = _rejects.GetValueOrDefault(why) + 1;

    public BoltdropGenerator(ulong seed, string assetRoot)
    {
        _seed = seed;
        _assetRoot = assetRoot;
    }

    public List<ForgedLevel> Generate(int count, IProgress<ForgeStep>? progress)
    {
        var levels = new List<ForgedLevel>(count);
        for (var i = 0; i < count; i++)
        {
            levels.Add(Make(i));
            progress?.Report(new ForgeStep(i + 1, count));
        }

        return levels;
    }

    private ForgedLevel Make(int index)
    {
        var recipe = BoltdropRamp.For(index);
        _rejects.Clear();
        var rng = ForgeRandom.For(_seed, index);
        var candidates = new List<(BoltdropPlan Plan, long Wins, long Orders, double Pressure)>();
        // The last level must be among the hardest: it looks further, so a nine-key plan survives the proofs.
        var last = index == BoltdropRamp.LevelCount - 1;
        // A first meeting has few keys, and few orders of them escape every naive player: it looks longest.
        var attempts = recipe.Introduces != null ? Attempts * 150 : last ? Attempts * 10 : recipe.Standout ? Attempts * 4 : Attempts;
        // Where the game is kinder than the rules (a shot at a falling body, say), naive players it lets win
        // sink most of a first meeting's plans: it keeps many more to try.
        var shortlist = last ? Shortlist * 3 : recipe.Introduces != null ? Shortlist * 10 : Shortlist;
        // Breathers and first meetings take the fewest keys: they keep drawing until enough small plans are in.
        var easy = recipe.Introduces != null || recipe.Breather;
        var small = 0;
        for (var attempt = 0; attempt < attempts && (easy ? small : candidates.Count) < shortlist; attempt++)
        {
            var plan = index == 0 ? FirstLevel() : Draw(recipe, rng);
            if (plan == null || _seen.Contains(plan.Signature()))
            {
                Reject("draw");
                continue;
            }

            // Past the first levels a board does not come back with only its kinds of key changed.
            if (index >= BoltdropNaive.MustLoseFrom && _layouts.Contains(plan.Layout()))
            {
                Reject("repeat");
                continue;
            }

            var keys = plan.Keys().Count;
            if (keys < recipe.MinKeys || keys > recipe.MaxKeys)
            {
                Reject("keys");
                continue;
            }

            var (wins, orders) = BoltdropModel.Count(plan);
            if (wins == 0)
            {
                Reject("unsolvable");
                continue;
            }

            var pressure = 1.0 - (wins / (double)orders);
            if (index >= BoltdropRamp.OrderMattersFrom && (pressure < recipe.MinPressure || pressure == 0))
            {
                Reject("pressure");
                continue;
            }

            if (index >= BoltdropNaive.MustLoseFrom && BoltdropNaive.Orders(plan).Take(BoltdropNaive.Players(index)).Any(o => BoltdropModel.Play(plan, o) == Verdict.Won))
            {
                Reject("naive");
                continue;
            }

            if (!EveryPartEarnsItsPlace(plan, wins / (double)orders, index))
            {
                Reject("idle part");
                continue;
            }

            candidates.Add((plan, wins, orders, pressure));
            small += keys <= EasyKeys ? 1 : 0;
        }

        // Breathers and first meetings take the gentlest candidates, standouts the most demanding; the rest
        // put first what the last levels used least, so the ramp keeps mixing its ideas.
        var ranked = easy
            ? candidates.OrderBy(c => c.Plan.Keys().Count).ThenByDescending(c => Novelty(c.Plan)).ThenBy(c => c.Pressure)
            : recipe.Standout
                ? candidates.OrderByDescending(c => c.Plan.Keys().Count).ThenByDescending(c => c.Pressure).ThenByDescending(c => Novelty(c.Plan))
                : candidates.OrderByDescending(c => Novelty(c.Plan)).ThenByDescending(c => c.Pressure).ThenByDescending(c => c.Plan.Keys().Count);
        foreach (var (plan, wins, orders, _) in ranked)
        {
            var level = Prove(index, plan, wins, orders, recipe);
            if (level != null)
            {
                _seen.Add(plan.Signature());
                _layouts.Add(plan.Layout());
                foreach (var f in Features(plan))
                {
                    _used[f] = _used.GetValueOrDefault(f) + 1;
                }

                return level;
            }
        }

        throw new InvalidOperationException($"boltdrop level {index}: no plan out of {candidates.Count} could be proven in the game (rejected: {string.Join(", ", _rejects.Select(r => $"{r.Key} {r.Value}"))})");
    }

    private ForgedLevel? Prove(int index, BoltdropPlan plan, long winCount, long orderCount, BoltdropRecipe recipe)
    {
        var path = WriteCandidate(index, plan);
        var all = BoltdropNaive.Orders(plan);
        var naives = index >= BoltdropNaive.MustLoseFrom
            ? [.. Enumerable.Range(0, BoltdropNaive.Players(index)).DistinctBy(k => string.Join(',', all[k])).OrderByDescending(k => _naiveHits[k]).Select(k => all[k])]
            : new List<string[]>();

        // A quick look first: a naive player who wins at a steady pace on the exact seed sinks the plan
        // whatever else is proven, so the costly proofs are spared (the full check below repeats it). The
        // players who won most often are tried first: on one level the same one tends to win again.
        foreach (var naive in naives)
        {
            if (NaivePaces.Any(pace => BoltdropReplay.Play(_assetRoot, path, Paced(plan, naive, pace), 0, retryRefused: true).IsWin))
            {
                _naiveHits[Array.IndexOf(all, naive)]++;
                Reject("naive wins in the game");
                return null;
            }
        }

        var wins = BoltdropModel.Winners(plan, 6);
        foreach (var waits in WaitLadder)
        {
            foreach (var order in wins)
            {
                var steps = Steps(plan, order, waits);
                var proven = true;
                var seconds = 0f;
                foreach (var seed in ProofSeeds)
                {
                    var r = BoltdropReplay.Play(_assetRoot, path, steps, seed);
                    proven &= r.IsWin;
                    seconds = r.Seconds;
                    if (!proven)
                    {
                        break;
                    }
                }

                if (!proven)
                {
                    Reject("win unproven");
                    continue;
                }

                IReadOnlyList<BoltdropStep>? losing = null;
                if (index >= BoltdropRamp.OrderMattersFrom)
                {
                    foreach (var lose in LosingNear(plan, order).Take(8))
                    {
                        var ls = Steps(plan, lose, waits);
                        if (ProofSeeds.All(seed => BoltdropReplay.Play(_assetRoot, path, ls, seed) is { IsLoss: true, StruckEarly: true }))
                        {
                            losing = ls;
                            break;
                        }
                    }

                    if (losing == null)
                    {
                        Reject("loss unproven");
                        return null;
                    }
                }

                // The naive players must not win in the game either, whatever the rules say: with the waits the
                // rules ask for, and at a steady pace of their own, where what a pull sets off may race the next.
                if (index >= BoltdropNaive.MustLoseFrom)
                {
                    foreach (var naive in naives)
                    {
                        var ns = Steps(plan, naive, waits);
                        if (ProofSeeds.Any(seed => BoltdropReplay.Play(_assetRoot, path, ns, seed).IsWin)
                            || NaivePaces.Any(pace => ProofSeeds.Any(seed => BoltdropReplay.Play(_assetRoot, path, Paced(plan, naive, pace), seed, retryRefused: true).IsWin)))
                        {
                            Reject("naive wins in the game");
                            return null;
                        }
                    }
                }

                var things = plan.Floor.Concat(plan.Upper).Concat(plan.Top);
                var hazards = things.Count(t => BoltdropPlan.IsEnemy(t) || BoltdropPlan.IsBomb(t) || t is Thing.Cannon or Thing.Arrow);
                var measures = new BoltdropMeasures(order.Length, hazards, winCount, orderCount, MathF.Round(seconds * 100f) / 100f, recipe.Introduces);
                return new ForgedLevel(index, plan, steps, losing, measures);
            }
        }

        return null;
    }

    /// <summary>Losing orders close to a winning one, nearest first: all of them for a few keys, else each swap of two pulls and the naive orders.</summary>
    private static IEnumerable<string[]> LosingNear(BoltdropPlan plan, string[] order)
    {
        if (order.Length <= 7)
        {
            return BoltdropModel.AllOrders(plan).Where(o => o.Verdict == Verdict.Lost).Select(o => o.Order).OrderBy(o => Distance(o, order));
        }

        var near = new List<string[]>();
        for (var i = 0; i < order.Length; i++)
        {
            for (var j = i + 1; j < order.Length; j++)
            {
                var o = (string[])order.Clone();
                (o[i], o[j]) = (o[j], o[i]);
                near.Add(o);
            }
        }

        near.AddRange(BoltdropNaive.Orders(plan));
        return near.Where(o => BoltdropModel.Play(plan, o) == Verdict.Lost).OrderBy(o => Distance(o, order));
    }

    private double Novelty(BoltdropPlan plan) => Features(plan).Sum(f => 1.0 / (1 + _used.GetValueOrDefault(f)));

    /// <summary>What a level puts to use: each kind of thing where it stands, and the kinds of key.</summary>
    private static HashSet<string> Features(BoltdropPlan p)
    {
        var f = new HashSet<string>();
        for (var c = 0; c < p.Cells; c++)
        {
            if (p.Floor[c] != Thing.Empty && !BoltdropPlan.IsCouple(p.Floor[c]))
            {
                f.Add("floor:" + p.Floor[c]);
            }

            if (p.Upper[c] is not Thing.Empty and not Thing.Step)
            {
                f.Add("upper:" + (BoltdropPlan.IsBomb(p.Upper[c]) && p.Floor[c] == Thing.Empty ? "bomb-to-floor" : p.Upper[c].ToString()));
            }

            if (p.Top[c] != Thing.Empty && !p.IsHighShelf(c))
            {
                f.Add("top:" + p.Top[c] + (p.Ledges[c] != KeyKind.None && p.Upper[c] == Thing.Empty ? "-caught" : ""));
            }
        }

        foreach (var g in p.Gates.Where(g => g is not KeyKind.None and not KeyKind.Tap))
        {
            f.Add("gate:" + g);
        }

        if (p.Ledges.Contains(KeyKind.Drag) || p.TopLedges.Contains(KeyKind.Drag))
        {
            f.Add("drag");
        }

        if (p.Ledges.Contains(KeyKind.Slant) || p.TopLedges.Contains(KeyKind.Slant))
        {
            f.Add("corner");
        }

        var shelf = p.ShelfCell();
        if (shelf >= 0)
        {
            f.Add(p.IsHighShelf(shelf) ? (p.ShelfLanding(shelf) != p.ShelfStep(shelf) ? "stairs" : "highshelf") : "shelf");
        }

        f.Add("cells:" + p.Cells);
        return f;
    }

    private static int Distance(string[] a, string[] b)
    {
        var d = 0;
        for (var i = 0; i < a.Length; i++)
        {
            d += a[i] == b[i] ? 0 : 1;
        }

        return d;
    }

    /// <summary>The pulls with their waits: a tap must wait out the slide before it; a drag needs only a short pause.</summary>
    private static List<BoltdropStep> Steps(BoltdropPlan plan, string[] order, float[] waits)
    {
        var steps = new List<BoltdropStep>(order.Length);
        var previousWasTap = false;
        var aftermath = BoltdropModel.Aftermath(plan, order);
        for (var i = 0; i < order.Length; i++)
        {
            var drag = IsDrag(plan, order[i]);
            var wait = i == 0 ? 0.5f : MathF.Max(previousWasTap ? waits[0] : waits[1], aftermath[i - 1]);
            wait = MathF.Round(wait * 100f) / 100f;
            steps.Add(new BoltdropStep(order[i], drag, wait));
            previousWasTap = !drag;
        }

        return steps;
    }

    /// <summary>The pulls of an order at one steady pace.</summary>
    internal static List<BoltdropStep> Paced(BoltdropPlan plan, string[] order, float pace) =>
        [.. order.Select((k, i) => new BoltdropStep(k, IsDrag(plan, k), i == 0 ? 0.5f : pace))];

    private static bool IsDrag(BoltdropPlan plan, string key)
    {
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        return key.StartsWith("Gate", StringComparison.Ordinal) ? plan.Gates[int.Parse(key.AsSpan(4), ci)] == KeyKind.Drag
            : key.StartsWith("Top", StringComparison.Ordinal) ? plan.TopLedges[int.Parse(key.AsSpan(3), ci)] == KeyKind.Drag
            : plan.Ledges[int.Parse(key.AsSpan(5), ci)] == KeyKind.Drag;
    }

    private string WriteCandidate(int index, BoltdropPlan plan)
    {
        var folder = Path.Combine(_assetRoot, "levels", "boltdrop-forge");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, $"{index}.json"), BoltdropLevelAsset.Write(plan, index));
        return $"levels/boltdrop-forge/{index}";
    }

    /// <summary>Level 0 teaches the tap key: one gate between the woman and the man.</summary>
    private static BoltdropPlan FirstLevel() =>
        new([Thing.Woman, Thing.Man], [Thing.Empty, Thing.Empty], [KeyKind.Tap], [KeyKind.None, KeyKind.None]);

    private static BoltdropPlan? Draw(BoltdropRecipe recipe, ForgeRandom rng)
    {
        bool Has(string idea) => recipe.Ideas.Contains(idea);
        var intro = recipe.Introduces;
        var highIntro = intro is "highshelf" or "stairs";
        var n = highIntro ? 4 : rng.Next(recipe.MinCells, recipe.MaxCells + 1);
        var floor = new Thing[n];
        var upper = new Thing[n];
        var top = new Thing[n];
        var gates = new KeyKind[n - 1];
        var ledges = new KeyKind[n];
        var topLedges = new KeyKind[n];
        var w = rng.Next(0, n);
        var m = rng.Next(0, n - 1);
        if (m >= w)
        {
            m++;
        }

        if (highIntro)
        {
            // A high shelf stands at an end, and the stairs need three cells to the man.
            w = rng.Chance(0.5) ? 0 : n - 1;
            m = intro == "stairs" ? n - 1 - w : w == 0 ? rng.Next(2, n) : rng.Next(0, n - 2);
        }

        floor[w] = Thing.Woman;
        floor[m] = Thing.Man;

        // The woman may wait on a fixed shelf, brought down by waypoints: a low shelf over her cell, a high
        // one at the top of an end tower, or a high one with a step over the next cell (stairs). The cells
        // she walks through are kept free of boxes.
        var shelfIntro = intro is "waypoint" or "highshelf" or "stairs";
        var dir = Math.Sign(m - w);
        var form = 0;
        if (Has("waypoint") && Math.Abs(m - w) >= 2 && (shelfIntro || rng.Chance(0.3)))
        {
            var canHigh = Has("highshelf") && BoltdropGeometry.IsOuter(n, w);
            var canStairs = canHigh && Has("stairs") && Math.Abs(m - w) >= 3;
            form = intro switch
            {
                "waypoint" => 1,
                "highshelf" => canHigh ? 2 : 0,
                "stairs" => canHigh && Math.Abs(m - w) >= 3 ? 3 : 0,
                _ => canStairs && rng.Chance(0.5) ? 3 : canHigh && rng.Chance(0.5) ? 2 : 1,
            };
        }

        var reserved = new bool[n];
        if (form > 0)
        {
            reserved[w] = true;
            reserved[w + dir] = true;
        }

        var landing = form == 3 ? w + (2 * dir) : -1;
        if (landing >= 0)
        {
            reserved[landing] = true;
        }
        var lo = Math.Min(w, m);
        var hi = Math.Max(w, m);
        Thing ABomb() => Has("roundbomb") && rng.Chance(0.45) ? Thing.RoundBomb : Thing.Bomb;
        // Under a high shelf the floor is free: what waits there is let out by the gate she walks over.
        var underShelf = Thing.Empty;
        for (var c = 0; c < n; c++)
        {
            if (c == m || (c == w && form < 2))
            {
                continue;
            }

            var between = c > lo && c < hi;
            var options = new List<Thing> { Thing.Empty };
            if (Has("pirate"))
            {
                options.Add(Thing.Pirate);
                options.Add(Thing.Pirate);
            }

            if (Has("patrol"))
            {
                options.Add(Thing.PiratePatrol);
            }

            if (Has("dog"))
            {
                options.Add(Thing.Dog);
            }

            if (!between && BoltdropGeometry.IsOuter(n, c))
            {
                if (Has("arrow"))
                {
                    options.Add(Thing.Arrow);
                }

                if (Has("cannon"))
                {
                    options.Add(Thing.Cannon);
                }
            }

            if (c == w)
            {
                underShelf = options[rng.Next(0, options.Count)];
                continue;
            }

            floor[c] = options[rng.Next(0, options.Count)];
        }

        for (var c = 0; c < n; c++)
        {
            var below = floor[c];
            var options = new List<Thing> { Thing.Empty };
            if (Has("pirate") && (BoltdropPlan.IsEnemy(below) || below == Thing.Cannon || (below == Thing.Empty && Has("floorbomb"))))
            {
                options.Add(ABomb());
                options.Add(Thing.Bomb);
            }

            if (below == Thing.Empty && Has("dropenemy"))
            {
                options.Add(Thing.Pirate);
                if (Has("dog"))
                {
                    options.Add(Thing.Dog);
                }
            }

            upper[c] = reserved[c] ? Thing.Empty : options[rng.Next(0, options.Count)];
        }

        // The couple may wait in their boxes and be let down.
        if (Has("ledge"))
        {
            foreach (var c in new[] { w, m })
            {
                if (upper[c] == Thing.Empty && !reserved[c] && rng.Chance(0.35))
                {
                    upper[c] = floor[c];
                    floor[c] = Thing.Empty;
                }
            }
        }

        // Towers: a top box over a cell, holding a bomb, an enemy, or a member of the couple moved up a storey.
        if (Has("tower"))
        {
            for (var c = 0; c < n; c++)
            {
                if (!rng.Chance(recipe.Towers) || (reserved[c] && c != landing))
                {
                    continue;
                }

                if (c == landing)
                {
                    // Over the stairs' landing only a bomb: it falls straight to the floor, in no box.
                    top[c] = ABomb();
                    topLedges[c] = KeyKind.Tap;
                    continue;
                }

                var options = new List<Thing> { ABomb(), Thing.Bomb };
                if (Has("dropenemy"))
                {
                    options.Add(Thing.Pirate);
                    if (Has("dog"))
                    {
                        options.Add(Thing.Dog);
                    }
                }

                if (BoltdropPlan.IsCouple(upper[c]) || (BoltdropPlan.IsCouple(floor[c]) && upper[c] == Thing.Empty))
                {
                    options.Add(Thing.Man);
                }

                var pick = options[rng.Next(0, options.Count)];
                if (pick == Thing.Man)
                {
                    // The member of the couple of this cell climbs to the top box.
                    if (BoltdropPlan.IsCouple(upper[c]))
                    {
                        top[c] = upper[c];
                        upper[c] = Thing.Empty;
                    }
                    else
                    {
                        top[c] = floor[c];
                        floor[c] = Thing.Empty;
                    }
                }
                else
                {
                    top[c] = pick;
                }

                topLedges[c] = Has("drag") && BoltdropGeometry.IsOuter(n, c) && rng.Chance(0.3) ? KeyKind.Drag : KeyKind.Tap;
                if (Has("corner") && BoltdropPlan.IsBomb(top[c]) && BoltdropGeometry.CanSlant(n, c) && rng.Chance(intro == "corner" ? 0.6 : 0.35))
                {
                    topLedges[c] = KeyKind.Slant;
                }

                // An empty box beneath with a ledge of its own catches what falls from the top box.
                if (Has("catch") && upper[c] == Thing.Empty && rng.Chance(intro == "catch" ? 0.8 : 0.6))
                {
                    ledges[c] = KeyKind.Tap;
                }
            }
        }

        var shelf = -1;
        if (form > 0)
        {
            floor[w] = underShelf;
            if (form == 1)
            {
                upper[w] = Thing.Woman;
            }
            else
            {
                top[w] = Thing.Woman;
                topLedges[w] = KeyKind.None;
                ledges[w] = KeyKind.None;
            }

            if (form == 3)
            {
                upper[w + dir] = Thing.Step;
            }

            // A first meeting keeps the way down clear: nothing waits under the step.
            if (intro == "highshelf" && !BoltdropPlan.IsCouple(floor[w + dir]))
            {
                floor[w + dir] = Thing.Empty;
            }

            shelf = w;
        }

        for (var c = 0; c < n; c++)
        {
            if (upper[c] is not Thing.Empty and not Thing.Step && c != shelf)
            {
                ledges[c] = Has("drag") && BoltdropGeometry.IsOuter(n, c) && rng.Chance(0.45) ? KeyKind.Drag : KeyKind.Tap;
                if (Has("corner") && BoltdropPlan.IsBomb(upper[c]) && BoltdropGeometry.CanSlant(n, c) && rng.Chance(intro == "corner" ? 0.7 : 0.35))
                {
                    ledges[c] = KeyKind.Slant;
                }
            }
        }

        var plan = new BoltdropPlan(floor, upper, gates, ledges, top, topLedges);
        for (var b = 0; b < n - 1; b++)
        {
            if (!rng.Chance(0.8))
            {
                continue;
            }

            // A gate under a box wall cannot slide up through the boxes: it goes down into the floor, or is dragged there.
            gates[b] = Has("draggate") && rng.Chance(intro == "draggate" ? 0.5 : 0.3) ? KeyKind.Drag
                : Has("downgate") && plan.HasBoxWall(b) ? KeyKind.Down
                : KeyKind.Tap;
        }

        // A dog and a pirate in one level meet only once the dog's bite has been introduced.
        var all = floor.Concat(upper).Concat(top).ToArray();
        if (!Has("dogbite") && all.Contains(Thing.Dog) && (all.Contains(Thing.Pirate) || all.Contains(Thing.PiratePatrol)))
        {
            return null;
        }

        if (shelfIntro && shelf < 0)
        {
            return null;
        }

        return intro == null || Shows(plan, intro) ? plan : null;
    }

    /// <summary>Whether the plan puts the idea to use.</summary>
    internal static bool Shows(BoltdropPlan p, string idea)
    {
        var shelf = p.ShelfCell();
        return idea switch
        {
            "tap" => true,
            "ledge" => p.Upper.Any(BoltdropPlan.IsCouple) || p.Top.Any(t => BoltdropPlan.IsCouple(t)) && shelf < 0,
            "pirate" => p.Floor.Contains(Thing.Pirate) || p.Upper.Contains(Thing.Pirate),
            "drag" => p.Ledges.Contains(KeyKind.Drag) || p.TopLedges.Contains(KeyKind.Drag),
            "roundbomb" => p.Upper.Contains(Thing.RoundBomb) || p.Top.Contains(Thing.RoundBomb),
            "dog" => p.Floor.Contains(Thing.Dog),
            "tower" => Enumerable.Range(0, p.Cells).Any(c => p.Top[c] != Thing.Empty && !p.IsHighShelf(c)),
            "patrol" => p.Floor.Contains(Thing.PiratePatrol),
            "arrow" => p.Floor.Contains(Thing.Arrow),
            "downgate" => p.Gates.Contains(KeyKind.Down),
            "cannon" => p.Floor.Contains(Thing.Cannon),
            "draggate" => p.Gates.Contains(KeyKind.Drag),
            "catch" => Enumerable.Range(0, p.Cells).Any(c => p.Upper[c] == Thing.Empty && p.Ledges[c] != KeyKind.None && p.Top[c] != Thing.Empty && !p.IsHighShelf(c)),
            "corner" => p.Ledges.Contains(KeyKind.Slant) || p.TopLedges.Contains(KeyKind.Slant),
            "dropenemy" => p.Upper.Any(BoltdropPlan.IsEnemy) || p.Top.Any(BoltdropPlan.IsEnemy),
            "floorbomb" => Enumerable.Range(0, p.Cells).Any(c => p.Floor[c] == Thing.Empty && BoltdropPlan.IsBomb(p.Upper[c])),
            "waypoint" => shelf >= 0,
            "highshelf" => shelf >= 0 && p.IsHighShelf(shelf),
            "stairs" => shelf >= 0 && p.IsHighShelf(shelf) && p.ShelfLanding(shelf) != p.ShelfStep(shelf),
            "dogbite" => p.Floor.Contains(Thing.Dog) && (p.Floor.Contains(Thing.Pirate) || p.Floor.Contains(Thing.PiratePatrol)),
            _ => false,
        };
    }

    /// <summary>
    /// Every enemy, hazard, bomb and key matters: without it the level is unsolvable, or more of the key orders
    /// win. In the first levels (which teach) a part that only adds a step is allowed.
    /// </summary>
    internal static bool EveryPartEarnsItsPlace(BoltdropPlan plan, double winShare, int index)
    {
        foreach (var reduced in Reductions(plan))
        {
            if (reduced.Keys().Count == 0)
            {
                continue;
            }

            var (wins, orders) = BoltdropModel.Count(reduced);
            if (wins == 0)
            {
                continue;
            }

            var share = wins / (double)orders;
            if (share > winShare + 1e-9)
            {
                continue;
            }

            if (index < BoltdropRamp.OrderMattersFrom && share >= 1.0)
            {
                continue;
            }

            return false;
        }

        return true;
    }

    private static IEnumerable<BoltdropPlan> Reductions(BoltdropPlan p)
    {
        for (var c = 0; c < p.Cells; c++)
        {
            if (p.Floor[c] != Thing.Empty && !BoltdropPlan.IsCouple(p.Floor[c]))
            {
                var f = (Thing[])p.Floor.Clone();
                f[c] = Thing.Empty;
                yield return p with { Floor = f };
            }

            // A shelf or a step is where the woman walks, not a part of the puzzle: it has nothing to earn.
            if (p.Upper[c] is not Thing.Empty and not Thing.Step && !p.IsShelf(c))
            {
                var f = (Thing[])p.Floor.Clone();
                var u = (Thing[])p.Upper.Clone();
                var l = (KeyKind[])p.Ledges.Clone();
                if (BoltdropPlan.IsCouple(u[c]))
                {
                    f[c] = u[c];
                }

                u[c] = Thing.Empty;
                l[c] = p.Top[c] != Thing.Empty ? l[c] : KeyKind.None;
                yield return p with { Floor = f, Upper = u, Ledges = l };
            }

            // An empty box under a top box: without its ledge the load falls straight through.
            if (p.Upper[c] == Thing.Empty && p.Ledges[c] != KeyKind.None)
            {
                var l = (KeyKind[])p.Ledges.Clone();
                l[c] = KeyKind.None;
                yield return p with { Ledges = l };
            }

            if (p.Top[c] != Thing.Empty && !p.IsHighShelf(c))
            {
                var t = (Thing[])p.Top.Clone();
                var tl = (KeyKind[])p.TopLedges.Clone();
                var f = (Thing[])p.Floor.Clone();
                var u = (Thing[])p.Upper.Clone();
                var l = (KeyKind[])p.Ledges.Clone();
                if (BoltdropPlan.IsCouple(t[c]))
                {
                    // The member of the couple comes down a storey: into the box beneath, or onto the floor.
                    if (u[c] == Thing.Empty && l[c] != KeyKind.None)
                    {
                        u[c] = t[c];
                    }
                    else if (f[c] == Thing.Empty && u[c] == Thing.Empty)
                    {
                        f[c] = t[c];
                    }
                    else
                    {
                        continue;
                    }
                }
                else if (u[c] == Thing.Empty)
                {
                    l[c] = KeyKind.None;
                }

                t[c] = Thing.Empty;
                tl[c] = KeyKind.None;
                yield return p with { Floor = f, Upper = u, Ledges = l, Top = t, TopLedges = tl };
            }
        }

        for (var b = 0; b < p.Gates.Length; b++)
        {
            if (p.Gates[b] != KeyKind.None)
            {
                var g = (KeyKind[])p.Gates.Clone();
                g[b] = KeyKind.None;
                yield return p with { Gates = g };
            }
        }
    }
}
