using System.Text.Json.Nodes;
using Septet.LevelForge.Common;
using Septet.LevelForge.Twistoff;

namespace Septet.LevelForge.Tests.Twistoff;

public class TwistoffModelTests
{
    [Fact]
    public void The_lesson_is_won_in_three_moves_the_bar_hanging_after_the_first_and_falling_after_the_second()
    {
        var model = new TwistoffModel(TwistoffTutorial.Board());
        var line = TwistoffSolver.Play(model, TwistoffTutorial.Moves)!;
        Assert.Equal([0, 0, 1, 2], line.Select(p => p.GoneCount));
        Assert.NotEqual(0, line[1].Pieces[0].Pose);
        Assert.False(line[1].Pieces[0].Kinematic);
        Assert.True(line[1].Pieces[1].Kinematic, "the post is not touched by the bar's move");
        Assert.Equal(3, TwistoffSolver.Solve(model).Solution!.Count);
    }

    [Fact]
    public void A_hole_under_a_piece_without_a_hole_there_takes_no_screw_until_that_piece_has_gone()
    {
        // A bar on the lower layer with a free hole at its right end, under a plate on the upper layer.
        var bar = new PieceDef([new(0, 0), new(1, 0), new(2, 0)], [new(0, 0), new(2, 0)], 0, 0);
        var plate = new PieceDef([new(2, 0), new(3, 0), new(2, 1), new(3, 1)], [new(3, 1)], 1, 1);
        var board = new BoardDef(4, 3, [new(3, 1), new(0, 0), new(2, 0), new(0, 2)], [HoleKind.Screw, HoleKind.Screw, HoleKind.None, HoleKind.None], [bar, plate]);
        var model = new TwistoffModel(board);
        var start = model.Start();
        Assert.Equal(0UL, model.Targets(start) & (1UL << 2));
        Assert.NotEqual(0UL, model.Targets(start) & (1UL << 3));

        // The plate falls once its only screw goes; then the bar's hole is free, and a screw put there pins the bar.
        var after = model.Move(start, 0, 3)!;
        Assert.True(after.Pieces[1].Gone);
        Assert.NotEqual(0UL, model.Targets(after) & (1UL << 2));
        var pinned = model.Move(after, 3, 2)!;
        Assert.Equal((1UL << 1) | (1UL << 2), pinned.Pieces[0].Pins);
        Assert.Equal(2, TwistoffSolver.Solve(model).Solution!.Count);
    }

    [Fact]
    public void Committed_levels_meet_their_measures()
    {
        var root = ForgePaths.FindRepositoryRoot(AppContext.BaseDirectory)!;
        var folder = Path.Combine(root, ForgePaths.AuthoringFolder("twistoff"));
        var failures = new List<string>();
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

            var ad = m["movesWithAdHole"]!.GetValue<int>();
            if (ad >= 0 && ad >= m["moves"]!.GetValue<int>())
            {
                failures.Add($"{n}: the ad hole saves nothing");
            }

            if (doc["solution"]!.AsArray().Count != m["moves"]!.GetValue<int>())
            {
                failures.Add($"{n}: the stored solution is not the shortest found");
            }

            if (!boards.Add(doc["pieces"]!.ToJsonString() + doc["holes"]!.ToJsonString()))
            {
                failures.Add($"{n}: the same board as an earlier level");
            }
        }

        Assert.True(boards.Count >= 20, $"only {boards.Count} levels committed");
        Assert.Empty(failures);
    }
}
