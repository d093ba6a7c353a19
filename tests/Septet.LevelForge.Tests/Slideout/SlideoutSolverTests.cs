using Septet.LevelForge.Slideout;

namespace Septet.LevelForge.Tests.Slideout;

public class SlideoutSolverTests
{
    public static TheoryData<string, string[], SolveVerdict, int> HandBoards => new()
    {
        { "one tile facing out", ["..", ".>"], SolveVerdict.Solvable, 1 },
        { "two tiles facing each other", ["><"], SolveVerdict.Unsolvable, 0 },
        { "a pinwheel where every tap bumps", ["v<", ">^"], SolveVerdict.Unsolvable, 0 },
        { "a column that leaves top first", ["^", "^", "^"], SolveVerdict.Solvable, 3 },
        { "a wall behind the only way out", ["#<."], SolveVerdict.Unsolvable, 0 },
        { "a saw before the wall takes the tile", [">o#"], SolveVerdict.Solvable, 1 },
        { "without the saw the tile only reaches the wall", [">.#"], SolveVerdict.Unsolvable, 0 },
    };

    [Theory]
    [MemberData(nameof(HandBoards))]
    public void Verdicts_on_boards_known_by_hand(string name, string[] rows, SolveVerdict verdict, int steps)
    {
        var board = Boards.Layout(rows);

        var result = new SlideoutSolver().Solve(board);

        Assert.True(verdict == result.Verdict, name);
        Assert.Equal(steps, result.Steps.Count);
        if (verdict == SolveVerdict.Solvable)
        {
            Assert.Equal(0, Replay(board, result.Steps).Remaining);
        }
    }

    [Fact]
    public void A_slide_that_stops_short_opens_a_way_removals_alone_never_would()
    {
        // B (down) waits for A's cell, O (up) for P, A (right) for O, P (left) for B: no tile can leave
        // until one slides part-way (P to B, or A to O) and frees a cell.
        string[] rows =
        [
            "v..<",
            ">..^",
        ];
        var board = Boards.Layout(rows);

        var result = new SlideoutSolver().Solve(board);

        Assert.Equal(SolveVerdict.Solvable, result.Verdict);
        Assert.Equal(0, SlideoutGenerator.FreeShare(board));
        var state = board.Start();
        Assert.Equal(TapResult.Stopped, state.Tap(result.Steps[0]));
        foreach (var step in result.Steps.Skip(1))
        {
            state.Tap(step);
        }

        Assert.Equal(0, state.Remaining);
    }

    [Fact]
    public void The_shortest_search_finds_the_one_slide_that_opens_a_ring_and_proves_it()
    {
        // The same ring with a free tile beside it: no rotator anywhere, so only the ring can call for a
        // part-way slide, and the proof must see that one is needed (and that one is enough).
        string[] rows =
        [
            "v..<.",
            ">..^.",
            "....^",
        ];
        var board = Boards.Layout(rows);
        var shortest = new SlideoutShortest();

        var result = shortest.Solve(board);

        Assert.Equal(SolveVerdict.Solvable, result.Verdict);
        Assert.True(shortest.Proven);
        Assert.Equal(board.Tiles.Count + 1, result.Steps.Count);
        Assert.Equal(1, SlideoutShortest.LowerBound(board.Start()));
        Assert.Equal(0, Replay(board, result.Steps).Remaining);
    }

    public static TheoryData<string, string[], int> RingBounds => new()
    {
        { "no ring", ["^", "^"], 0 },
        { "a ring with a gap to slide into", ["v..<", ">..^"], 1 },
        { "two rings far apart", ["v..<.v..<", ">..^.>..^"], 2 },
        { "a pinwheel without a gap never opens", ["v<", ">^"], 1_000_000 },
        { "a tile whose way ends at a wall", [">#"], 1_000_000 },
    };

    [Theory]
    [MemberData(nameof(RingBounds))]
    public void Rings_of_free_tiles_raise_the_lower_bound_by_one_slide_each(string name, string[] rows, int bound)
    {
        Assert.True(bound == SlideoutShortest.LowerBound(Boards.Layout(rows).Start()), name);
    }

    public static TheoryData<string, string[], (int, int, int[])[], bool, bool, bool, bool> NaiveBoards => new()
    {
        // Name, board, rotators; then whether removals-only, free-first, turn-first and slide-first clear it.
        { "a column that leaves top first", ["^", "^", "^"], [], true, true, true, true },
        { "a ring that needs a part-way slide", ["v..<", ">..^"], [], false, false, false, true },
        { "a tile pointing at its hub", ["...", ".@<", "..."], [(1, 1, [Directions.Right])], false, true, true, true },
        { "a pinwheel where every tap bumps", ["v<", ">^"], [], false, false, false, false },
    };

    [Theory]
    [MemberData(nameof(NaiveBoards))]
    public void Naive_players_clear_only_what_asks_nothing_of_them(string name, string[] rows, (int, int, int[])[] rotators, bool removals, bool freeFirst, bool turnFirst, bool slideFirst)
    {
        var board = Boards.Layout(rows, rotators);

        Assert.True((removals, freeFirst, turnFirst, slideFirst) == SlideoutAnalysis.Naive(board), name);
    }

    public static TheoryData<string, string, bool> Snares => new()
    {
        // The snare's slide frees nothing, so the greedy reader takes the ring's slide instead.
        { "plain", "..v....", false },
        // A tile beside it waits for it: now its slide frees one, as the ring's do, and comes first.
        { "with a tile waiting for it", "..v<...", true },
    };

