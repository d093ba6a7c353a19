/*
 * Checks the Twistoff model, its solver and its simulated players, first on small hand-built
 * boards and then on the committed level documents. The hand-built tests drive TwistoffModel step
 * by step: Start gives a position, Targets a bit mask of holes that take a screw, and Move the
 * next position. The tests over committed levels parse the numbered JSON documents and either
 * rebuild the board to play it again or hold the stored measures against TwistoffPlan. A change to
 * the model, the players or their seeds can therefore make stored figures stale, and these tests
 * show it.
 */
using System.Text.Json.Nodes;
using Septet.LevelForge.Common;
using Septet.LevelForge.Twistoff;

namespace Septet.LevelForge.Tests.Twistoff;

/// <summary>
/// Holes are named by their index in the BoardDef hole list, and masks such as Targets and Pins use
/// bit 1UL &lt;&lt; index for that hole.
/// </summary>
public class TwistoffModelTests
{
    [Fact]
    public void The_lesson_is_won_in_three_moves_the_bar_hanging_after_the_first_and_falling_after_the_second()
    {
        var model = new TwistoffModel(TwistoffTutorial.Board());
        // The line includes the starting position, so three moves give four positions and line[k]
        // is the board after k moves.
        var line = TwistoffSolver.Play(model, TwistoffTutorial.Moves)!;
        Assert.Equal([0, 0, 1, 2], line.Select(p => p.GoneCount));
        // Piece 0 has left its starting pose but is not gone yet: it lost one screw and now hangs
        // from another, which is why it is no longer kinematic.
        Assert.NotEqual(0, line[1].Pieces[0].Pose);
        Assert.False(line[1].Pieces[0].Kinematic);
        Assert.True(line[1].Pieces[1].Kinematic, "the post is not touched by the bar's move");
        // The solver works from the board alone, so an equal count shows that it finds no shorter
        // way than the moves the lesson teaches.
        Assert.Equal(3, TwistoffSolver.Solve(model).Solution!.Count);
    }

    [Fact]
    public void A_hole_under_a_piece_without_a_hole_there_takes_no_screw_until_that_piece_has_gone()
    {
        // A bar on two screws on the lower layer with a free hole at its right end, under a post on the upper layer.
        var bar = new PieceDef([new(0, 0), new(1, 0), new(2, 0)], [new(0, 0), new(1, 0), new(2, 0)], 0, 0);
        // The post covers (2,0) and (2,1) but has a hole only at (2,1), so it blocks the board
        // hole at (2,0) even though the bar below has a hole there.
        var post = new PieceDef([new(2, 0), new(2, 1)], [new(2, 1)], 1, 1);
        // Hole indexes used below: 0 holds the post at (2,1), 1 and 4 hold the bar at (0,0) and
        // (1,0), 2 is the covered free hole at (2,0), and 3 is a free hole at (0,2) with no piece
        // over it.
        var board = new BoardDef(4, 3, [new(2, 1), new(0, 0), new(2, 0), new(0, 2), new(1, 0)], [HoleKind.Screw, HoleKind.Screw, HoleKind.None, HoleKind.None, HoleKind.Screw], [bar, post]);
        var model = new TwistoffModel(board);
        Assert.Null(model.StartFault);
        var start = model.Start();
        // Bit 2 must be clear because the post is in the way. Bit 3 is checked too, so that an
        // empty mask cannot pass.
        Assert.Equal(0UL, model.Targets(start) & (1UL << 2));
        Assert.NotEqual(0UL, model.Targets(start) & (1UL << 3));

        // The post falls once its only screw goes; then the bar's hole is free, and a screw put there pins the bar.
        var after = model.Move(start, 0, 3)!;
        Assert.True(after.Pieces[1].Gone);
        Assert.NotEqual(0UL, model.Targets(after) & (1UL << 2));
        // The screw that came from the post goes from hole 3 into hole 2, which adds a third pin
        // to the bar beside those in holes 1 and 4.
        var pinned = model.Move(after, 3, 2)!;
        Assert.Equal((1UL << 1) | (1UL << 2) | (1UL << 4), pinned.Pieces[0].Pins);
        // Three screws hold pieces at the start and each has to leave its hole, so no solution can
        // be shorter than three moves.
        Assert.Equal(3, TwistoffSolver.Solve(model).Solution!.Count);
    }

