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
    public static List<BrimfulPress> Block(IReadOnlyList<BrimfulButtonSpec> buttons, IReadOnlyList<int> order, float interval = Interval)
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

    /// <summary>The winning order's highest ball stays at least this far under the brim in every measured run.</summary>
    public const float Margin = 0.12f;

    /// <summary>With more orders than this, the measures sample this many of them.</summary>
    public const int SampledOrders = 8;

    private static readonly int[] MeasureSeeds = [1, 2, 3, 4];

    /// <summary>The idea of each decade of levels; its first level teaches it with two buttons.</summary>
    public static readonly string[] Ideas = ["fill", "neck", "shoulders", "two necks", "offset drop", "shared chamber", "baffle", "three necks", "tight brim", "mixed"];

    public BrimfulLevel Make(int index)
    {
        var rng = ForgeRandom.For(_seed, index);
        BrimfulLevel? best = null;
        for (var attempt = 0; attempt < 60; attempt++)
        {
            var level = Attempt(index, rng);
            if (level != null)
            {
                return level;
            }
        }

        throw new InvalidOperationException($"level {index}: no candidate met the rules after 60 attempts{(best == null ? "" : "")}");
    }

    private BrimfulLevel? Attempt(int index, ForgeRandom rng)
    {
        var decade = index / 10;
        var step = index % 10;
        var idea = Ideas[decade];
        var (tall, buttons) = decade == 0 ? SampleFill(index, rng) : SampleStack(decade, step, rng);
        if (tall == null)
        {
            return null;
        }

        var orders = Permutations(buttons.Length);
        var probe = new BrimfulLevel(index, idea, tall, buttons, [], 0, 0, 0, false);
        var tops = new float[orders.Count][];
        var seeds = orders.Count > 6 ? MeasureSeeds[..2] : MeasureSeeds;
        for (var o = 0; o < orders.Count; o++)
        {
            tops[o] = Tops(probe, Block(buttons, orders[o]), seeds);
        }

        float brim;
        int solution;
        if (decade == 0)
        {
            // Warm-up levels: any order fits, with room to spare.
            solution = 0;
            brim = MathF.Max(tops.Max(t => t.Max()) + 0.3f, BrimfulShapes.Bottom + 1.5f);
        }
        else
        {
            solution = 0;
            for (var o = 1; o < orders.Count; o++)
            {
                if (tops[o].Max() < tops[solution].Max())
                {
                    solution = o;
                }
            }

            brim = tops[solution].Max() + Margin + (step == 0 ? 0.06f : 0f);
            var failing = 0;
            for (var o = 0; o < orders.Count; o++)
            {
                failing += tops[o].Count(t => t > brim + 0.05f) * 4 >= seeds.Length * 3 ? 1 : 0;
            }

            if (failing == 0)
            {
                return null;
            }
        }

        if (brim > MaxBrim || brim < BrimfulShapes.Bottom + 1f)
        {
            return null;
        }

        // Show the buttons so that emptying them left to right is not the answer.
        var display = Enumerable.Range(0, buttons.Length).ToArray();
        var winning = orders[solution];
        for (var tries = 0; tries < 20 && decade > 0; tries++)
        {
            rng.Shuffle(display);
            if (!SameOrder(display, winning))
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
        var shownOrders = orders.Select(o => o.Select(b => toShown[b]).ToArray()).ToList();
        var solutionOrder = shownOrders[solution];
        if (shownOrders.Count > SampledOrders)
        {
            // Many buttons: the solution, the naive left-to-right order and a random sample of the rest.
            var naiveOrder = Enumerable.Range(0, shown.Length).ToArray();
            var rest = shownOrders.Where(o => !SameOrder(o, solutionOrder) && !SameOrder(o, naiveOrder)).ToList();
            rng.Shuffle(rest);
            shownOrders = [solutionOrder, naiveOrder, .. rest.Take(SampledOrders - 2)];
        }

        var draft = new BrimfulLevel(index, idea, container, shown, Block(shown, solutionOrder), 0, 0, 0, false);
        var (wins, _) = Score(draft, draft.Solution, ProofSeeds, Cadences);
        if (wins != ProofSeeds.Length * Cadences.Length)
        {
            return null;
        }

        // Every order of emptying the buttons one after another, each played over the proof seeds.
        var fails = 0;
        var naiveFails = false;
        var naive = Enumerable.Range(0, shown.Length).ToArray();
        foreach (var order in shownOrders)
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

        return draft with { Difficulty = (double)fails / shownOrders.Count, SampledOrders = shownOrders.Count, FailingOrders = fails, NaiveFails = naiveFails };
    }

    private static (BrimfulContainer?, BrimfulButtonSpec[]) SampleFill(int index, ForgeRandom rng)
    {
        if (index == 0)
        {
            return (BrimfulShapes.Cup(2.4f, 3.5f), [new BrimfulButtonSpec(BrimfulBall.Medium, 3)]);
        }

        var sizes = BrimfulBall.All.ToList();
        rng.Shuffle(sizes);
        var count = index < 4 ? 1 : 2;
        var buttons = new BrimfulButtonSpec[count];
        for (var i = 0; i < count; i++)
        {
            buttons[i] = new BrimfulButtonSpec(sizes[i], rng.Next(3 + index, 6 + index));
        }

        var width = 1.6f + (rng.Next(0, 9) * 0.15f);
        var shape = rng.Next(0, 3);
        var tall = shape switch
        {
            0 => BrimfulShapes.Cup(width, 5.5f),
            1 => BrimfulShapes.Funnel(width + 1.2f, width * 0.6f, 5.5f),
            _ => BrimfulShapes.Steps(width + 0.4f, 5.5f, 2, 0.3f, 0f),
        };
        return (tall, buttons);
    }

    /// <summary>
    /// Chambers joined by necks, one size group per chamber: every neck lets through the balls of the chambers
    /// below it and holds back the bigger ones, so a big ball dropped too early plugs a neck.
    /// </summary>
    private static (BrimfulContainer?, BrimfulButtonSpec[]) SampleStack(int decade, int step, ForgeRandom rng)
    {
        var breather = step == 0 || step == 5;
        var buttonCount = decade switch
        {
            1 => 2,
            2 => breather ? 2 : 3,
            3 or 4 or 6 => breather ? 2 : 3,
            _ => breather ? 3 : 4,
        };
        if (decade >= 8 && step == 0)
        {
            buttonCount = 2;
        }

        var stages = decade switch
        {
            1 or 2 => 2,
            3 or 4 or 6 => Math.Min(buttonCount, 3),
            5 => Math.Min(buttonCount, 3),
            7 => Math.Min(buttonCount, 4),
            _ => Math.Min(buttonCount, 2 + rng.Next(0, 2)),
        };
        stages = Math.Max(2, Math.Min(stages, buttonCount));

        // Distinct sizes, smallest first; the groups split them across the stages in order.
        var sizes = BrimfulBall.All.ToList();
        while (sizes.Count > buttonCount)
        {
            sizes.RemoveAt(rng.Next(0, sizes.Count));
        }

        var group = new int[buttonCount];
        for (var i = 0; i < buttonCount; i++)
        {
            group[i] = Math.Min(stages - 1, i * stages / buttonCount);
        }

        var buttons = new BrimfulButtonSpec[buttonCount];
        var total = 0;
        for (var i = 0; i < buttonCount; i++)
        {
            var r = sizes[i].Radius;
            var count = decade == 7 ? rng.Next(2, 5) : r < 0.2f ? rng.Next(4, 9) : r < 0.35f ? rng.Next(3, 7) : rng.Next(2, 5);
            count += step / 3;
            buttons[i] = new BrimfulButtonSpec(sizes[i], count);
            total += count;
        }

        if (total > 40)
        {
            return (null, buttons);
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
                var passMax = members.Max(i => buttons[i].Ball.Radius) * 2f;
                var nextMin = Enumerable.Range(0, buttonCount).Where(i => group[i] == k + 1).Min(i => buttons[i].Ball.Radius) * 2f;
                necks.Add((passMax + nextMin) / 2f);
            }
        }

        var spawnX = decade == 4 ? (rng.Chance(0.5) ? -1f : 1f) * (0.25f + (rng.Next(0, 3) * 0.1f)) : 0f;
        var tall = BrimfulShapes.Stack(widths, heights, necks, decade == 2 ? "shoulders" : "flask", spawnX);
        if (decade == 6 && !breather)
        {
            // A short post in the mouth, over the top neck, splits the stream of balls.
            var mouthBottom = tall.Walls[^1].A.Y;
            var post = new BrimfulSegment(new Vector2(0f, mouthBottom + 0.35f), new Vector2(0f, mouthBottom + 0.85f));
            tall = tall with { Shape = "baffle", Walls = [.. tall.Walls, post] };
        }

        return (tall, buttons);
    }

    private float[] Tops(BrimfulLevel level, IReadOnlyList<BrimfulPress> presses, IReadOnlyList<int> seeds)
    {
        var json = BrimfulLevelAsset.Write(level);
        var tops = new float[seeds.Count];
        for (var i = 0; i < seeds.Count; i++)
        {
            var (outcome, top) = _sim.Run(json, presses, seeds[i], 1f);
            tops[i] = outcome == BrimfulOutcome.Spilled ? 99f : top + level.Container.Brim;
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
