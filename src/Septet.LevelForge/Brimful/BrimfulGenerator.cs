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
    private bool _strict;
    private bool _stackOnly;

    public BrimfulGenerator(ulong seed, BrimfulSimulator simulator)
    {
        _seed = seed;
        _sim = simulator;
    }

    /// <summary>Presses that empty the buttons one after another in <paramref name="order"/>, <paramref name="interval"/> apart.</summary>
    /// <summary>With a <paramref name="pause"/>, the second press waits that long after the first.</summary>
    public static List<BrimfulPress> Block(IReadOnlyList<BrimfulButtonPlan> buttons, IReadOnlyList<int> order, float interval = Interval, float pause = 0f)
    {
        var presses = new List<BrimfulPress>();
        var t = FirstPress;
        foreach (var b in order)
        {
            for (var k = 0; k < buttons[b].Count; k++)
            {
                presses.Add(new BrimfulPress(b, MathF.Round(t * 100f) / 100f));
                t += presses.Count == 1 && pause > 0f ? pause : interval;
            }
        }

        return presses;
    }

    /// <param name="settled">Fastest a ball may still move at a win's verdict; a faster one makes the worst top count as a loss.</param>
    public (int Wins, float WorstTop) Score(BrimfulLevel level, IReadOnlyList<BrimfulPress> presses, IReadOnlyList<int> seeds, IReadOnlyList<float> cadences, float settled = float.MaxValue)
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

                // A win with a ball still rolling at the verdict is luck: the same heap a moment later may not hold.
                worst = outcome == BrimfulOutcome.Solved && _sim.LastSpeed > settled ? 99f : worst;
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

    /// <summary>From this level on no plain rule (<see cref="BrimfulRule.All"/>) may win.</summary>
    public const int FirstPuzzle = 10;

    /// <summary>Levels before this one take the balls in any order; from it on the warm-up teaches a neck.</summary>
    public const int FirstNeckLesson = 5;

    private const int Attempts = 80;

    /// <summary>In the proof the winning heap's highest ball stays at least this far under the brim.</summary>
    private const float NearMiss = 0.08f;

    private static readonly int[] MeasureSeeds = [1, 2, 3, 4];

    // More drop offsets than the proof uses, so a heap that jams now and then is caught when the brim is set.
    private static readonly int[] SpareSeeds = [.. Enumerable.Range(9, 32)];

    // Further seeds (each turns the pool its own way) the stored answer must win; the first of them, a plain rule must lose.
    private static readonly int[] StressSeeds = [.. Enumerable.Range(41, 48)];
    private const int RuleSeeds = 16;

    /// <summary>Fastest a ball may still move when a proof attempt is judged.</summary>
    private const float Settled = 0.2f;

    /// <summary>A ball this fast at the verdict is falling, not settling.</summary>
    private const float FallingFree = 1.5f;

    // One frame of the game's loop.
    private const float LateBy = 1f / 60f;

    /// <summary>The idea of each decade of levels; its first level teaches it with room to spare.</summary>
    public static readonly string[] Ideas = ["fill", "plug", "cap", "two necks", "funnel", "big plug", "two caps", "cap and top", "tight brim", "mixed"];

    /// <summary>In a level that asks for patience, how long the sealing ball gets to reach its hole.</summary>
    public const float SealPause = 1f;

    /// <summary>The idea of the warm-up levels that teach a neck before the puzzles begin.</summary>
    public const string NeckIdea = "neck";

    /// <summary>
    /// The difficulty a level aims at (the fraction of sampled orders that fail): rising over the mode, lower at
    /// the first level of each idea and again half-way through it.
    /// </summary>
    public static double Target(int index)
    {
        if (index < FirstPuzzle)
        {
            return index < FirstNeckLesson ? 0 : 0.5;
        }

        var step = index % 10;
        var rise = 0.45 + (0.45 * (index - 10) / 89.0);
        return step == 0 ? Math.Max(0.4, rise - 0.15) : step == 5 ? rise - 0.1 : rise;
    }

    public BrimfulLevel Make(int index) =>
        Make(index, ForgeRandom.For(_seed, index), strict: true)
        // Where no candidate's heaps all settle over the extra seeds and loses every plain rule there too, one that
        // still wins them all and loses the rules over the proof's own seeds will do.
        ?? Make(index, ForgeRandom.For(_seed, index + 5000), strict: false)
        // Last, a stack of chambers whose answer empties the buttons one after another.
        ?? Make(index, ForgeRandom.For(_seed, index + 6000), strict: false, stackOnly: true)
        ?? throw new InvalidOperationException($"level {index}: no candidate met the rules after {Attempts * 6} attempts");

    private BrimfulLevel? Make(int index, ForgeRandom rng, bool strict, bool stackOnly = false)
    {
        _strict = strict;
        _stackOnly = stackOnly;
        BrimfulLevel? closest = null;
        // Past the usual attempts, keep looking (relaxed) until some candidate meets the rules at all.
        for (var attempt = 0; attempt < Attempts || (closest == null && attempt < Attempts * 3); attempt++)
        {
            var level = Attempt(index, rng, relax: attempt >= Attempts / 2);
            if (level == null)
            {
                continue;
            }

            var miss = Math.Abs(level.Difficulty - Target(index));
            if (miss <= 0.1)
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

        return closest;
    }

    private BrimfulLevel? Attempt(int index, ForgeRandom rng, bool relax)
    {
        var decade = index / 10;
        var candidate = index < FirstNeckLesson ? SampleFill(index, rng) : index < FirstPuzzle ? SampleNeckLesson(rng) : SamplePuzzle(decade, index % 10, rng, relax, _stackOnly);
        if (candidate == null)
        {
            return null;
        }

        var (plan, fill, buttons, intended, margin, pause, _, _) = candidate.Value;
        var tall = plan?.Build() ?? fill!;
        var idea = index < FirstNeckLesson || index >= FirstPuzzle ? Ideas[decade] : NeckIdea;
        var probe = new BrimfulLevel(index, idea, tall, buttons, [], 0, 0, 0, BrimfulPlainRules.None, [], -1);
        var sequence = candidate.Value.Steps != null ? FillAndCap(probe, candidate.Value) : Expand(buttons, intended);
        if (sequence == null)
        {
            return null;
        }

        var tops = new List<float>(Tops(probe, Presses(sequence, pause), ProofSeeds, Cadences));
        if (tops.Max() > MaxBrim)
        {
            return null;
        }

        tops.AddRange(Tops(probe, Presses(sequence, pause), SpareSeeds, [1.2f]));
        if (index < FirstNeckLesson && buttons.Length > 1)
        {
            // Warm-up levels: any order fits.
            tops.AddRange(Tops(probe, Block(buttons, [.. intended.Reverse()]), MeasureSeeds, [1f]));
        }

        var brim = MathF.Max(tops.Max() + margin, BrimfulShapes.Bottom + 1.5f);
        if (brim > MaxBrim)
        {
            return null;
        }

        var (shown, toShown) = Display(buttons, FirstSeen(sequence, buttons.Length), index >= FirstNeckLesson, rng);
        var container = BrimfulShapes.Cut(tall, brim, brim + Lip);
        container = plan?.Flare > 0f ? BrimfulShapes.BrimAcross(container) : container;
        var answer = sequence.Select(b => toShown[b]).ToArray();
        var draft = new BrimfulLevel(index, idea, container, shown, Presses(answer, pause), 0, 0, 0, BrimfulPlainRules.None, [], -1);

        // The proof: every seed and cadence wins, none of them by a hair.
        // Where the answer waits, heaps of the far-hole floor are still easing at the verdict, and beside a drain a
        // ball may still rock in its gap, so there only a ball falling free counts against it.
        var settled = pause > 0f || candidate.Value.Steps != null ? FallingFree : Settled;
        var (wins, worst) = Score(draft, draft.Solution, ProofSeeds, Cadences, settled);
        if (wins != ProofSeeds.Length * Cadences.Length || worst > -NearMiss)
        {
            return null;
        }

        // The heaps are chaotic and the game's own presses land a frame apart from these now and then, so the
        // answer must also win for other seeds with presses a frame late here and there.
        var jitter = ForgeRandom.For(_seed, index + 1000);
        var late = draft.Solution.Select(p => jitter.Chance(0.5) ? p with { At = p.At + LateBy } : p).ToList();
        var (lateWins, lateWorst) = Score(draft, late, SpareSeeds[..ProofSeeds.Length], Cadences, settled);
        if (lateWins != ProofSeeds.Length * Cadences.Length || lateWorst > -NearMiss)
        {
            return null;
        }

        // Smallest first, largest first and left to right as shown are played first: they refuse most candidates.
        var ruleWins = Enumerable.Repeat(-1, BrimfulRule.All.Count).ToArray();
        foreach (var key in new[] { "smallestFirst", "largestFirst", "leftToRight" })
        {
            ruleWins[IndexOf(key)] = RuleWins(draft, BrimfulRule.All[IndexOf(key)].Sequence(shown), stopAtWin: index >= FirstPuzzle);
        }

        if (index >= FirstPuzzle && ruleWins.Any(w => w > 0))
        {
            return null;
        }

        // Where the answer is to fill the well before the seal, emptying the buttons one after another in any
        // order must lose.
        var interleaved = candidate.Value.Steps != null && index >= FirstPuzzle;
        if (interleaved && BlockOrderWins(draft, stopAtWin: true) > 0)
        {
            return null;
        }

        // Where the answer waits for the seal, the same presses evenly spaced must lose for most seeds.
        var evenWins = -1;
        if (pause > 0f)
        {
            evenWins = Score(draft, Presses(answer, 0f), ProofSeeds, [1f]).Wins;
            if (evenWins * 2 >= ProofSeeds.Length)
            {
                return null;
            }
        }

        // The game's pool hands its balls out in whatever order earlier levels left them, and now and then a heap
        // settles a ball higher: the answer must also win, settled, over many more drop offsets and pool orders.
        // The tutorial's cup is fixed, so there is no other candidate to pick.
        if (index > 0)
        {
            var (stressWins, stressWorst) = Score(draft, draft.Solution, StressSeeds, Cadences, settled);
            if (stressWins != StressSeeds.Length * Cadences.Length || (_strict && stressWorst >= 0f))
            {
                return null;
            }
        }

        var bySize = Enumerable.Range(0, shown.Length).OrderBy(i => shown[i].Ball.Radius).ToArray();
        var tries = SampleSequences(shown, answer, bySize, rng);
        var fails = Failing(draft, tries, answer, MeasureSeeds);
        if (index < FirstNeckLesson && fails > 0)
        {
            return null;
        }

        if (index >= FirstNeckLesson && index < FirstPuzzle && ruleWins[IndexOf("largestFirst")] > 0)
        {
            return null;
        }

        var difficulty = (double)fails / tries.Count;

        // Every part of the container earns its place: without it the level is easier, or the answer no longer wins.
        var parts = new List<BrimfulPart>();
        foreach (var part in plan?.Parts ?? [])
        {
            var cut = BrimfulShapes.Cut(plan!.Build(part), brim, brim + Lip);
            var without = draft with { Container = plan.Flare > 0f ? BrimfulShapes.BrimAcross(cut) : cut };
            var still = Score(without, draft.Solution, MeasureSeeds, [1f]).Wins * 2 > MeasureSeeds.Length;
            var easier = (double)Failing(without, tries, answer, MeasureSeeds) / tries.Count;
            if (still && easier >= difficulty)
            {
                return null;
            }

            parts.Add(new BrimfulPart(part, still ? easier : BrimfulPart.Unsolvable));
        }

        // The other rules that go by ball size win or lose however the row is laid out; then the row is laid out
        // against the rules that read it.
        for (var r = 0; r < ruleWins.Length; r++)
        {
            if (BrimfulRule.All[r].BySize && ruleWins[r] < 0)
            {
                ruleWins[r] = RuleWins(draft, BrimfulRule.All[r].Sequence(shown), stopAtWin: index >= FirstPuzzle);
                if (index >= FirstPuzzle && ruleWins[r] > 0)
                {
                    return null;
                }
            }
        }

        var (laidOut, rules) = Arrange(draft, ruleWins, refuse: index >= FirstPuzzle);
        if (laidOut == null)
        {
            return null;
        }

        var blockWins = interleaved ? 0 : BlockOrderWins(laidOut, stopAtWin: false);
        return laidOut with { Difficulty = difficulty, SampledOrders = tries.Count, FailingOrders = fails, Plain = rules, Parts = parts, EvenWins = evenWins, BlockOrders = blockWins };
    }

    /// <summary>
    /// The answer where the fillers go in several times: each step's count of fillers is found by playing (the
    /// others at their estimates, earlier steps as found): of the counts that win every probe, the third highest,
    /// so the chamber is nearly full without the drain running.
    /// </summary>
    private int[]? FillAndCap(BrimfulLevel probe, Candidate c)
    {
        var json = BrimfulLevelAsset.Write(probe);
        var fills = (int[])c.Fills!.Clone();
        var total = c.Buttons[0].Count;
        // All the fillers at once must run out of the drain, whatever the drop offsets.
        var all = Presses(Expand(c.Buttons, c.Intended.Contains(0) ? c.Intended : [0, .. c.Intended]), c.Pause);
        if (ProofSeeds.Any(s => _sim.Run(json, all, s, 1f).Outcome != BrimfulOutcome.Spilled))
        {
            return null;
        }

        for (var f = 0; f < fills.Length; f++)
        {
            var good = new List<int>();
            var estimate = c.Fills![f];
            for (var k = Math.Max(1, estimate - 3); k <= estimate + 3; k++)
            {
                fills[f] = k;
                if (fills.Sum() >= total)
                {
                    break;
                }

                var presses = Presses(FillSequence(c, fills), c.Pause);
                var won = MeasureSeeds.All(s => _sim.Run(json, presses, s, 1f).Outcome == BrimfulOutcome.Solved);
                if (won)
                {
                    good.Add(k);
                }
            }

            if (good.Count == 0)
            {
                return null;
            }

            fills[f] = good[Math.Max(0, good.Count - 3)];
        }

        return FillSequence(c, fills);
    }

    private static int[] FillSequence(Candidate c, int[] fills)
    {
        var seq = new List<int>();
        var f = 0;
        foreach (var b in c.Steps!)
        {
            var count = b != 0 ? c.Buttons[b].Count : f < fills.Length ? fills[f] : c.Buttons[0].Count - fills.Sum();
            f += b == 0 ? 1 : 0;
            seq.AddRange(Enumerable.Repeat(b, count));
        }

        return [.. seq];
    }

    /// <summary>Each button once, in the order the sequence first presses it.</summary>
    private static int[] FirstSeen(int[] sequence, int buttons)
    {
        var order = sequence.Distinct().ToList();
        order.AddRange(Enumerable.Range(0, buttons).Where(b => !order.Contains(b)));
        return [.. order];
    }

    /// <summary>Every press of the buttons, emptying them one after another in <paramref name="order"/>.</summary>
    private static int[] Expand(IReadOnlyList<BrimfulButtonPlan> buttons, IReadOnlyList<int> order) =>
        [.. order.SelectMany(b => Enumerable.Repeat(b, buttons[b].Count))];

    /// <summary>Presses of <paramref name="sequence"/>, <see cref="Interval"/> apart, the second one <paramref name="pause"/> after the first when it is set.</summary>
    public static List<BrimfulPress> Presses(IReadOnlyList<int> sequence, float pause)
    {
        var presses = new List<BrimfulPress>(sequence.Count);
        var t = FirstPress;
        foreach (var b in sequence)
        {
            presses.Add(new BrimfulPress(b, MathF.Round(t * 100f) / 100f));
            t += presses.Count == 1 && pause > 0f ? pause : Interval;
        }

        return presses;
    }

    /// <summary>
    /// How many orders of emptying the buttons one after another win at least one of the proof seeds (at the
    /// stored press times); with <paramref name="stopAtWin"/>, 1 as soon as one does.
    /// </summary>
    private int BlockOrderWins(BrimfulLevel level, bool stopAtWin)
    {
        var json = BrimfulLevelAsset.Write(level);
        var winning = 0;
        foreach (var order in Permutations(level.Buttons.Count))
        {
            var presses = Expand(level.Buttons, order).Select((b, i) => new BrimfulPress(b, level.Solution[i].At)).ToList();
            if (ProofSeeds.Any(s => _sim.Run(json, presses, s, 1f).Outcome == BrimfulOutcome.Solved))
            {
                winning++;
                if (stopAtWin)
                {
                    return winning;
                }
            }
        }

        return winning;
    }

    /// <summary>
    /// The order the buttons are shown in, and where each ends up: from the warm-up's neck lessons on, neither the
    /// answer nor the order by size reads left to right.
    /// </summary>
    private static (BrimfulButtonPlan[] Shown, int[] ToShown) Display(BrimfulButtonPlan[] buttons, int[] intended, bool shuffle, ForgeRandom rng)
    {
        var display = Enumerable.Range(0, buttons.Length).ToArray();
        var ascending = Enumerable.Range(0, buttons.Length).ToArray();
        for (var tries = 0; tries < 40 && shuffle; tries++)
        {
            rng.Shuffle(display);
            var plainOrder = SameOrder(display, ascending) || SameOrder(display, [.. ascending.Reverse()]);
            if (!SameOrder(display, intended) && (!plainOrder || buttons.Length < 3))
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

        return (shown, toShown);
    }

    /// <summary>
    /// Lays the row out so that no rule reading it (either way, a button at a time or one ball from each in turn)
    /// wins: the shown row if it already holds, else the first other arrangement that does. Every ball drops at
    /// the same point whichever button made it, and only the buttons' balls and counts move (their bodies stay
    /// put), so a new row plays every heap as the old one. Without <paramref name="refuse"/> the row stays and
    /// the rules are only measured.
    /// </summary>
    private (BrimfulLevel? Level, BrimfulPlainRules Plain) Arrange(BrimfulLevel draft, int[] measured, bool refuse)
    {
        var n = draft.Buttons.Count;
        var identity = Enumerable.Range(0, n).ToArray();
        var others = Permutations(n).Where(p => !SameOrder(p, identity)).ToList();
        // A stream of its own, so trying rows draws nothing from the level's choices.
        ForgeRandom.For(_seed, draft.Index + 2000).Shuffle(others);

        // Whether pressing a sequence (in the draft's own buttons) loses every attempt; rows that share one play it once.
        var lost = new Dictionary<string, bool>();
        for (var r = 0; r < measured.Length; r++)
        {
            if (!BrimfulRule.All[r].BySize && measured[r] >= 0)
            {
                lost[string.Join(',', BrimfulRule.All[r].Sequence(draft.Buttons))] = measured[r] == 0;
            }
        }

        foreach (var place in refuse ? [identity, .. others] : new List<int[]> { identity })
        {
            var level = Rearranged(draft, place);
            var wins = (int[])measured.Clone();
            var holds = true;
            for (var r = 0; r < wins.Length && holds; r++)
            {
                var rule = BrimfulRule.All[r];
                if (rule.BySize)
                {
                    continue;
                }

                var sequence = rule.Sequence(level.Buttons);
                if (!refuse)
                {
                    wins[r] = wins[r] >= 0 ? wins[r] : RuleWins(level, sequence, stopAtWin: false);
                    continue;
                }

                var inDraft = sequence.Select(b => Array.IndexOf(place, b)).ToArray();
                var key = string.Join(',', inDraft);
                if (!lost.TryGetValue(key, out var loses))
                {
                    loses = RuleWins(draft, inDraft, stopAtWin: true) == 0;
                    lost[key] = loses;
                }

                // Played to the end only when it lost, so a rule that holds lost all its attempts.
                wins[r] = 0;
                holds = loses;
            }

            if (holds)
            {
                return (level, new BrimfulPlainRules(wins));
            }
        }

        return (null, BrimfulPlainRules.None);
    }

    /// <summary>The level with button k moved to <paramref name="place"/>[k] and the presses following it.</summary>
    private static BrimfulLevel Rearranged(BrimfulLevel level, int[] place)
    {
        var buttons = new BrimfulButtonPlan[place.Length];
        for (var k = 0; k < place.Length; k++)
        {
            buttons[place[k]] = level.Buttons[k];
        }

        return level with { Buttons = buttons, Solution = [.. level.Solution.Select(p => p with { Button = place[p.Button] })] };
    }

    /// <summary>
    /// Attempts out of every proof seed and cadence that pressing <paramref name="sequence"/> at the stored
    /// solution's times wins; with <paramref name="stopAtWin"/>, 1 as soon as one does, and then (unless the
    /// search has been eased) a win over further seeds counts too, since a rule that wins now and then will win
    /// for some player.
    /// </summary>
    private int RuleWins(BrimfulLevel level, int[] sequence, bool stopAtWin)
    {
        if (sequence.SequenceEqual(level.Solution.Select(p => p.Button)))
        {
            return ProofSeeds.Length * Cadences.Length;
        }

        var presses = sequence.Select((b, i) => new BrimfulPress(b, level.Solution[i].At)).ToList();
        var json = BrimfulLevelAsset.Write(level);
        var wins = 0;
        foreach (var c in Cadences)
        {
            foreach (var s in ProofSeeds)
            {
                if (_sim.Run(json, presses, s, c).Outcome == BrimfulOutcome.Solved)
                {
                    wins++;
                    if (stopAtWin)
                    {
                        return wins;
                    }
                }
            }
        }

        if (stopAtWin && _strict)
        {
            foreach (var s in StressSeeds[..RuleSeeds])
            {
                if (_sim.Run(json, presses, s, 1f).Outcome == BrimfulOutcome.Solved)
                {
                    return 1;
                }
            }
        }

        return wins;
    }

    private static int IndexOf(string ruleKey)
    {
        for (var r = 0; r < BrimfulRule.All.Count; r++)
        {
            if (BrimfulRule.All[r].Key == ruleKey)
            {
                return r;
            }
        }

        throw new ArgumentException($"no plain rule {ruleKey}", nameof(ruleKey));
    }

    /// <summary>How many of <paramref name="tries"/> (button sequences, pressed at the answer's times) lose for most of <paramref name="seeds"/>.</summary>
    private int Failing(BrimfulLevel level, List<int[]> tries, int[] answer, int[] seeds)
    {
        var fails = 0;
        foreach (var sequence in tries)
        {
            var presses = sequence.Select((b, i) => new BrimfulPress(b, level.Solution[i].At)).ToList();
            var lost = SameOrder(sequence, answer) ? 0 : seeds.Length - Score(level, presses, seeds, [1f]).Wins;
            fails += lost * 2 > seeds.Length ? 1 : 0;
        }

        return fails;
    }

    /// <summary>With this many presses of the answer moved, the measures see how exact the answer must be.</summary>
    public const int SampledMoves = 6;

    /// <summary>
    /// The sequences the difficulty is measured on: every order of emptying the buttons one after another (with
    /// four buttons, the answer's, left to right, smallest and largest first and a random sample of the rest),
    /// and the answer with one press moved elsewhere, a few times at random.
    /// </summary>
    private static List<int[]> SampleSequences(BrimfulButtonPlan[] buttons, int[] answer, int[] bySize, ForgeRandom rng)
    {
        var n = buttons.Length;
        var all = Permutations(n);
        var orders = all;
        if (all.Count > SampledOrders)
        {
            orders = [FirstSeen(answer, n)];
            foreach (var order in new[] { Enumerable.Range(0, n).ToArray(), bySize, [.. bySize.Reverse()] })
            {
                if (!orders.Any(o => SameOrder(o, order)))
                {
                    orders.Add(order);
                }
            }

            var rest = all.Where(o => !orders.Any(p => SameOrder(o, p))).ToList();
            rng.Shuffle(rest);
            orders.AddRange(rest.Take(SampledOrders - orders.Count));
        }

        var tries = orders.Select(o => Expand(buttons, o)).ToList();
        for (var attempt = 0; attempt < SampledMoves * 4 && tries.Count < orders.Count + SampledMoves; attempt++)
        {
            var from = rng.Next(0, answer.Length);
            var to = rng.Next(0, answer.Length);
            var moved = answer.ToList();
            moved.RemoveAt(from);
            moved.Insert(to, answer[from]);
            if (!moved.SequenceEqual(answer) && !tries.Any(t => t.SequenceEqual(moved)))
            {
                tries.Add([.. moved]);
            }
        }

        return tries;
    }

    private static Candidate? SampleFill(int index, ForgeRandom rng)
    {
        if (index == 0)
        {
            return new Candidate(null, BrimfulShapes.Cup(2.4f, 3.5f), [new BrimfulButtonPlan(BrimfulBall.Medium, 3)], [0], 0.3f);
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
        return new Candidate(null, tall, buttons, [.. Enumerable.Range(0, count)], 0.3f);
    }

    /// <summary>Two chambers, two sizes: the small balls must go down before a big one plugs the neck.</summary>
    private static Candidate? SampleNeckLesson(ForgeRandom rng)
    {
        var sizes = PickSizes(2, rng);
        var buttons = new[] { new BrimfulButtonPlan(sizes[0], rng.Next(3, 7)), new BrimfulButtonPlan(sizes[1], rng.Next(2, 4)) };
        return Stack(buttons, [0, 1], [], "flask", 0f, null, false, 0.35f, rng);
    }

    /// <summary>The decades whose answers fill a chamber, cap its neck and go on with the same balls.</summary>
    private static bool IsCap(int idea) => idea is 2 or 4 or 5 or 6 or 7 or 8;

    private static readonly int[] MixedIdeas = [2, 4, 5, 6, 8, 2, 4, 5, 6, 8, 1, 3, 7];

    private static Candidate? SamplePuzzle(int decade, int step, ForgeRandom rng, bool relax, bool stackOnly)
    {
        var idea = decade == 9 ? MixedIdeas[rng.Next(0, MixedIdeas.Length)] : decade;
        return IsCap(idea) && !stackOnly ? SampleCap(idea, decade, step, rng, relax) : SampleStack(idea, decade, step, rng, relax);
    }

    /// <summary>
    /// A chamber with a drain (a gap in its wall just under its top) below a neck that a bigger ball caps. The
    /// smallest balls must fill the chamber up to the drain, then the cap goes in, then the rest of the small
    /// balls heap above it: all of them first and they run out of the drain; the cap first and the chamber stays
    /// empty, so the heap rises over the brim. Emptying the buttons one after another, in any order, loses.
    /// With a hole in the floor a sealing ball goes first; with two caps the small balls go in three times.
    /// </summary>
    private static Candidate? SampleCap(int idea, int decade, int step, ForgeRandom rng, bool relax)
    {
        // A top over the cap is met first at full size: the decade's opener is the cap levels' usual.
        var teach = step == 0 && idea != 7;
        var caps = idea == 6 ? 2 : 1;
        var leakers = idea == 5 ? 2 : 1;
        var sealed_ = idea == 5 || (!teach && idea is not (6 or 7) && rng.Chance(0.6)) || (idea == 6 && step >= 5 && rng.Chance(0.5));
        var tops = idea == 7 ? 1 : !teach && caps == 1 && leakers == 1 && rng.Chance(0.35) ? 1 : 0;
        var buttonCount = leakers + (sealed_ ? 1 : 0) + caps + tops;
        if (buttonCount > 4)
        {
            return null;
        }

        var sizes = PickSizes(buttonCount, rng);
        var leak = sizes[leakers - 1];
        if (leakers == 2)
        {
            // The bigger leaking size fills the chamber (a bigger share of it per press); the smaller goes in
            // after the seal.
            (sizes[0], sizes[1]) = (sizes[1], sizes[0]);
        }

        var filler = 0;
        var seal = sealed_ ? leakers : -1;
        var first = leakers + (sealed_ ? 1 : 0);
        if (sealed_ && HoleWidth(leak, sizes[seal]) == null)
        {
            return null;
        }

        // Chamber 0 takes the leaking sizes (and the seal); each cap is held by the neck above its chamber. A
        // top size, when there is one, shares the mouth with the last cap.
        var chambers = caps + 1;
        var widths = new List<float>();
        var heights = new List<float>();
        var necks = new List<float>();
        var counts = new int[buttonCount];
        var fills = new int[caps];
        var fArea = MathF.PI * sizes[filler].Radius * sizes[filler].Radius;
        var gap = (4.8f * sizes[filler].Radius) + (2f * BrimfulShapes.Half);
        for (var k = 0; k < chambers; k++)
        {
            var members = k == 0 ? Enumerable.Range(0, first).ToList() : [first + k - 1];
            var rmax = members.Max(i => sizes[i].Radius);
            var width = MathF.Max(rmax * 2.6f, (k < caps ? 0.9f : 1.2f) + (rng.Next(0, 5) * 0.1f));
            widths.Add(width);
            if (k < caps)
            {
                // The drain sits a random height up the chamber; the fillers that heap up just short of it go in
                // before the cap (the chamber's other balls, the seal or the cap below, take room too).
                // With two leaking sizes and the seal beside the fillers, the chamber stands taller.
                var below = MathF.Max((2f * rmax) + 0.1f, (leakers == 2 && k == 0 ? 0.8f : 0.4f) + (rng.Next(0, 6) * 0.1f));
                var room = (below + BrimfulShapes.Half + sizes[filler].Radius) * width * 0.8f;
                if (k == 0)
                {
                    for (var i = 1; i < first; i++)
                    {
                        counts[i] = i == seal ? (teach || rng.Chance(0.7) ? 1 : 2) : rng.Next(2, 5);
                        room -= counts[i] * MathF.PI * sizes[i].Radius * sizes[i].Radius;
                    }
                }
                else
                {
                    room -= counts[first + k - 1] * MathF.PI * sizes[first + k - 1].Radius * sizes[first + k - 1].Radius;
                }

                fills[k] = (int)(room / fArea) - 1;
                if (fills[k] < 2)
                {
                    return null;
                }

                heights.Add(below + gap + 0.1f);
                var cap = first + k;
                counts[cap] = rng.Next(teach ? 1 : 2, teach ? 3 : 4);
                var passMax = members.Max(i => sizes[i].Radius) * 2f;
                necks.Add(MathF.Max(passMax + 0.04f, (sizes[cap].Radius * 2f) - 0.07f));
                if (necks[^1] >= sizes[cap].Radius * 2f)
                {
                    return null;
                }
            }
            else
            {
                heights.Add(6f);
            }
        }

        for (var i = first + caps; i < buttonCount; i++)
        {
            counts[i] = rng.Next(2, 5);
        }

        var flare = idea == 4 || (idea >= 8 && rng.Chance(0.3)) ? (idea == 4 ? 0.06f : 0.15f) + (rng.Next(0, 3) * (idea == 4 ? 0.03f : 0.05f)) : 0f;
        if (idea == 4)
        {
            // A mouth that leans out holds more over the cap, so it starts narrow.
            widths[^1] = MathF.Max(sizes[first + caps - 1].Radius * 2.6f, widths[^1] - 0.4f);
        }

        // The last fillers heap over the last cap, enough of them that all the fillers at once surely run out of
        // the drain; and the fillers below the caps take enough room that, left above them, they heap over the brim.
        var rest = rng.Next(5, teach ? 7 : 9) + (step / 5);
        var margin = (teach ? 0.35f : step == 5 ? 0.28f : idea == 8 ? 0.15f : 0.2f) + (relax ? 0.1f : 0f);
        if (fills.Sum() * fArea / (0.8f * (widths[^1] + (3f * flare))) < margin + 0.4f)
        {
            return null;
        }

        counts[filler] = fills.Sum() + rest;
        var buttons = Enumerable.Range(0, buttonCount).Select(i => new BrimfulButtonPlan(sizes[i], counts[i])).ToArray();
        if (counts.Sum() > 36)
        {
            return null;
        }

        var hole = sealed_ ? HoleWidth(leak, sizes[seal])!.Value : 0f;
        var holeX = sealed_ && rng.Chance(0.3) ? (rng.Chance(0.5) ? -1f : 1f) * ((widths[0] / 2f) - (hole / 2f) - 0.12f) : 0f;
        var shape = flare > 0f ? "funnel" : caps == 2 ? "two drains" : sealed_ ? "drain+hole" : "drain";
        var plan = new BrimfulStackPlan(shape, widths, heights, necks, 0f, hole, holeX, null, [.. Enumerable.Range(0, caps)], rng.Chance(0.5) ? -1 : 1, gap, flare);

        // The answer: the seal, the other leaking sizes, then for each cap the fillers below it and the cap, then
        // the last fillers and the tops.
        var steps = new List<int>();
        if (sealed_)
        {
            steps.Add(seal);
        }

        steps.AddRange(Enumerable.Range(1, leakers - 1));
        for (var k = 0; k < caps; k++)
        {
            steps.Add(filler);
            steps.Add(first + k);
        }

        steps.Add(filler);
        steps.AddRange(Enumerable.Range(first + caps, tops));
        return new Candidate(plan, null, buttons, [.. steps.Distinct()], margin, Steps: [.. steps], Fills: fills);
    }

    /// <summary>
    /// Chambers joined by necks over a floor with a hole. The smallest balls fall through the hole unless a
    /// bigger ball seals it first; every neck lets through the balls of the chambers below it and holds back
    /// bigger ones, so a big ball dropped too early plugs it. The answer is therefore neither smallest first
    /// nor largest first: the sealing ball, then the small ones, then upwards chamber by chamber. Four buttons,
    /// so that the orders a player might read off the row leave others to find.
    /// </summary>
    private static Candidate? SampleStack(int idea, int decade, int step, ForgeRandom rng, bool relax)
    {
        var teach = step == 0;
        const int buttonCount = 4;
        const int leakers = 1;

        // Which chambers share a size group: the plug decade puts two sizes in the top chamber.
        var shared = idea == 1 || (idea == 7 && rng.Chance(0.5));
        var margin = (teach ? 0.35f : step == 5 ? 0.28f : decade == 8 ? 0.15f : 0.2f) + (relax ? 0.1f : 0f);
        BrimfulBall[]? sizes = null;
        for (var tries = 0; tries < 20 && sizes == null; tries++)
        {
            var picked = PickSizes(buttonCount, rng);
            sizes = HoleWidth(picked[leakers - 1], picked[leakers]) != null ? picked : null;
        }

        if (sizes == null)
        {
            return null;
        }

        // Chamber groups: the leaking sizes and the sealing size at the bottom, then one size per chamber
        // (two in the top chamber when it is shared).
        var group = new int[buttonCount];
        for (var i = leakers + 1; i < buttonCount; i++)
        {
            group[i] = shared ? 1 : i - leakers;
        }

        var buttons = new BrimfulButtonPlan[buttonCount];
        for (var i = 0; i < buttonCount; i++)
        {
            var r = sizes[i].Radius;
            var count = i == leakers ? rng.Next(1, teach ? 2 : 4)
                : i < leakers ? (r < 0.2f ? rng.Next(4, 9) : rng.Next(3, 6))
                : rng.Next(2, teach ? 4 : 5) + (step / 5);
            buttons[i] = new BrimfulButtonPlan(sizes[i], count);
        }

        // The sealing ball first, then the leaking sizes, then upwards.
        int[] intended = [leakers, .. Enumerable.Range(0, leakers), .. Enumerable.Range(leakers + 1, buttonCount - leakers - 1)];
        var wait = idea == 7;
        var spawnX = wait ? (rng.Chance(0.5) ? -1f : 1f) * (0.35f + (rng.Next(0, 3) * 0.05f)) : 0f;
        var shape = wait ? "far hole" : rng.Chance(0.3) ? "side hole" : "plug";
        var c = Stack(buttons, group, [.. Enumerable.Range(0, leakers)], shape, spawnX, null, shape == "side hole" || wait, margin, rng);
        if (c is not { } made)
        {
            return null;
        }

        if (wait && made.Plan is { } p)
        {
            // The hole lies across the floor from the drop, so the sealing ball needs time to get there.
            made = made with { Plan = p with { HoleX = -MathF.Sign(spawnX) * MathF.Abs(p.HoleX) }, Pause = SealPause };
        }

        return made with { Intended = intended };
    }

    /// <summary>
    /// A stack of chambers sized to the balls of each group; with leaking sizes, the bottom chamber's floor has a
    /// hole that lets them through and holds the next size.
    /// </summary>
    private static Candidate? Stack(BrimfulButtonPlan[] buttons, int[] group, int[] leak, string shape, float spawnX, float? post, bool sideHole, float margin, ForgeRandom rng)
    {
        if (buttons.Sum(b => b.Count) > 36)
        {
            return null;
        }

        var stages = group.Max() + 1;
        var widths = new List<float>();
        var heights = new List<float>();
        var necks = new List<float>();
        for (var k = 0; k < stages; k++)
        {
            var members = Enumerable.Range(0, buttons.Length).Where(i => group[i] == k).ToList();
            var rmax = members.Max(i => buttons[i].Ball.Radius);
            var width = MathF.Max(rmax * 2.6f, 1.2f + (rng.Next(0, 8) * 0.15f));
            var area = members.Sum(i => buttons[i].Count * MathF.PI * buttons[i].Ball.Radius * buttons[i].Ball.Radius) / 0.72f;
            widths.Add(width);
            heights.Add(k == stages - 1 ? 6f : MathF.Max(area / width, (2f * rmax) + 0.1f));
            if (k + 1 < stages)
            {
                var passMax = rmax * 2f;
                var nextMin = Enumerable.Range(0, buttons.Length).Where(i => group[i] == k + 1).Min(i => buttons[i].Ball.Radius) * 2f;
                // As wide as still holds the next size back, so the balls meant to pass seldom wedge in it.
                necks.Add(MathF.Max(passMax + 0.04f, nextMin - 0.07f));
            }
        }

        var hole = 0f;
        var holeX = 0f;
        if (leak.Length > 0)
        {
            hole = HoleWidth(buttons[leak[^1]].Ball, buttons[leak[^1] + 1].Ball)!.Value;
            if (sideHole)
            {
                // Near one wall, so the sealing ball slides across the floor to reach it.
                holeX = (rng.Chance(0.5) ? -1f : 1f) * ((widths[0] / 2f) - (hole / 2f) - 0.12f);
            }
        }

        var plan = new BrimfulStackPlan(shape, widths, heights, necks, spawnX, hole, holeX, post);
        return new Candidate(plan, null, buttons, [.. Enumerable.Range(0, buttons.Length)], margin);
    }

    /// <summary>A hole that the leaking ball falls through cleanly and the sealing ball cannot; null when none fits.</summary>
    private static float? HoleWidth(BrimfulBall leak, BrimfulBall seal)
    {
        var low = (2f * leak.Radius) + 0.05f;
        var high = (2f * seal.Radius) - 0.05f;
        return low <= high ? (low + high) / 2f : null;
    }

    /// <summary><paramref name="n"/> different ball sizes at random, smallest first.</summary>
    private static BrimfulBall[] PickSizes(int n, ForgeRandom rng)
    {
        var sizes = BrimfulBall.All.ToList();
        while (sizes.Count > n)
        {
            sizes.RemoveAt(rng.Next(0, sizes.Count));
        }

        return [.. sizes];
    }

    /// <summary>
    /// A container and its buttons before the brim is set. <see cref="Intended"/> is the order the buttons are
    /// emptied in; where the answer goes back to a button, <see cref="Steps"/> are the buttons in the order they
    /// are pressed, button 0 (the fillers) several times, and <see cref="Fills"/> about how many fillers each of
    /// its steps but the last presses.
    /// </summary>
    private readonly record struct Candidate(BrimfulStackPlan? Plan, BrimfulContainer? Fill, BrimfulButtonPlan[] Buttons, int[] Intended, float Margin, float Pause = 0f, int[]? Steps = null, int[]? Fills = null);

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
        var all = ProofSeeds.Length * Cadences.Length;
        text.Append(CultureInfo.InvariantCulture, $"level {level.Index,2} {level.Idea,-14} {level.Container.Shape,-9} balls {level.BallCount,2} buttons {level.Buttons.Count}");
        text.Append(CultureInfo.InvariantCulture, $" difficulty {level.Difficulty:0.00} ({level.FailingOrders}/{level.SampledOrders} orders fail)");
        text.Append(CultureInfo.InvariantCulture, $" wins of {all}:");
        for (var r = 0; r < BrimfulRule.All.Count; r++)
        {
            text.Append(CultureInfo.InvariantCulture, $"{(r == 0 ? "" : ",")} {BrimfulRule.All[r].Name} {level.Plain.Wins[r]}");
        }

        text.Append(CultureInfo.InvariantCulture, $"; block orders winning {level.BlockOrders}; answer {BrimfulDocument.OrderText(level)}");
        if (level.EvenWins >= 0)
        {
            text.Append(CultureInfo.InvariantCulture, $"; evenly pressed wins {level.EvenWins} of {ProofSeeds.Length}");
        }

        foreach (var part in level.Parts)
        {
            text.Append(CultureInfo.InvariantCulture, $"; without {part.Name} {(part.DifficultyWithout < 0 ? "unsolvable" : part.DifficultyWithout.ToString("0.00", CultureInfo.InvariantCulture))}");
        }

        return text.ToString();
    }
}
