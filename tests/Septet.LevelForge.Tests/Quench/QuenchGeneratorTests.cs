/*
 * Checks the committed levels as a set, and that the generator still produces them from its
 * default seed. The fixture supplies the levels, and tests take them by position, so level i must
 * sit at index i. Solutions are replayed through the rules and their length is compared with a
 * fresh solver run. Hints are parsed back into moves by ReadHint, played, applied to the board by
 * After, and the remaining position is solved again.
 */
using System.Text.RegularExpressions;
using Septet.LevelForge.Quench;

namespace Septet.LevelForge.Tests.Quench;

public partial class QuenchGeneratorTests : IClassFixture<GeneratedLevels>
{
    /// <summary>
    /// xUnit builds a new test object per test but shares the fixture within the class, so a test
    /// must not change these levels.
    /// </summary>
    private readonly IReadOnlyList<QuenchLevel> _levels;

    public QuenchGeneratorTests(GeneratedLevels generated)
    {
        _levels = generated.Levels;
    }

    [Fact]
    public void The_same_seed_gives_the_same_levels_and_another_seed_other_levels()
    {
        // The first 25 generated levels are compared with the committed documents as written text,
        // so a generator change that alters them fails here until the documents are written again.
        var again = new QuenchGenerator(new QuenchForge().DefaultSeed).Generate(25);
        var other = new QuenchGenerator(new QuenchForge().DefaultSeed + 1).Generate(25);

        var differing = 0;
        for (var i = 0; i < 25; i++)
        {
            Assert.Equal(QuenchAuthoring.Write(_levels[i]), QuenchAuthoring.Write(again[i]));
            if (QuenchAuthoring.Write(other[i]) != QuenchAuthoring.Write(_levels[i]))
            {
                differing++;
            }
        }

        // Up to five of the 25 may come out alike under both seeds.
        Assert.True(differing >= 20, $"only {differing} of 25 levels changed with the seed");
    }

    [Fact]
    public void Level_zero_is_the_lesson()
    {
        var tutorial = _levels[0];

        Assert.Equal([3, 2, 1], tutorial.Puzzle.Capacities);
        Assert.Equal(QuenchTutorial.Lesson, tutorial.Solution);
        Assert.False(tutorial.Puzzle.HasMachine);
    }

    [Fact]
    public void Difficulty_rises_with_breathers_and_reaches_long_puzzles()
    {
        Assert.Equal(QuenchGenerator.LevelCount, _levels.Count);
        Assert.Equal(2, _levels[1].Solution.Count);
        Assert.True(_levels[^1].Solution.Count >= 11, $"the last level takes only {_levels[^1].Solution.Count} moves");
        var breathers = 0;
        for (var i = 2; i < _levels.Count; i++)
        {
            // A breather is a level with a shorter solution than the one just before it. Counting
            // starts at level 2, so the lesson is not part of any comparison.
            breathers += _levels[i].Solution.Count < _levels[i - 1].Solution.Count ? 1 : 0;
            Assert.True(_levels[i].Puzzle.Count >= _levels[i - 1].Puzzle.Count, $"level {i} has fewer bottles than level {i - 1}");
        }

        // Dips on the way, yet every stretch of ten levels asks more than the one before it, or as much.
        Assert.True(breathers >= 8, $"only {breathers} breathers");
        // The first round compares levels 10-19 with 0-9. A last stretch of fewer than ten levels
        // is not compared.
        for (var start = 10; start + 10 <= _levels.Count; start += 10)
        {
            var before = _levels.Skip(start - 10).Take(10).Average(l => l.Solution.Count);
            var now = _levels.Skip(start).Take(10).Average(l => l.Solution.Count);
            Assert.True(now >= before, $"levels {start}-{start + 9} average {now} moves, fewer than the ten before");
        }

        Assert.Equal(3, _levels[1].Puzzle.Count);
        Assert.Equal(5, _levels[^1].Puzzle.Count);
        Assert.Contains(_levels, l => !l.Puzzle.HasMachine && l.Index > 0);
        Assert.Contains(_levels, l => l.Puzzle.TargetCount >= 3);
    }