    [Fact]
    public void A_piece_on_one_screw_starts_hanging_at_rest_below_it_and_one_that_cannot_is_refused()
    {
        // A bar on one screw at its right end: it starts hanging straight down from that screw, not lying across.
        var bar = new PieceDef([new(1, 4), new(2, 4), new(3, 4)], [new(3, 4)], 0, 0);
        // Hole 0 is the screw at (3,4), the bar's right end. The other two cells reach left, so
        // the bar has to turn before it can rest.
        var model = new TwistoffModel(new BoardDef(5, 6, [new(3, 4), new(0, 0)], [HoleKind.Screw, HoleKind.None], [bar]));
        Assert.Null(model.StartFault);
        // A position stores only a pose index; the place and turn of the piece come from the
        // model's pose table.
        var pose = model.Pieces[0].Poses[model.Start().Pieces[0].Pose];
        // Lying across, the bar would sit to the left of the screw at the same height. Hanging, it
        // shares the screw's X, is more than half a unit lower and is turned 0 from straight down.
        Assert.Equal(model.HoleWorld[0].X, pose.Position.X, 0.01f);
        Assert.True(pose.Position.Y < model.HoleWorld[0].Y - 0.5f);
        Assert.Equal(0f, model.Pieces[0].FromDown(model.Start().Pieces[0].Pose, 0), 0.01f);

        // The same bar on the bottom row would hang below the board.
        var low = new PieceDef([new(1, 0), new(2, 0), new(3, 0)], [new(3, 0)], 0, 0);
        // The bar's far end is two cells from its screw, so hanging from row 0 would put it at row
        // -2. The model reports this as text in StartFault.
        Assert.Contains("off the board", new TwistoffModel(new BoardDef(5, 6, [new(3, 0), new(0, 5)], [HoleKind.Screw, HoleKind.None], [low])).StartFault);
    }

    [Fact]
    public void No_naive_strategy_wins_a_committed_level_from_the_first_tenth_on()
    {
        // Failures are gathered rather than asserted in the loop, so one run names all the levels
        // that need work.
        var failures = new List<string>();
        var wonEarly = new HashSet<NaiveStrategy>();
        foreach (var (n, doc) in Committed())
        {
            var model = new TwistoffModel(TwistoffAuthoring.ReadBoard(doc.ToJsonString()));
            var winners = TwistoffNaive.Winners(model);
            if (n < TwistoffPlan.NaiveLosesFrom)
            {
                wonEarly.UnionWith(winners);
            }
            else if (winners.Count > 0)
            {
                failures.Add($"{n}: {string.Join(", ", winners)} wins");
            }
        }

        // Each rule is a real player: it wins some of the first, easy levels.
        Assert.Equal(Enum.GetValues<NaiveStrategy>(), wonEarly.Order());
        Assert.Empty(failures);
    }