    [Theory]
    [MemberData(nameof(Snares))]
    public void A_snare_beats_the_slide_first_players_that_read_from_its_side_only(string name, string topRow, bool greedyLoses)
    {
        // A ring of four tiles (right half) opened by either of its part-way slides; the '>' left of it waits
        // for the ring behind an empty cell, with a hook of two tiles below. The 'v' on the top row, slid
        // part-way, lands on that empty cell and closes a pinwheel with the hook that never opens.
        string[] rows =
        [
            topRow,
            "...v..<",
            ".>.>..^",
            ".^<....",
        ];
        var board = Boards.Layout(rows);
        var trapped = board.Start();
        trapped.Tap(new Cell(2, 3));

        Assert.Equal(SolveVerdict.Solvable, new SlideoutSolver().Solve(board).Verdict);
        Assert.True(SlideoutDeadlock.Doomed(trapped));
        Assert.Equal(SolveVerdict.Unsolvable, new SlideoutSolver().Solve(trapped).Verdict);
        Assert.False(SlideoutAnalysis.SlideFirstWins(board, fromBottomRight: false));
        Assert.True(SlideoutAnalysis.SlideFirstWins(board, fromBottomRight: true));

        // Only the readers that start on the top row meet the snare's tile first.
        foreach (var (order, slideBeforeTurn, greedy) in SlideoutAnalysis.SlideFirstPlayers())
        {
            var meetsSnareFirst = (greedyLoses || !greedy) && order is 0 or 4;
            Assert.True(meetsSnareFirst != SlideoutAnalysis.SlideFirstWins(board, order, slideBeforeTurn, greedy), $"{name}: order {order}, greedy {greedy}");
        }
    }

    public static TheoryData<string, string[], bool> DoomedBoards => new()
    {
        { "a pinwheel", ["v<", ">^"], true },
        { "two tiles facing each other with room between", [">..<"], true },
        { "a tile behind a pair facing each other", ["v..", ">.<"], true },
        { "a ring with a gap to slide into", ["v..<", ">..^"], false },
        { "a tile that only waits", ["^", "^"], false },
        { "a saw before the wall", [">o#"], false },
    };

    [Theory]
    [MemberData(nameof(DoomedBoards))]
    public void A_board_is_called_lost_only_when_some_tile_can_never_leave(string name, string[] rows, bool doomed)
    {
        var board = Boards.Layout(rows);

        Assert.True(doomed == SlideoutDeadlock.Doomed(board.Start()), name);
        Assert.True(doomed == (new SlideoutSolver().Solve(board).Verdict == SolveVerdict.Unsolvable), name);
    }

    [Fact]
    public void A_tile_pointing_at_its_hub_leaves_after_a_quarter_turn()
    {
        string[] rows =
        [
            "...",
            ".@<",
            "...",
        ];
        var board = Boards.Board(rows, [(1, 1, [Directions.Right])], steps: [(1, 1), (1, 2)]);
        var state = board.Start();

        Assert.Equal(TapResult.Blocked, state.Tap(new Cell(2, 1)));
        Assert.Equal(TapResult.Turned, state.Tap(new Cell(1, 1)));
        Assert.Equal(0, state.TileAt(new Cell(1, 2)));
        Assert.Equal(Directions.Left, board.Tiles[0].Direction);
        Assert.Equal(TapResult.Exited, state.Tap(new Cell(1, 2)));
        Assert.Equal(TapResult.Idle, state.Tap(new Cell(1, 1)));

        var result = new SlideoutSolver().Solve(board);
        Assert.Equal([new Cell(1, 1), new Cell(1, 2)], result.Steps);
    }

    [Fact]
    public void A_taken_check_point_makes_the_turn_a_half_turn()
    {
        string[] rows =
        [
            ".....",
            "..#..",
            "..@^.",
            ".....",
            ".....",
        ];
        var board = Boards.Layout(rows, [(2, 2, [Directions.Right])]);
        var state = board.Start();

        state.Tap(new Cell(2, 2));

        Assert.Equal(new Cell(1, 2), state.CellOf(0));
        Assert.Equal(2, state.Quarters(0));
    }

    [Fact]
    public void A_half_turn_that_would_swing_an_arm_onto_its_taken_check_point_does_not_happen()
    {
        // An L group: the down arm's check point (3, 2) is taken by a wall, so the turn would be a half
        // turn, and that half turn would put the left arm on (3, 2).
        string[] rows =
        [
            ".....",
            ".....",
            ".<@#.",
            "..v..",
            ".....",
        ];
        var board = Boards.Layout(rows, [(2, 2, [Directions.Down, Directions.Left])]);
        var state = board.Start();

        Assert.Equal(TapResult.Blocked, state.Tap(new Cell(2, 2)));
        Assert.Equal((new Cell(2, 1), new Cell(1, 2), 0), (state.CellOf(1), state.CellOf(0), state.Quarters(0)));
    }

    [Fact]
    public void A_held_tile_is_let_go_once_it_ends_more_than_one_and_a_half_cells_out()
    {
        string[] rows =
        [
            ".....",
            "..^..",
            "..@..",
            "..>.#",
            ".....",
        ];
        var board = Boards.Layout(rows, [(2, 2, [Directions.Up, Directions.Down])]);
        var state = board.Start();

        state.Tap(new Cell(2, 1));

        // One cell sideways is 1.41 cells from the hub: still held, so it turns with the group.
        Assert.Equal(new Cell(3, 1), state.CellOf(1));
        Assert.Equal(0, state.HolderOf(1));
        state.Tap(new Cell(2, 2));
        Assert.Equal(new Cell(3, 3), state.CellOf(1));
        Assert.Equal(new Cell(1, 2), state.CellOf(0));
    }

    private static SlideoutState Replay(SlideoutBoard board, IReadOnlyList<Cell> steps)
    {
        var state = board.Start();
        foreach (var step in steps)
        {
            state.Tap(step);
        }

        return state;
    }
}