    [Fact]
    public void No_two_levels_are_played_over_the_same_boards()
    {
        var keys = new HashSet<string>();
        foreach (var level in _levels)
        {
            // Add returns false for a key already in the set, so the failure names the later level
            // of a matching pair.
            Assert.True(keys.Add(level.Puzzle.SpaceKey()), $"level {level.Index} has the bottles and litres of an earlier level");
        }
    }

    [Fact]
    public void The_same_bottles_in_another_order_are_the_same_puzzle()
    {
        var a = new QuenchPuzzle([8, 5, 3], [8, 0, 0], [4, null, null], hasMachine: false);
        // Start and targets move along with their bottles: the 8 L goes from position 0 to 1 and
        // takes its 8 litres and its target of 4 with it.
        var b = new QuenchPuzzle([3, 8, 5], [0, 8, 0], [null, 4, null], hasMachine: false);
        var c = new QuenchPuzzle([3, 8, 5], [0, 8, 0], [null, 4, null], hasMachine: true);

        Assert.Equal(a.CanonicalKey(), b.CanonicalKey());
        Assert.NotEqual(b.CanonicalKey(), c.CanonicalKey());
    }

    [Fact]
    public void Levels_share_their_boards_when_bottles_and_litres_match_whatever_the_start_and_targets()
    {
        var a = new QuenchPuzzle([8, 5, 3], [8, 0, 0], [4, null, null], hasMachine: false);
        // The litres add up to 2 + 1 + 5 = 8, as in the first puzzle, though start and target
        // differ. The next puzzle holds 9 and must get another key.
        var sameLitres = new QuenchPuzzle([3, 8, 5], [2, 1, 5], [null, null, 1], hasMachine: false);
        var moreLitres = new QuenchPuzzle([8, 5, 3], [8, 1, 0], [4, null, null], hasMachine: false);
        var machine = new QuenchPuzzle([8, 5, 3], [0, 0, 0], [4, null, null], hasMachine: true);
        var machineElsewhere = new QuenchPuzzle([5, 3, 8], [5, 0, 2], [null, 1, null], hasMachine: true);

        Assert.Equal(a.SpaceKey(), sameLitres.SpaceKey());
        Assert.NotEqual(a.SpaceKey(), moreLitres.SpaceKey());
        Assert.NotEqual(a.SpaceKey(), machine.SpaceKey());

        // The machine adds water, so litres do not keep two machine levels apart.
        Assert.Equal(machine.SpaceKey(), machineElsewhere.SpaceKey());
    }

    [Fact]
    public void Every_stored_solution_is_shortest_and_wins_on_its_last_move()
    {
        foreach (var level in _levels)
        {
            var played = QuenchRules.Play(level.Puzzle, level.Solution);
            Assert.True(played.Completed, $"level {level.Index}: {played.Problem}");
            // Winning after exactly as many moves as are stored means no earlier pour already
            // ended the level. The solver run below then shows that no shorter way exists.
            Assert.Equal(level.Solution.Count, played.CompletedAfter);
            Assert.Equal(QuenchSolver.Solve(level.Puzzle)!.Count, level.Solution.Count);
        }
    }

    [Fact]
    public void Machine_levels_need_their_machine()
    {
        foreach (var level in _levels)
        {
            if (!level.Puzzle.HasMachine)
            {
                continue;
            }

            var dry = new QuenchPuzzle(level.Puzzle.Capacities, level.Puzzle.Start, level.Puzzle.Targets, hasMachine: false);
            var without = QuenchSolver.Solve(dry);
            // Null means the level cannot be completed without the machine. A dry solution is
            // allowed too, as long as it takes more moves.
            Assert.True(without == null || without.Count > level.Solution.Count, $"level {level.Index} is as short without its machine");
        }
    }

