using System.Globalization;
using System.Numerics;
using System.Text;
using Septet.LevelForge.Common;

namespace Septet.LevelForge.Brimful;

/// <summary>Levels made and proven by simulation.</summary>
public sealed class BrimfulGenerator
{
    public const int LevelCount = 100;
    public const float FirstPress = 0.3f;
    public const float Interval = 0.3f;

    /// <summary>The drop-offset seeds and press cadences every stored solution must win under.</summary>
    public static readonly int[] ProofSeeds = [1, 2, 3, 4, 5, 6, 7, 8];
    public static readonly float[] Cadences = [1f, 1.4f];

    private readonly ulong _seed;
    private readonly BrimfulSimulator _sim;

    public BrimfulGenerator(ulong seed, BrimfulSimulator simulator)
    {
        _seed = seed;
        _sim = simulator;
    }

    /// <summary>Presses that empty the buttons one after another in <paramref name="order"/>, <paramref name="interval"/> apart.</summary>
    public static List<BrimfulPress> Block(IReadOnlyList<BrimfulButtonPlan> buttons, IReadOnlyList<int> order, float interval = Interval)
    {
        var presses = new List<BrimfulPress>();
        var t = FirstPress;
        foreach (var b in order)
        {
            for (var k = 0; k < buttons[b].Count; k++)
            {
                presses.Add(new BrimfulPress(b, MathF.Round(t * 100f) / 100f));
                t += interval;
            }
        }

        return presses;
    }

    public (int Wins, float WorstTop) Score(BrimfulLevel level, IReadOnlyList<BrimfulPress> presses, IReadOnlyList<int> seeds, IReadOnlyList<float> cadences)
    {
        var json = BrimfulLevelAsset.Write(level);
        var wins = 0;
        var worst = float.MinValue;
        foreach (var c in cadences)
        {
            foreach (var s in seeds)
            {
                var (outcome, top) = _sim.Run(json, presses, s, c);
                wins += outcome == BrimfulOutcome.Solved ? 1 : 0;
                worst = MathF.Max(worst, outcome == BrimfulOutcome.Spilled ? 99f : top);
            }
        }

        return (wins, worst);
    }

    /// <summary>The highest brim the screen leaves room for under the drop point.</summary>
    public const float MaxBrim = 1.5f;

    /// <summary>How far above the brim the walls reach, so a winning heap never spills.</summary>
    public const float Lip = 0.3f;

    /// <summary>With more orders than this, the measures sample this many of them.</summary>
    public const int SampledOrders = 8;

    private const int Attempts = 80;

    /// <summary>In the proof the winning heap's highest ball stays at least this far under the brim.</summary>
    private const float NearMiss = 0.08f;

    private static readonly int[] MeasureSeeds = [1, 2, 3, 4];

    // More drop offsets than the proof uses, so a heap that jams now and then is caught when the brim is set.
    private static readonly int[] SpareSeeds = [.. Enumerable.Range(9, 32)];

    /// <summary>The idea of each decade of levels; its first level teaches it with two buttons and room to spare.</summary>
    public static readonly string[] Ideas = ["fill", "neck", "two pass", "two necks", "offset drop", "shared chamber", "baffle", "three necks", "tight brim", "mixed"];

    /// <summary>
    /// The difficulty a level aims at (the fraction of sampled orders that fail): rising over the mode, lower at
    /// the first level of each idea and again half-way through it.
    /// </summary>
    public static double Target(int index)
    {
        if (index < 10)
        {
            return 0;
        }

        var step = index % 10;
        var rise = 0.5 + (0.35 * (index - 10) / 89.0);
        return step == 0 ? 0.5 : step == 5 ? Math.Min(rise, 0.67) - 0.05 : rise;
    }