    [Fact]
    public void Random_play_calls_a_position_dead_only_where_the_whole_space_has_dead_ends()
    {
        var counted = 0;
        var found = 0;
        foreach (var (n, doc) in Committed())
        {
            // How deadEnds was counted decides what can be checked. Where it is not "all", the
            // dead ends come from random play, so that count and the stuck share must be zero
            // together or positive together.
            var m = doc["measures"]!;
            var deadEnds = m["deadEnds"]!.GetValue<int>();
            if (m["deadEndsCounted"]!.GetValue<string>() != "all")
            {
                Assert.True((deadEnds > 0) == (m["stuckShare"]!.GetValue<double>() > 0), $"{n}: {deadEnds} dead ends found by random play that gets stuck {m["stuckShare"]} of the time");
                continue;
            }

            var model = new TwistoffModel(TwistoffAuthoring.ReadBoard(doc.ToJsonString()));
            // The seed depends only on the level number, so the sample repeats and its share,
            // rounded to three decimals, must equal the stored one.
            var stuck = TwistoffPlayouts.Sample(model, TwistoffGenerator.StuckSeed(n));
            // This holds in one direction only: random play may miss a dead end that exists, but
            // it cannot get stuck where there is none.
            Assert.True(deadEnds > 0 || stuck.Stuck == 0, $"{n}: {stuck.Stuck} plays stuck on a board without dead ends");
            Assert.Equal(m["stuckShare"]!.GetValue<double>(), Math.Round(stuck.Share, 3));
            counted++;
            found += stuck.Stuck > 0 ? 1 : 0;
        }

        // Guards against an empty pass, where too few levels were counted whole or the samples
        // hardly met a dead end.
        Assert.True(counted >= 10 && found >= 5, $"{counted} levels counted whole, dead ends sampled on {found}");
    }

    [Fact]
    public void The_beginner_is_trapped_in_the_game_as_often_as_the_documents_say_where_it_is_nearest_the_floor()
    {
        // The levels with the least to spare are where a wrong figure would hide a level the beginner wins.
        var nearest = Committed()
            .Where(c => c.Level >= TwistoffPlan.NaiveLosesFrom)
            .SelectMany(c => new[] { false, true }.Select(careless =>
            {
                // Each level gives two entries, one per kind of player. They are sorted by trapped
                // share minus floor, so 30 of 40 plays against a floor of 0.7 leaves 0.05, and
                // only the four smallest margins are played again because playing the game is slow
                // work to repeat.
                var m = c.Doc["measures"]!;
                var who = careless ? "gameCareless" : "gameBeginner";
                return (c.Level, Careless: careless, Trapped: m[who + "Trapped"]!.GetValue<int>(), Plays: m[who + "Plays"]!.GetValue<int>());
            }))
            .OrderBy(c => ((double)c.Trapped / c.Plays) - TwistoffPlan.For(c.Level).TrappedFloor)
            .Take(4)
            .ToList();
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        foreach (var (level, careless, trapped, plays) in nearest)
        {
            // Close to the floor, the tool plays twice as many.
            Assert.Equal(2 * TwistoffRealBeginner.Plays, plays);
            // The replay must give the exact stored count, not a similar share, so the players
            // have to be repeatable for a given level and number of plays.
            Assert.Equal(trapped, TwistoffRealBeginner.Trapped(assets, $"levels/twistoff/{level}", level, plays, careless));
        }
    }

    /// <summary>
    /// Covers both ends of the measure: a player that is never trapped would fail on level 23, and
    /// one that is trapped everywhere would fail on level 2.
    /// </summary>
    [Fact]
    public void The_beginner_in_the_game_clears_an_easy_board_and_is_trapped_on_one_that_traps()
    {
        // Level 2 has no dead end at all; level 23 traps the beginner nearly every time.
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        foreach (var careless in new[] { false, true })
        {
            Assert.Equal(0, TwistoffRealBeginner.Trapped(assets, "levels/twistoff/2", 2, plays: 10, careless: careless));
            Assert.InRange(TwistoffRealBeginner.Trapped(assets, "levels/twistoff/23", 23, plays: 10, careless: careless), 5, 10);
        }
    }

    /// <summary>
    /// Yields levels lazily from 0 up to the first missing number, so a gap in the numbering hides
    /// the levels after it.
    /// </summary>
    private static IEnumerable<(int Level, JsonNode Doc)> Committed()
    {
        var root = ForgePaths.FindRepositoryRoot(AppContext.BaseDirectory)!;
        var folder = Path.Combine(root, ForgePaths.AuthoringFolder("twistoff"));
        for (var n = 0; File.Exists(Path.Combine(folder, $"{n}.json")); n++)
        {
            yield return (n, JsonNode.Parse(File.ReadAllText(Path.Combine(folder, $"{n}.json")))!);
        }
    }

