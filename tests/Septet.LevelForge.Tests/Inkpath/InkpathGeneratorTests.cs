/*
 * Checks the committed inkpath boards for clearance, size and colours, and the generator and
 * authoring format behind them. The committed boards come from the shared `InkpathBoards` fixture
 * and must not be changed by a test. The clearance measure is also tried on small hand-made boards
 * with known distances, so that its verdict on the committed ones means something.
 */
using Septet.LevelForge.Common;
using Septet.LevelForge.Inkpath;

namespace Septet.LevelForge.Tests.Inkpath;

public class InkpathGeneratorTests(InkpathBoards shipped) : IClassFixture<InkpathBoards>
{
    [Fact]
    public void Every_board_leaves_comfortable_room_around_its_paths()
    {
        // Failures are collected so that one run names every cramped level, not just the first.
        var failures = new List<string>();
        foreach (var board in shipped.Boards)
        {
            var room = InkpathClearance.Measure(board);
            if (room.Smallest < InkpathClearance.Comfortable)
            {
                failures.Add($"level {board.Index}: {room}");
            }
        }

        Assert.Empty(failures);
    }

    [Fact]
    public void The_clearance_measure_sees_paths_that_come_too_close()
    {
        // Two pairs in neighbouring columns are a cell apart; the same cells in one column would touch.
        InkpathPair Pair(int id, int col) => new(id, "#E63946", [new(col, 0), new(col, 1), new(col, 2), new(col + 1, 2)]);
        // The first path ends in cell (1, 2) and the second turns at (2, 2), so their nearest
        // points are one cell apart, measured between centre lines without taking off any stroke
        // width.
        var apart = new InkpathBoard(1, 5, 5, [], [Pair(0, 0), Pair(1, 2)]);
        Assert.Equal(InkpathBoard.CellSize, InkpathClearance.Measure(apart).BetweenPaths, 3);

        // The second path runs along row 1 and starts in (0, 1), a cell the first path also uses,
        // so the distance is exactly zero.
        var crossing = new InkpathBoard(1, 5, 5, [], [Pair(0, 0), new InkpathPair(1, "#219EBC", [new(0, 1), new(1, 1), new(2, 1), new(3, 1)])]);
        Assert.Equal(0f, InkpathClearance.Measure(crossing).BetweenPaths);

        // A wall across the path's column; the same wall one column over leaves the corridor's full room.
        var walled = new InkpathBoard(1, 5, 5, [new InkpathWall(new(0, 2), new(1, 2))], [Pair(0, 0)]);
        // The wall lies on the line between rows 1 and 2, which the path crosses in column 0. The
        // distance to its centre line is zero, and taking off the wall's radius makes the room
        // negative.
        Assert.True(InkpathClearance.Measure(walled).ToWalls < 0f);
        var beside = new InkpathBoard(1, 5, 5, [new InkpathWall(new(1, 0), new(1, 2))], [Pair(0, 0)]);
        // Column 0's centre line is half a cell from the wall at x = 1, and the turn into (1, 2)
        // passes half a cell beyond its end at (1, 2), so both give the same room.
        Assert.Equal((InkpathBoard.CellSize / 2f) - InkpathBoard.WallRadius, InkpathClearance.Measure(beside).ToWalls, 3);
    }

    [Fact]
    public void Every_board_fits_the_view_and_gives_each_pair_its_own_colour()
    {
        Assert.Equal(85, shipped.Boards.Count);
        Assert.Single(shipped.Boards[0].Pairs);
        Assert.Empty(shipped.Boards[0].Walls);
        foreach (var board in shipped.Boards)
        {
            var half = board.PanelHalfExtent;

            // Orthographic size 7 at 9:16 shows ±3.94 × ±7; the header and the bottom buttons take the rest.
            Assert.True(half.X <= 3.6f, $"level {board.Index} is too wide");
            // The limits are uneven around the view's middle: of the 7 units each way, 2.2 stay
            // free above the panel and 2 below.
            Assert.True(InkpathBoard.CentreY + half.Y <= 4.8f && InkpathBoard.CentreY - half.Y >= -5f, $"level {board.Index} is too tall");
            Assert.Equal(board.Pairs.Count, board.Pairs.Select(p => p.Color).Distinct().Count());
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_files_and_another_seed_other_boards()
    {
        var forge = new InkpathForge();
        // Eight levels are numbered 0 to 7, so level 7, compared below, is the last one made.
        var request = new ForgeRequest(forge.DefaultSeed, 8);
        var a = forge.Forge(request, new Progress<ForgeStep>());
        var b = forge.Forge(request, new Progress<ForgeStep>());
        // Compares paths and contents in sequence, so a change in file order fails as well.
        Assert.Equal(a.Select(f => (f.RelativePath, f.Content)), b.Select(f => (f.RelativePath, f.Content)));

        var other = forge.Forge(request with { Seed = forge.DefaultSeed + 1 }, new Progress<ForgeStep>());
        // The `levels/` prefix picks the built asset; the authoring document ends in
        // `authoring/inkpath/7.json`, and `Single` would throw if both matched.
        Assert.NotEqual(a.Single(f => f.RelativePath.EndsWith("levels/inkpath/7.json", StringComparison.Ordinal)).Content,
            other.Single(f => f.RelativePath.EndsWith("levels/inkpath/7.json", StringComparison.Ordinal)).Content);
    }

    [Fact]
    public void The_authoring_document_reads_back_and_refuses_a_path_that_does_not_follow_its_cells()
    {
        var board = shipped.Boards[40];
        var text = InkpathAuthoring.Write(board);
        var read = InkpathAuthoring.Read(text, "40.json");
        // Comparing the rewritten text covers everything the document holds without relying on how
        // boards compare for equality.
        Assert.Equal(InkpathAuthoring.Write(read), text);

        // Puts cell (9, 9) in front of every path, so `[[4, 1], …` becomes `[[9, 9], [4, 1], …`
        // and the first step is no longer between neighbours.
        var broken = text.Replace("\"path\": [[", "\"path\": [[9, 9], [", StringComparison.Ordinal);
        var error = Assert.Throws<FormatException>(() => InkpathAuthoring.Read(broken, "40.json"));
        Assert.Contains("40.json", error.Message, StringComparison.Ordinal);
        Assert.Throws<FormatException>(() => InkpathAuthoring.Read("{ \"level\": 1 }", "x.json"));

        // A wall runs along one grid line; a slanted one is refused.
        var first = board.Walls[0];
        // A straight wall has one coordinate equal at both ends; adding 1 to both of `to` breaks
        // that, as (2, 3)–(2, 5) becoming (2, 3)–(3, 6) shows.
        var slanted = text.Replace($"\"to\": [{first.To.X}, {first.To.Y}]", $"\"to\": [{first.To.X + 1}, {first.To.Y + 1}]", StringComparison.Ordinal);
        // Guards the test itself: if the writer's spacing changed, the replacement would find
        // nothing and an intact document would be read.
        Assert.NotEqual(text, slanted);
        Assert.Contains("grid line", Assert.Throws<FormatException>(() => InkpathAuthoring.Read(slanted, "40.json")).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_committed_sample_regenerates_exactly()
    {
        var root = ForgePaths.FindRepositoryRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("tests run outside the repository");
        var mode = Program.Modes.Single(m => m.Name == "inkpath");
        // Rebuilds 20 of the 85 levels and compares them with the repository.
        var result = ForgeRunner.Run(mode, new ForgeOptions { RepositoryRoot = root, Seed = mode.DefaultSeed, LevelCount = 20, Check = true });
        Assert.True(result.Ok, string.Join("\n", result.Differences));
    }
}
