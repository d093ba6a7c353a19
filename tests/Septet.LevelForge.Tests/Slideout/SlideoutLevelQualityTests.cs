/*
 * Holds the committed levels to rules of quality and difficulty. The measured fixture supplies the
 * shortest solutions and the lists of needed obstacles, while the tests for traps, naive players,
 * random play and half turns call SlideoutAnalysis on the loaded boards. Many ranges are cut with
 * Take and Skip at the level indexes in SlideoutLevelPlan, so moving a First value there moves
 * what is tested here.
 */
using Septet.LevelForge.Slideout;

namespace Septet.LevelForge.Tests.Slideout;

/// <summary>What the committed set promises beyond being solvable: each rule here is one the generator enforces.</summary>
public class SlideoutLevelQualityTests : IClassFixture<CommittedSlideoutLevels>
{
    private readonly CommittedSlideoutLevels.Measured[] _levels;

    public SlideoutLevelQualityTests(CommittedSlideoutLevels committed)
    {
        _levels = committed.Levels;
    }

    [Fact]
    public void Every_stored_solution_is_a_proven_shortest_one()
    {
        foreach (var level in _levels)
        {
            // This comes first because the next check reads Difficulty, which is null when the
            // measurement gave no result. Proven is needed too, as a solution found is not by
            // itself known to be shortest.
            Assert.True(level.Difficulty != null && level.Proven, $"level {level.Index}: no proven shortest solution");
            // Only the lengths are compared, since a board can have several shortest solutions
            // that tap in different orders.
            Assert.True(level.Difficulty!.Shortest.Count == level.Board.Solution.Count, $"level {level.Index}: stored {level.Board.Solution.Count} taps, shortest {level.Difficulty.Shortest.Count}");
        }
    }

    [Fact]
    public void No_level_has_a_wall_a_saw_or_a_rotator_that_changes_nothing()
    {
        foreach (var level in _levels)
        {
            // TrueForAll holds on an empty list, so a level without walls, saws or rotators passes
            // the matching check.
            Assert.True(level.WallsNeeded.TrueForAll(n => n), $"level {level.Index}: a wall is scenery");
            Assert.True(level.SawsNeeded.TrueForAll(n => n), $"level {level.Index}: a saw is scenery");
            Assert.True(level.RotatorsNeeded.TrueForAll(n => n), $"level {level.Index}: a rotator is not needed");
        }
    }

    [Fact]
    public void Board_size_grows_in_small_steps()
    {
        for (var i = 1; i < _levels.Length; i++)
        {
            var (a, b) = (_levels[i - 1].Board, _levels[i].Board);
            // The cast forces a floating-point division. Going from 3 x 3 to 3 x 4 gives 12 / 9 =
            // 1.33, which is just allowed, while 3 x 3 to 4 x 4 gives 1.78 and fails.
            var ratio = b.Width * b.Height / (double)(a.Width * a.Height);
            Assert.True(ratio is >= 1 and <= (4 / 3.0) + 1e-9, $"level {i}: the board grows {ratio:0.00} times");
        }
    }

    [Fact]
    public void Each_idea_comes_in_on_an_easy_level_of_its_own_and_traps_are_set_from_the_first_tenth_on()
    {
        // Before the first knot, an Extra of zero and no rotators are both required.
        Assert.True(_levels.Take(SlideoutLevelPlan.FirstKnot).All(l => l.Difficulty!.Extra == 0 && l.Board.Rotators.Count == 0));
        Assert.True(_levels.Take(SlideoutLevelPlan.FirstRotator).All(l => l.Board.Rotators.Count == 0));
        Assert.True(_levels.Take(SlideoutLevelPlan.FirstSaw).All(l => l.Board.Saws.Count == 0));
        Assert.True(_levels.Take(SlideoutLevelPlan.FirstWall).All(l => l.Board.Walls.Count == 0));

        // The first part-way slide: one, on a sparse board with nothing else.
        var knot = _levels[SlideoutLevelPlan.FirstKnot];
        // Counted over the stored solution, so the level must be solved with exactly one part-way
        // slide, not merely allow one.
        Assert.Equal(1, SlideoutAnalysis.PartWaySlides(knot.Board, knot.Board.Solution));
        Assert.True(knot.Board.Tiles.Count <= 8, $"{knot.Board.Tiles.Count} tiles on the first knot level");

        // The first rotator comes alone, the first saw without a rotator, the first wall without a saw.
        var rotator = _levels[SlideoutLevelPlan.FirstRotator].Board;
        Assert.Single(rotator.Rotators);
        Assert.Empty(rotator.Walls);
        Assert.Empty(rotator.Saws);
        var saw = _levels[SlideoutLevelPlan.FirstSaw].Board;
        Assert.NotEmpty(saw.Saws);
        Assert.Empty(saw.Rotators);
        var wall = _levels[SlideoutLevelPlan.FirstWall].Board;
        Assert.NotEmpty(wall.Walls);
        Assert.Empty(wall.Saws);

        Assert.DoesNotContain(_levels.Take(SlideoutLevelPlan.FirstAsking), l => SlideoutAnalysis.HasTrap(l.Board, l.Board.Solution));
        var late = _levels.Skip(SlideoutLevelPlan.FirstAsking).ToList();
        // Doubling the count avoids rounding from an integer division: of 5 levels, 2 trapped
        // gives 4 and fails, 3 gives 6 and passes.
        var trapped = late.Count(l => SlideoutAnalysis.HasTrap(l.Board, l.Board.Solution));
        // Traps are sought, not forced: at least half the levels from the first tenth on carry one.
        Assert.True(trapped * 2 >= late.Count, $"only {trapped} of {late.Count} levels have a trap");
    }

