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
    private static readonly int[] ProofSeeds = [0, 1, 2, 3, 4, 5, 6, 7];
    private static readonly float[][] WaitLadder = [[1.05f, 0.4f], [1.6f, 1.2f], [2.4f, 2.2f]];

    private readonly ulong _seed;
    private readonly string _assetRoot;
    private readonly HashSet<string> _seen = [];
    private readonly Dictionary<string, int> _used = [];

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
        var rng = ForgeRandom.For(_seed, index);
        var candidates = new List<(BoltdropPlan Plan, List<(string[] Order, Verdict Verdict)> Orders, double Pressure)>();
        for (var attempt = 0; attempt < Attempts && candidates.Count < Shortlist; attempt++)
        {
            var plan = index == 0 ? FirstLevel() : Draw(recipe, rng);
            if (plan == null || _seen.Contains(plan.Signature()))
            {
                continue;
            }

            var keys = plan.Keys().Count;
            if (keys < recipe.MinKeys || keys > recipe.MaxKeys)
            {
                continue;
            }

            var orders = BoltdropModel.AllOrders(plan);
            var wins = orders.Count(o => o.Verdict == Verdict.Won);
            if (wins == 0)
            {
                continue;
            }

            var pressure = 1.0 - (wins / (double)orders.Count);
            if (index >= BoltdropRamp.OrderMattersFrom && (pressure < recipe.MinPressure || pressure == 0))
            {
                continue;
            }

            if (!EveryPartEarnsItsPlace(plan, wins / (double)orders.Count, index))
            {
                continue;
            }

            candidates.Add((plan, orders, pressure));
        }

        // The most demanding candidates first (the breathers and first meetings the gentlest), then proven in the game.
        var easy = recipe.Introduces != null || (index >= 10 && index % 5 == 4);
        // Between those, what the last levels used least comes first, so the ramp keeps mixing its ideas.
        var ranked = easy
            ? candidates.OrderBy(c => c.Plan.Keys().Count).ThenByDescending(c => Novelty(c.Plan)).ThenBy(c => c.Pressure)
            : candidates.OrderByDescending(c => Novelty(c.Plan)).ThenByDescending(c => c.Pressure).ThenByDescending(c => c.Plan.Keys().Count);
        foreach (var (plan, orders, pressure) in ranked)
        {
            var level = Prove(index, plan, orders, recipe);
            if (level != null)
            {
                _seen.Add(plan.Signature());
                foreach (var f in Features(plan))
                {
                    _used[f] = _used.GetValueOrDefault(f) + 1;
                }

                return level;
            }
        }

        throw new InvalidOperationException($"boltdrop level {index}: no plan out of {candidates.Count} could be proven in the game");
    }

    private ForgedLevel? Prove(int index, BoltdropPlan plan, List<(string[] Order, Verdict Verdict)> orders, BoltdropRecipe recipe)
    {
        var path = WriteCandidate(index, plan);
        var wins = orders.Where(o => o.Verdict == Verdict.Won).Select(o => o.Order).ToList();
        var losses = orders.Where(o => o.Verdict == Verdict.Lost).Select(o => o.Order).ToList();
        foreach (var waits in WaitLadder)
        {
            foreach (var order in wins.Take(6))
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
                    continue;
                }

                IReadOnlyList<BoltdropStep>? losing = null;
                if (index >= BoltdropRamp.OrderMattersFrom)
                {
                    foreach (var lose in losses.OrderBy(l => Distance(l, order)).Take(8))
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
                        return null;
                    }
                }

                var hazards = plan.Floor.Concat(plan.Upper).Count(t => BoltdropPlan.IsEnemy(t) || BoltdropPlan.IsBomb(t) || t is Thing.Cannon or Thing.Arrow);
                var measures = new BoltdropMeasures(order.Length, hazards, wins.Count, orders.Count, MathF.Round(seconds * 100f) / 100f, recipe.Introduces);
                return new ForgedLevel(index, plan, steps, losing, measures);
            }
        }

        return null;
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

            if (p.Upper[c] != Thing.Empty)
            {
                f.Add("upper:" + (BoltdropPlan.IsBomb(p.Upper[c]) && p.Floor[c] == Thing.Empty ? "bomb-to-floor" : p.Upper[c].ToString()));
            }
        }

        if (p.Ledges.Contains(KeyKind.Drag))
        {
            f.Add("drag");
        }

        if (Enumerable.Range(0, p.Cells).Any(p.IsShelf))
        {
            f.Add("shelf");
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

    private static bool IsDrag(BoltdropPlan plan, string key) =>
        key.StartsWith("Ledge", StringComparison.Ordinal) && plan.Ledges[int.Parse(key.AsSpan(5), System.Globalization.CultureInfo.InvariantCulture)] == KeyKind.Drag;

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
        var n = rng.Next(recipe.MinCells, recipe.MaxCells + 1);
        var floor = new Thing[n];
        var upper = new Thing[n];
        var gates = new KeyKind[n - 1];
        var ledges = new KeyKind[n];
        var w = rng.Next(0, n);
        var m = rng.Next(0, n - 1);
        if (m >= w)
        {
            m++;
        }

        floor[w] = Thing.Woman;
        floor[m] = Thing.Man;
        var lo = Math.Min(w, m);
        var hi = Math.Max(w, m);
        for (var c = 0; c < n; c++)
        {
            if (c == w || c == m)
            {
                continue;
            }

            var between = c > lo && c < hi;
            var options = new List<Thing> { Thing.Empty };
            if (Has("bomb"))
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

            floor[c] = options[rng.Next(0, options.Count)];
        }

        for (var c = 0; c < n; c++)
        {
            var below = floor[c];
            var options = new List<Thing> { Thing.Empty };
            if (Has("bomb") && (BoltdropPlan.IsEnemy(below) || below == Thing.Cannon || (below == Thing.Empty && Has("floorbomb"))))
            {
                options.Add(Has("roundbomb") || rng.Chance(0.4) ? Thing.RoundBomb : Thing.Bomb);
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

            upper[c] = options[rng.Next(0, options.Count)];
        }

        // The couple may wait in their boxes and be let down.
        if (Has("ledge"))
        {
            foreach (var c in new[] { w, m })
            {
                if (upper[c] == Thing.Empty && rng.Chance(0.35))
                {
                    upper[c] = floor[c];
                    floor[c] = Thing.Empty;
                }
            }
        }

        // Or the woman waits on a fixed shelf and is brought down by a waypoint over the next cell.
        var shelf = -1;
        if (Has("waypoint") && floor[w] == Thing.Woman && upper[w] == Thing.Empty && Math.Abs(m - w) >= 2
            && upper[w + Math.Sign(m - w)] == Thing.Empty && (recipe.Introduces == "waypoint" || rng.Chance(0.3)))
        {
            upper[w] = Thing.Woman;
            floor[w] = Thing.Empty;
            shelf = w;
        }

        for (var b = 0; b < n - 1; b++)
        {
            gates[b] = rng.Chance(0.8) ? KeyKind.Tap : KeyKind.None;
        }

        for (var c = 0; c < n; c++)
        {
            if (upper[c] != Thing.Empty && c != shelf)
            {
                ledges[c] = Has("drag") && BoltdropGeometry.IsOuter(n, c) && rng.Chance(0.45) ? KeyKind.Drag : KeyKind.Tap;
            }
        }

        var plan = new BoltdropPlan(floor, upper, gates, ledges);

        // A dog and a pirate in one level meet only once the dog's bite has been introduced.
        var all = floor.Concat(upper).ToArray();
        if (!Has("dogbite") && all.Contains(Thing.Dog) && (all.Contains(Thing.Pirate) || all.Contains(Thing.PiratePatrol)))
        {
            return null;
        }

        return recipe.Introduces == null || Shows(plan, recipe.Introduces) ? plan : null;
    }

    /// <summary>Whether the plan puts the idea to use.</summary>
    internal static bool Shows(BoltdropPlan p, string idea) => idea switch
    {
        "tap" => true,
        "ledge" => p.Upper.Any(BoltdropPlan.IsCouple),
        "bomb" => p.Upper.Any(BoltdropPlan.IsBomb),
        "drag" => p.Ledges.Contains(KeyKind.Drag),
        "dog" => p.Floor.Contains(Thing.Dog),
        "patrol" => p.Floor.Contains(Thing.PiratePatrol),
        "arrow" => p.Floor.Contains(Thing.Arrow),
        "cannon" => p.Floor.Contains(Thing.Cannon),
        "dropenemy" => p.Upper.Any(BoltdropPlan.IsEnemy),
        "floorbomb" => Enumerable.Range(0, p.Cells).Any(c => p.Floor[c] == Thing.Empty && BoltdropPlan.IsBomb(p.Upper[c])),
        "waypoint" => Enumerable.Range(0, p.Cells).Any(p.IsShelf),
        "dogbite" => p.Floor.Contains(Thing.Dog) && (p.Floor.Contains(Thing.Pirate) || p.Floor.Contains(Thing.PiratePatrol)),
        _ => false,
    };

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

            var orders = BoltdropModel.AllOrders(reduced);
            var wins = orders.Count(o => o.Verdict == Verdict.Won);
            if (wins == 0)
            {
                continue;
            }

            var share = wins / (double)orders.Count;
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

            // A shelf is where the woman waits, not a part of the puzzle: it has nothing to earn.
            if (p.Upper[c] != Thing.Empty && !p.IsShelf(c))
            {
                var f = (Thing[])p.Floor.Clone();
                var u = (Thing[])p.Upper.Clone();
                var l = (KeyKind[])p.Ledges.Clone();
                if (BoltdropPlan.IsCouple(u[c]))
                {
                    f[c] = u[c];
                }

                u[c] = Thing.Empty;
                l[c] = KeyKind.None;
                yield return p with { Floor = f, Upper = u, Ledges = l };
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