    [Fact]
    public void Committed_levels_meet_their_measures()
    {
        var root = ForgePaths.FindRepositoryRoot(AppContext.BaseDirectory)!;
        var folder = Path.Combine(root, ForgePaths.AuthoringFolder("twistoff"));
        var failures = new List<string>();
        // Holds the text of the boards met so far, to find duplicates and to count distinct levels
        // at the end.
        var boards = new HashSet<string>(StringComparer.Ordinal);
        for (var n = 0; File.Exists(Path.Combine(folder, $"{n}.json")); n++)
        {
            var doc = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, $"{n}.json")))!;
            var m = doc["measures"]!;
            if (n >= TwistoffPlan.NaiveLosesFrom && m["naiveWins"]!.GetValue<bool>())
            {
                failures.Add($"{n}: the naive player wins");
            }

            if (n > 0 && m["idleSpareHoles"]!.GetValue<int>() > 0)
            {
                failures.Add($"{n}: a spare hole does nothing");
            }

            // An ad hole is a paid shortcut: it saves moves, or gets the player out of dead ends.
            var ad = m["movesWithAdHole"]!.GetValue<int>();
            var hasAd = doc["holes"]!.AsArray().Any(h => h!["kind"]!.GetValue<string>() == "Ads");
            // With 6 moves, an ad hole that still needs 6 fails unless adRescueShare is above 0;
            // one that needs 5 passes on the moves alone.
            if (hasAd && ad >= m["moves"]!.GetValue<int>() && m["adRescueShare"]!.GetValue<double>() <= 0)
            {
                failures.Add($"{n}: the ad hole helps nothing");
            }

            var plan = TwistoffPlan.For(n);
            // A planned ad hole may be left out only where it could not help: no move to save, no dead end to leave.
            if (n > 0 && (plan.Ad ? !hasAd && m["stuckShare"]!.GetValue<double>() > 0 : hasAd))
            {
                failures.Add($"{n}: {(hasAd ? "an ad hole where none is planned" : "no ad hole where one is planned")}");
            }

            // Stricter than the check above: rescue does not count here, and a negative figure
            // fails. With 6 moves only 0 to 5 pass.
            if (plan.Idea == "ad" && !(ad >= 0 && ad < m["moves"]!.GetValue<int>()))
            {
                failures.Add($"{n}: the lesson's ad hole saves no moves");
            }

            if (m["stuckShare"]!.GetValue<double>() < plan.StuckFloor)
            {
                failures.Add($"{n}: random play gets stuck {m["stuckShare"]} of the time, below {plan.StuckFloor}");
            }

            foreach (var who in new[] { "Beginner", "Careless" })
            {
                // The cast keeps the fraction, since whole-number division would turn 12 of 40
                // into 0 instead of 0.3.
                var trapped = (double)m[$"game{who}Trapped"]!.GetValue<int>() / m[$"game{who}Plays"]!.GetValue<int>();
                if (trapped < plan.TrappedFloor)
                {
                    failures.Add($"{n}: the {who.ToLowerInvariant()} player is trapped in the game {trapped:P0} of the time, below {plan.TrappedFloor:P0}");
                }
            }

            if (plan.WantsSwing && !m["swing"]!.GetValue<bool>())
            {
                failures.Add($"{n}: the solution needs no swing");
            }

            if (doc["solution"]!.AsArray().Count != m["moves"]!.GetValue<int>())
            {
                failures.Add($"{n}: the stored solution is not the shortest found");
            }

            // Add returns false for text already in the set. The comparison is on the JSON text,
            // so the same pieces listed in another order count as a different board.
            if (!boards.Add(doc["pieces"]!.ToJsonString() + doc["holes"]!.ToJsonString()))
            {
                failures.Add($"{n}: the same board as an earlier level");
            }
        }

        // The loop does nothing when the folder is empty, so a minimum number of distinct boards
        // is required.
        Assert.True(boards.Count >= 20, $"only {boards.Count} levels committed");
        Assert.Empty(failures);
    }
}