    public BrimfulLevel Make(int index)
    {
        var rng = ForgeRandom.For(_seed, index);
        BrimfulLevel? closest = null;
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            var level = Attempt(index, rng, relax: attempt >= Attempts / 2, plain: attempt >= Attempts * 3 / 4);
            if (level == null)
            {
                continue;
            }

            var miss = Math.Abs(level.Difficulty - Target(index));
            if (miss <= 0.13)
            {
                return level;
            }

            if (closest == null || miss < Math.Abs(closest.Difficulty - Target(index)))
            {
                closest = level;
            }

            // Past half the attempts, the candidate nearest the ramp is good enough.
            if (attempt >= Attempts / 2)
            {
                return closest;
            }
        }

        return closest ?? throw new InvalidOperationException($"level {index}: no candidate met the rules after {Attempts} attempts");
    }

    private BrimfulLevel? Attempt(int index, ForgeRandom rng, bool relax, bool plain)
    {
        var decade = index / 10;
        var step = index % 10;
        var idea = Ideas[decade];
        var (tall, buttons, margin) = decade == 0 ? SampleFill(index, rng) : SampleStack(decade, step, rng, relax, plain);
        if (tall == null)
        {
            return null;
        }

        // The buttons come smallest ball first, so emptying them in that order is the intended answer.
        var intended = Enumerable.Range(0, buttons.Length).ToArray();
        var probe = new BrimfulLevel(index, idea, tall, buttons, [], 0, 0, 0, false);
        var tops = new List<float>(Tops(probe, Block(buttons, intended), ProofSeeds, Cadences));
        tops.AddRange(Tops(probe, Block(buttons, intended), SpareSeeds, [1.2f]));
        if (decade == 0 && buttons.Length > 1)
        {
            // Warm-up levels: any order fits.
            tops.AddRange(Tops(probe, Block(buttons, [.. intended.Reverse()]), MeasureSeeds, [1f]));
        }

        var brim = MathF.Max(tops.Max() + margin, BrimfulShapes.Bottom + 1.5f);
        if (brim > MaxBrim)
        {
            return null;
        }

        // Show the buttons so that emptying them left to right is not the answer.
        var display = Enumerable.Range(0, buttons.Length).ToArray();
        for (var tries = 0; tries < 20 && decade > 0; tries++)
        {
            rng.Shuffle(display);
            if (!SameOrder(display, intended))
            {
                break;
            }
        }

        var shown = display.Select(i => buttons[i]).ToArray();
        var toShown = new int[buttons.Length];
        for (var i = 0; i < display.Length; i++)
        {
            toShown[display[i]] = i;
        }

        var container = BrimfulShapes.Cut(tall, brim, brim + Lip);
        var solutionOrder = intended.Select(b => toShown[b]).ToArray();
        var draft = new BrimfulLevel(index, idea, container, shown, Block(shown, solutionOrder), 0, 0, 0, false);
        // The proof: every seed and cadence wins, none of them by a hair.
        var (wins, worst) = Score(draft, draft.Solution, ProofSeeds, Cadences);
        if (wins != ProofSeeds.Length * Cadences.Length || worst > -NearMiss)
        {
            return null;
        }

        var orders = SampleOrders(shown.Length, solutionOrder, rng);
        var fails = 0;
        var naiveFails = false;
        var naive = Enumerable.Range(0, shown.Length).ToArray();
        foreach (var order in orders)
        {
            var orderFails = SameOrder(order, solutionOrder) ? 0 : ProofSeeds.Length - Score(draft, Block(shown, order), ProofSeeds, [1f]).Wins;
            var mostly = orderFails * 2 > ProofSeeds.Length;
            fails += mostly ? 1 : 0;
            if (SameOrder(order, naive))
            {
                naiveFails = mostly;
            }
        }

        if (index >= 10 && (fails == 0 || !naiveFails))
        {
            return null;
        }

        if (index < 10 && fails > 0)
        {
            return null;
        }

        return draft with { Difficulty = (double)fails / orders.Count, SampledOrders = orders.Count, FailingOrders = fails, NaiveFails = naiveFails };
    }

    /// <summary>
    /// Every order of emptying the buttons one after another; with four buttons, the solution, the naive
    /// left-to-right order and a random sample of the rest.
    /// </summary>
    private static List<int[]> SampleOrders(int buttons, int[] solution, ForgeRandom rng)
    {
        var all = Permutations(buttons);
        if (all.Count <= SampledOrders)
        {
            return all;
        }

        var naive = Enumerable.Range(0, buttons).ToArray();
        var rest = all.Where(o => !SameOrder(o, solution) && !SameOrder(o, naive)).ToList();
        rng.Shuffle(rest);
        return [solution, naive, .. rest.Take(SampledOrders - 2)];
    }

    private static (BrimfulContainer?, BrimfulButtonPlan[], float) SampleFill(int index, ForgeRandom rng)
    {
        if (index == 0)
        {
            return (BrimfulShapes.Cup(2.4f, 3.5f), [new BrimfulButtonPlan(BrimfulBall.Medium, 3)], 0.3f);
        }

        var sizes = BrimfulBall.All.ToList();
        rng.Shuffle(sizes);
        var count = index < 4 ? 1 : 2;
        var picked = sizes.Take(count).OrderBy(b => b.Radius).ToArray();
        var buttons = new BrimfulButtonPlan[count];
        for (var i = 0; i < count; i++)
        {
            buttons[i] = new BrimfulButtonPlan(picked[i], rng.Next(2 + index, 5 + index));
        }

        var width = 1.6f + (rng.Next(0, 9) * 0.15f);
        var tall = rng.Next(0, 3) switch
        {
            0 => BrimfulShapes.Cup(width, 5.5f),
            1 => BrimfulShapes.Funnel(width + 1.2f, width * 0.6f, 5.5f),
            _ => BrimfulShapes.Steps(width + 0.4f, 5.5f, 2, 0.3f, 0f),
        };
        return (tall, buttons, 0.3f);
    }

    /// <summary>
    /// Chambers joined by necks, one size group per chamber: every neck lets through the balls of the chambers
    /// below it and holds back the bigger ones, so a big ball dropped too early plugs a neck. The buttons come
    /// back smallest ball first.
    /// </summary>
    private static (BrimfulContainer?, BrimfulButtonPlan[], float) SampleStack(int decade, int step, ForgeRandom rng, bool relax, bool plain)
    {
        // The first level of an idea teaches it with two buttons; the middle one is a breather.
        var (buttonCount, stages) = (decade, step) switch
        {
            (_, 0) => (2, 2),
            (1, _) => (step < 6 ? 2 : 3, 2),
            (2, _) => (3, 2),
            (3, _) or (4, _) => step == 5 ? (3, 2) : (3, 3),
            (5, _) => step == 5 ? (3, 3) : (4, 3),
            (6, _) => step == 5 ? (3, 3) : (4, 3),
            (7, _) => step == 5 ? (3, 3) : (4, 4),
            _ => step == 5 ? (3, 3) : (4, rng.Chance(0.5) ? 4 : 3),
        };
        var margin = (step == 0 ? 0.35f : step == 5 ? 0.28f : decade == 8 ? 0.15f : 0.2f) + (relax ? 0.1f : 0f);

        var sizes = BrimfulBall.All.ToList();
        while (sizes.Count > buttonCount)
        {
            sizes.RemoveAt(rng.Next(0, sizes.Count));
        }

        // Sizes split across the stages in order; with more sizes than stages one chamber takes two.
        var group = new int[buttonCount];
        var shared = stages < buttonCount ? rng.Next(0, stages) : -1;
        for (int i = 0, k = 0; i < buttonCount; i++)
        {
            group[i] = k;
            if (!(k == shared && i + 1 < buttonCount && group.Take(i + 1).Count(g => g == k) < 2))
            {
                k = Math.Min(k + 1, stages - 1);
            }
        }

        var buttons = new BrimfulButtonPlan[buttonCount];
        var total = 0;
        for (var i = 0; i < buttonCount; i++)
        {
            var r = sizes[i].Radius;
            var few = stages >= 4 || (step == 0 && decade > 1);
            var count = few ? rng.Next(2, 5) : r < 0.2f ? rng.Next(4, 9) : r < 0.35f ? rng.Next(3, 7) : rng.Next(2, 5);
            if (!few)
            {
                count += step / 4;
            }

            buttons[i] = new BrimfulButtonPlan(sizes[i], count);
            total += count;
        }

        if (total > 36)
        {
            return (null, buttons, margin);
        }

        var widths = new List<float>();
        var heights = new List<float>();
        var necks = new List<float>();
        for (var k = 0; k < stages; k++)
        {
            var members = Enumerable.Range(0, buttonCount).Where(i => group[i] == k).ToList();
            var rmax = members.Max(i => buttons[i].Ball.Radius);
            var width = MathF.Max(rmax * 2.6f, 1.2f + (rng.Next(0, 8) * 0.15f));
            var area = members.Sum(i => buttons[i].Count * MathF.PI * buttons[i].Ball.Radius * buttons[i].Ball.Radius) / 0.72f;
            widths.Add(width);
            heights.Add(k == stages - 1 ? 6f : MathF.Max(area / width, (2f * rmax) + 0.1f));
            if (k + 1 < stages)
            {
                var passMax = rmax * 2f;
                var nextMin = Enumerable.Range(0, buttonCount).Where(i => group[i] == k + 1).Min(i => buttons[i].Ball.Radius) * 2f;
                // As wide as still holds the next size back, so the balls meant to pass seldom wedge in it.
                necks.Add(MathF.Max(passMax + 0.04f, nextMin - 0.07f));
            }
        }

        var offset = decade == 4 || (decade == 9 && rng.Chance(0.4));
        var spawnX = offset ? (rng.Chance(0.5) ? -1f : 1f) * (0.25f + (rng.Next(0, 3) * 0.1f)) : 0f;
        var tall = BrimfulShapes.Stack(widths, heights, necks, offset ? "offset" : "flask", spawnX);
        if (!plain && (decade == 6 || (decade == 9 && rng.Chance(0.4))))
        {
            // A short post in the mouth, over the top neck, splits the stream of balls.
            var mouthBottom = tall.Walls[^1].A.Y;
            var low = relax ? 0.9f : 0.5f;
            var post = new BrimfulSegment(new Vector2(0f, mouthBottom + low), new Vector2(0f, mouthBottom + low + 0.5f));
            tall = tall with { Shape = "baffle", Walls = [.. tall.Walls, post] };
        }

        return (tall, buttons, margin);
    }

    private List<float> Tops(BrimfulLevel level, IReadOnlyList<BrimfulPress> presses, IReadOnlyList<int> seeds, IReadOnlyList<float> cadences)
    {
        var json = BrimfulLevelAsset.Write(level);
        var tops = new List<float>(seeds.Count * cadences.Count);
        foreach (var cadence in cadences)
        {
            foreach (var seed in seeds)
            {
                var (outcome, top) = _sim.Run(json, presses, seed, cadence);
                tops.Add(outcome == BrimfulOutcome.Spilled ? 99f : top + level.Container.Brim);
            }
        }

        return tops;
    }

    private static bool SameOrder(IReadOnlyList<int> a, IReadOnlyList<int> b) => a.SequenceEqual(b);

    private static List<int[]> Permutations(int n)
    {
        var all = new List<int[]>();
        Permute(Enumerable.Range(0, n).ToArray(), 0, all);
        return all;
    }

    private static void Permute(int[] items, int k, List<int[]> into)
    {
        if (k == items.Length)
        {
            into.Add((int[])items.Clone());
            return;
        }

        for (var i = k; i < items.Length; i++)
        {
            (items[k], items[i]) = (items[i], items[k]);
            Permute(items, k + 1, into);
            (items[k], items[i]) = (items[i], items[k]);
        }
    }

    public static string Describe(BrimfulLevel level)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"level {level.Index,2} {level.Idea,-10} {level.Container.Shape,-7} balls {level.BallCount,2} buttons {level.Buttons.Count}");
        text.Append(CultureInfo.InvariantCulture, $" difficulty {level.Difficulty:0.00} ({level.FailingOrders}/{level.SampledOrders} orders fail) naive {(level.NaiveFails ? "fails" : "wins")}");
        return text.ToString();
    }
}
