using System.Numerics;
using Septet.LevelForge.Common;

namespace Septet.LevelForge.Quench;

/// <summary>
/// Makes levels 1 to 99 from a seed: random bottles and starting contents are explored once, then
/// targets are chosen whose shortest solution has exactly the planned length. Each level draws from
/// its own random stream, and the boards of an earlier level (same bottles, same litres) are never
/// used again.
/// </summary>
public sealed class QuenchGenerator
{
    public const int LevelCount = 100;
    private const int MaxAttempts = 20000;

    private readonly ulong _seed;

    public QuenchGenerator(ulong seed)
    {
        _seed = seed;
    }

    public IReadOnlyList<QuenchLevel> Generate(int levelCount, IProgress<ForgeStep>? progress = null)
    {
        if (levelCount < 1 || levelCount > LevelCount)
        {
            throw new ArgumentOutOfRangeException(nameof(levelCount), $"1 to {LevelCount} levels, not {levelCount}");
        }

        var levels = new List<QuenchLevel>(levelCount) { Tutorial() };
        var seen = new HashSet<string>(StringComparer.Ordinal) { QuenchTutorial.Puzzle.SpaceKey() };
        progress?.Report(new ForgeStep(1, levelCount));
        for (var n = 1; n < levelCount; n++)
        {
            var level = GenerateLevel(n, QuenchLevelPlan.For(n), ForgeRandom.For(_seed, n), seen);
            seen.Add(level.Puzzle.SpaceKey());
            levels.Add(level);
            progress?.Report(new ForgeStep(n + 1, levelCount));
        }

        return levels;
    }

    private static QuenchLevel Tutorial()
    {
        var puzzle = QuenchTutorial.Puzzle;
        var shortest = QuenchSolver.Solve(puzzle);
        var lesson = QuenchTutorial.Lesson;
        var played = QuenchRules.Play(puzzle, lesson);
        if (shortest == null || shortest.Count != lesson.Count || !played.Completed || played.CompletedAfter != lesson.Count)
        {
            throw new InvalidOperationException("the tutorial's lesson is no longer a shortest solution of its level");
        }

        return new QuenchLevel(0, puzzle, lesson, QuenchHint.Describe(puzzle, lesson));
    }

    private static QuenchLevel GenerateLevel(int index, QuenchLevelPlan plan, ForgeRandom rng, HashSet<string> seen)
    {
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var capacities = DrawCapacities(plan, rng);
            var start = DrawStart(capacities, plan.Machine, rng);
            var open = new QuenchPuzzle(capacities, start, new int?[capacities.Length], plan.Machine);
            if (seen.Contains(open.SpaceKey()))
            {
                continue;
            }

            var graph = QuenchSolver.Explore(open);

            var choices = TargetChoices(graph, plan.Targets, plan.Moves);
            rng.Shuffle(choices);
            foreach (var targets in choices)
            {
                var puzzle = new QuenchPuzzle(capacities, start, targets, plan.Machine);
                var solution = QuenchSolver.Solve(puzzle)
                    ?? throw new InvalidOperationException($"level {index}: the solver lost a solution the exploration found");
                if (solution.Count != plan.Moves)
                {
                    throw new InvalidOperationException($"level {index}: exploration and solver disagree ({plan.Moves} vs {solution.Count})");
                }

                if ((plan.Machine && !MachineMatters(puzzle, plan.Moves)) || !Fits(puzzle, solution, plan, index))
                {
                    continue;
                }

                return new QuenchLevel(index, puzzle, solution, QuenchHint.Describe(puzzle, solution));
            }
        }