    [Fact]
    public void Every_hint_starts_the_player_on_a_shortest_solution()
    {
        foreach (var level in _levels)
        {
            var told = ReadHint(level.Puzzle, level.Hint);
            Assert.NotEmpty(told);
            Assert.Contains($"{level.Solution.Count} moves", level.Hint);

            // Following the hint must leave a position from which the rest is still shortest.
            var played = QuenchRules.Play(level.Puzzle, told);
            // This must hold before After is used, because After applies moves without checking
            // that they are legal.
            Assert.True(played.IllegalMove < 0, $"level {level.Index}: the hint asks for an impossible move");
            var rest = QuenchSolver.Solve(After(level.Puzzle, told));
            Assert.True(rest != null, $"level {level.Index}: the hint leads nowhere");
            // If a level takes 7 moves and the hint tells 2, the rest must take 5. The solver
            // needs at least one pour even from a board that already meets its targets, so a hint
            // may not tell the whole solution.
            Assert.Equal(level.Solution.Count, told.Count + rest.Count);
        }
    }

    [Fact]
    public void Bottles_of_a_level_can_be_told_apart_by_capacity()
    {
        foreach (var level in _levels)
        {
            // ReadHint depends on this too, since Bottle finds a bottle by its capacity alone.
            Assert.Equal(level.Puzzle.Count, level.Puzzle.Capacities.Distinct().Count());
        }
    }

    /// <summary>Turns the hint's words back into moves, the way a player would follow them.</summary>
    private static List<QuenchMove> ReadHint(QuenchPuzzle puzzle, string hint)
    {
        var moves = new List<QuenchMove>();
        // Holds the bottle last filled or poured into, which is what "it" refers to in the next
        // step. "Fill the 5 L bottle at the machine, then pour it into the 3 L bottle" becomes a
        // refill of the 5 L and a pour from the 5 L to the 3 L.
        var last = -1;
        foreach (Match step in HintStep().Matches(hint))
        {
            if (step.Groups["fill"].Success)
            {
                last = Bottle(puzzle, step.Groups["fill"].Value);
                moves.Add(QuenchMove.Refill(last));
                continue;
            }

            var from = step.Groups["from"].Value == "it" ? last : Bottle(puzzle, step.Groups["from"].Value);
            last = Bottle(puzzle, step.Groups["to"].Value);
            moves.Add(QuenchMove.Pour(from, last));
        }

        return moves;
    }

    private static int Bottle(QuenchPuzzle puzzle, string litres)
    {
        for (var i = 0; i < puzzle.Count; i++)
        {
            // The captured words look like "the 5 L", so the number is the second of the parts
            // split at spaces.
            if (puzzle.Capacities[i] == int.Parse(litres.Split(' ')[1]))
            {
                return i;
            }
        }

        throw new InvalidOperationException($"the hint names a bottle the level lacks: {litres}");
    }

    /// <summary>The puzzle as it stands after some moves, with the same targets and machine.</summary>
    private static QuenchPuzzle After(QuenchPuzzle puzzle, List<QuenchMove> moves)
    {
        // Works on a copy, because the puzzle belongs to the shared levels and later tests read
        // its start.
        var contents = puzzle.Start.ToArray();
        foreach (var move in moves)
        {
            if (move.IsRefill)
            {
                contents[move.To] = puzzle.Capacities[move.To];
                continue;
            }

            // A pour stops when the source is empty or the receiver full: a full 5 L poured into
            // an empty 3 L moves 3 and leaves 2.
            var amount = Math.Min(contents[move.From], puzzle.Capacities[move.To] - contents[move.To]);
            contents[move.From] -= amount;
            contents[move.To] += amount;
        }

        return new QuenchPuzzle(puzzle.Capacities, contents, puzzle.Targets, puzzle.HasMachine);
    }

    /// <summary>
    /// Must follow the wording of the hints. A phrase that fits neither form is skipped without an
    /// error and shows up only through the checks on the moves that were read.
    /// </summary>
    [GeneratedRegex(@"[Ff]ill (?<fill>the \d+ L) bottle at the machine|[Pp]our (?<from>it|the \d+ L) (?:bottle )?into (?<to>the \d+ L) bottle")]
    private static partial Regex HintStep();
}