    /// <summary>
    /// The levels from the first tenth on that some slide-first player still clears, as the set stands: on
    /// all the others every one of them loses.
    /// </summary>
    private static readonly int[] StillClearedBySlideFirst =
        [45, 48, 49, 50, 51, 52, 53, 54, 55, 56, 57, 58, 59, 60, 62, 63, 64, 65, 66, 67, 68, 69, 71, 72, 77, 81, 88];

    [Fact]
    public void From_the_first_tenth_on_no_naive_player_wins()
    {
        // Collects the levels in rising index order, the order in which the expected list is
        // written.
        var cleared = new List<int>();
        foreach (var level in _levels.Skip(SlideoutLevelPlan.FirstAsking))
        {
            // The first three results must be false on each level, but slideFirst may be true, so
            // it is recorded and compared as a whole after the loop.
            var (removals, freeFirst, turnFirst, slideFirst) = SlideoutAnalysis.Naive(level.Board);
            Assert.False(removals, $"level {level.Index}: removals alone clear it");
            Assert.False(freeFirst, $"level {level.Index}: free-first clears it");
            Assert.False(turnFirst, $"level {level.Index}: turn-first clears it");

            // Reading by rows from the top left or the bottom right, the plain slide-first players lose everywhere.
            Assert.False(SlideoutAnalysis.SlideFirstWins(level.Board, fromBottomRight: false), $"level {level.Index}: slide-first from the top left clears it");
            Assert.False(SlideoutAnalysis.SlideFirstWins(level.Board, fromBottomRight: true), $"level {level.Index}: slide-first from the bottom right clears it");
            Assert.False(SlideoutAnalysis.SlideFirstWins(level.Board, fromBottomRight: false, slideBeforeTurn: true), $"level {level.Index}: slide before turn from the top left clears it");
            Assert.False(SlideoutAnalysis.SlideFirstWins(level.Board, fromBottomRight: true, slideBeforeTurn: true), $"level {level.Index}: slide before turn from the bottom right clears it");
            if (slideFirst)
            {
                cleared.Add(level.Index);
            }
        }

        // The match is exact in both directions: a level that stops being cleared fails this just
        // as a newly cleared one does, so the list has to be updated whenever the set changes.
        Assert.Equal(StillClearedBySlideFirst, cleared);
    }

    [Fact]
    public void From_level_30_random_tapping_falls_into_a_trap_in_a_fifth_of_its_plays_or_more()
    {
        foreach (var level in _levels.Skip(SlideoutLevelPlan.FirstSnaring))
        {
            // The floor is the generator's own constant, so the test follows it if the generator
            // is made stricter or looser.
            var share = SlideoutAnalysis.RandomFailShare(level.Board);
            Assert.True(share >= SlideoutGenerator.RandomFailFloor, $"level {level.Index}: random play fails in only {share:P0} of its plays");
        }
    }

    [Fact]
    public void Half_turns_are_used_and_none_ever_sets_two_tiles_on_one_cell()
    {
        var halved = _levels.Where(l => SlideoutAnalysis.HalfTurns(l.Board, l.Board.Solution) > 0).ToList();
        // Guards the loop below as well, which would pass without checking anything if no level
        // made a half turn.
        Assert.True(halved.Count >= 5, $"only {halved.Count} levels make a half turn");
        foreach (var level in halved)
        {
            // Replayed tap by tap, no cell ever holds two tiles.
            var state = level.Board.Start();
            foreach (var tap in level.Board.Solution)
            {
                state.Tap(tap);
                // Tiles that have left are filtered out first, so only living ones are compared.
                // Three living tiles on two distinct cells would give 3 against 2 and fail.
                var cells = Enumerable.Range(0, state.TileCount).Where(state.IsAlive).Select(state.CellOf).ToList();
                Assert.Equal(cells.Count, cells.Distinct().Count());
            }
        }
    }
}