        throw new InvalidOperationException($"level {index}: no puzzle matching {plan} in {MaxAttempts} attempts");
    }

    /// <summary>
    /// What every level must be: from the first tenth on no naive player winning and random play mostly
    /// losing, the planned idea shown, every target asking something, a spare bottle only as a lure, no
    /// shortest solution that leans on the refill rule, and dead ends kept to a share. Cheapest tests first: most candidates fall at the naive players.
    /// </summary>
    private static bool Fits(QuenchPuzzle puzzle, IReadOnlyList<QuenchMove> solution, QuenchLevelPlan plan, int index)
    {
        var moves = solution.Count;
        if (index >= QuenchLevelPlan.NaiveFreeFrom
            && (QuenchNaive.AnyWins(puzzle, moves) || QuenchNaive.RandomShare(puzzle, moves) >= QuenchNaive.MaxRandomShare))
        {
            return false;
        }

        if ((plan.Idea == QuenchIdea.Scratch && !QuenchAnalysis.Scratch(puzzle, solution))
            || (plan.Idea == QuenchIdea.Decoy && !QuenchAnalysis.Decoy(puzzle, moves)))
        {
            return false;
        }

        if (QuenchAnalysis.IdleTargets(puzzle, moves) > 0 || QuenchAnalysis.IdleSpares(puzzle, moves) > 0)
        {
            return false;
        }

        var (dead, quirk) = QuenchAnalysis.Shape(puzzle, moves);
        return !quirk && dead <= QuenchLevelPlan.MaxDeadShare;
    }

    /// <summary>A machine level must need its machine: without it the puzzle is unsolvable or longer.</summary>
    private static bool MachineMatters(QuenchPuzzle puzzle, int moves)
    {
        var dry = new QuenchPuzzle(puzzle.Capacities, puzzle.Start, puzzle.Targets, hasMachine: false);
        var without = QuenchSolver.Solve(dry);
        return without == null || without.Count > moves;
    }

    /// <summary>Different capacities, so every bottle can be named by its size in hints.</summary>
    private static int[] DrawCapacities(QuenchLevelPlan plan, ForgeRandom rng)
    {
        var pool = new List<int>();
        for (var c = 1; c <= plan.MaxCapacity; c++)
        {
            pool.Add(c);
        }

        rng.Shuffle(pool);
        return [.. pool.GetRange(0, plan.Bottles)];
    }

    private static int[] DrawStart(int[] capacities, bool machine, ForgeRandom rng)
    {
        var start = new int[capacities.Length];
        while (true)
        {
            var water = 0;
            var room = 0;
            for (var i = 0; i < capacities.Length; i++)
            {
                start[i] = rng.Next(0, 10) switch
                {
                    < 4 => 0,
                    < 7 => capacities[i],
                    _ => rng.Next(0, capacities[i] + 1),
                };
                if (machine && rng.Chance(0.7))
                {
                    start[i] = 0;
                }

                water += start[i];
                room += capacities[i] - start[i];
            }

            // Machine levels start nearly dry so the machine is needed. Without a machine there
            // must be water to pour and somewhere for it to go.
            if (room > 0 && (machine || water > 0))
            {
                return start;
            }
        }
    }

    /// <summary>
    /// Every choice of <paramref name="count"/> targeted bottles and target amounts (at least 1 litre)
    /// whose shortest solution takes exactly <paramref name="moves"/> moves and that the start does not
    /// already show. The length of a choice is the fewest moves of any pour that ends in a state
    /// holding those amounts.
    /// </summary>
    private static List<int?[]> TargetChoices(QuenchExploration graph, int count, int moves)
    {
        var puzzle = graph.Puzzle;
        var n = puzzle.Count;
        var choices = new List<int?[]>();
        Span<int> contents = stackalloc int[n];
        Span<int> start = stackalloc int[n];
        graph.Contents(0, start);

        for (var mask = 1; mask < 1 << n; mask++)
        {
            if (BitOperations.PopCount((uint)mask) != count)
            {
                continue;
            }

            var shortest = new Dictionary<int, int>();
            for (var s = 0; s < graph.StateCount; s++)
            {
                var d = graph.PourDistance(s);
                if (d < 0)
                {
                    continue;
                }

                graph.Contents(s, contents);
                var key = Key(puzzle, mask, contents);
                if (!shortest.TryGetValue(key, out var best) || d < best)
                {
                    shortest[key] = d;
                }
            }

            var startKey = Key(puzzle, mask, start);
            foreach (var (key, d) in shortest)
            {
                if (d != moves || key == startKey)
                {
                    continue;
                }

                var targets = Targets(puzzle, mask, key);
                if (targets != null)
                {
                    choices.Add(targets);
                }
            }
        }

        // Dictionary order is an implementation detail; sort so the shuffle alone decides the pick.
        choices.Sort(CompareTargets);
        return choices;
    }

    private static int Key(QuenchPuzzle puzzle, int mask, ReadOnlySpan<int> contents)
    {
        var key = 0;
        for (var i = 0; i < puzzle.Count; i++)
        {
            if ((mask & (1 << i)) != 0)
            {
                key = (key * (QuenchPuzzle.MaxCapacity + 1)) + contents[i];
            }
        }

        return key;
    }

    /// <summary>The targets a key stands for, or null when one of them would be an empty bottle.</summary>
    private static int?[]? Targets(QuenchPuzzle puzzle, int mask, int key)
    {
        var targets = new int?[puzzle.Count];
        for (var i = puzzle.Count - 1; i >= 0; i--)
        {
            if ((mask & (1 << i)) == 0)
            {
                continue;
            }

            var amount = key % (QuenchPuzzle.MaxCapacity + 1);
            key /= QuenchPuzzle.MaxCapacity + 1;
            if (amount == 0)
            {
                return null;
            }

            targets[i] = amount;
        }

        return targets;
    }

    private static int CompareTargets(int?[] a, int?[] b)
    {
        for (var i = 0; i < a.Length; i++)
        {
            var c = (a[i] ?? -1).CompareTo(b[i] ?? -1);
            if (c != 0)
            {
                return c;
            }
        }

        return 0;
    }
}
