using Septet.LevelForge.Quench;

namespace Septet.LevelForge.Tests.Quench;

/// <summary>Small boards each naive player must win, so a player that stopped playing would show.</summary>
public class QuenchNaiveTests
{
    // Empty bottles and the machine: filling the 8 L first and pouring on left to right lands 3 L in the 4 L.
    private static readonly QuenchPuzzle FirstLegal = new([8, 5, 4], [0, 0, 0], [null, null, 3], hasMachine: true);

    // Filling the 4 L to the brim and pouring it over meets the target; listed after the pours, the refill loses the tie.
    private static readonly QuenchPuzzle RefillTie = new([4, 7, 6], [2, 0, 0], [null, null, 4], hasMachine: true);

    // Three litres in the 5 L: pouring from the right-hand bottles first gets there.
    private static readonly QuenchPuzzle LastLegal = new([3, 9, 5], [0, 5, 5], [null, null, 3], hasMachine: false);

    // The long way round: 7 L shared through the 3 L and 4 L, which only the last-move player takes.
    private static readonly QuenchPuzzle LastLegalLong = new([7, 11, 3, 4], [7, 0, 0, 0], [null, 5, null, null], hasMachine: false);

    // Working on the bottle that misses its target finds the two pours.
    private static readonly QuenchPuzzle TargetFirst = new([7, 4, 6, 8], [6, 4, 5, 0], [null, null, 1, null], hasMachine: false);

    // Boards that once shipped as levels and that only a player thinking a move ahead, or filling the
    // biggest bottle, or chasing targets met, finds within the allowance.
    private static readonly QuenchPuzzle LookTwo = new([6, 4, 7, 8], [2, 0, 5, 8], [null, null, 2, null], hasMachine: false);
    private static readonly QuenchPuzzle LookMet = new([10, 9, 5], [0, 9, 3], [4, null, null], hasMachine: false);
    private static readonly QuenchPuzzle MostMet = new([3, 2, 11, 4], [3, 0, 7, 4], [null, null, 10, 3], hasMachine: false);
    private static readonly QuenchPuzzle Nearest = new([7, 11, 9, 2], [0, 0, 0, 2], [null, null, 6, 2], hasMachine: true);
    private static readonly QuenchPuzzle NearestReceiver = new([4, 3, 9], [3, 0, 0], [null, null, 2], hasMachine: true);
    private static readonly QuenchPuzzle BigCycle = new([5, 8, 7], [0, 0, 0], [null, null, 3], hasMachine: true);
    private static readonly QuenchPuzzle BigAlways = new([6, 3, 7, 9], [0, 3, 6, 0], [null, null, 2, null], hasMachine: false);

    // Five moves from dry bottles: three moves of look-ahead find the way.
    private static readonly QuenchPuzzle LookThree = new([3, 4, 9, 7], [0, 0, 0, 0], [1, 1, null, null], hasMachine: true);

    private static readonly string[] Older = ["greedy", "greedy-rf", "first-pour", "first", "first-rf", "last", "last-rf", "target", "target-rf"];

    public static TheoryData<string, string> Wins => new()
    {
        { "first legal", "first" },
        { "refill tie", "greedy-rf" },
        { "last legal", "last" },
        { "last legal, long", "last-rf" },
        { "target first", "target" },
        { "target first", "target-rf" },
        { "lesson", "greedy" },
        { "lesson", "first-pour" },
        { "look two", "look2" },
        { "look met", "look-met" },
        { "most met", "met" },
        { "nearest", "nearest" },
        { "nearest receiver", "nearest-recv" },
        { "big cycle", "big-cycle" },
        { "big always", "big-always" },
        { "look three", "look3" },
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void Each_player_wins_the_board_made_for_it(string board, string player)
    {
        var puzzle = Board(board);
        var moves = QuenchSolver.Solve(puzzle)!.Count;

        var wins = QuenchNaive.Winners(puzzle, moves);

        Assert.True(wins[Index(player)], $"{player} loses {board}");
        Assert.True(QuenchNaive.AnyWins(puzzle, moves));
    }

    [Fact]
    public void The_greedy_player_alone_would_have_let_these_boards_through()
    {
        foreach (var board in new[] { "first legal", "refill tie", "last legal, long", "target first" })
        {
            var puzzle = Board(board);
            Assert.False(QuenchNaive.Winners(puzzle, QuenchSolver.Solve(puzzle)!.Count)[Index("greedy")], board);
        }
    }

    [Fact]
    public void The_older_players_all_lose_the_boards_the_newer_ones_win()
    {
        foreach (var board in new[] { "look two", "look met", "most met", "nearest", "nearest receiver", "big cycle", "big always" })
        {
            var puzzle = Board(board);
            var wins = QuenchNaive.Winners(puzzle, QuenchSolver.Solve(puzzle)!.Count);
            foreach (var player in Older)
            {
                Assert.False(wins[Index(player)], $"{player} wins {board}");
            }
        }
    }

    [Fact]
    public void Three_moves_ahead_only_counts_where_the_level_is_longer_than_that()
    {
        // A full search on three moves: it would win every such level.
        var lookThree = Index("look3");
        Assert.False(QuenchNaive.Winners(BigAlways, 3)[lookThree]);
        Assert.True(QuenchNaive.Winners(LookThree, 5)[lookThree]);
        Assert.False(QuenchNaive.Winners(LookThree, 5)[Index("look2")]);
    }

    [Fact]
    public void Random_play_wins_a_small_board_often_and_a_long_puzzle_never()
    {
        var small = QuenchNaive.RandomShare(LastLegal, 3);
        Assert.True(small >= QuenchNaive.MaxRandomShare, $"random play wins only {small:P0} of a fifteen-board level");
        Assert.Equal(small, QuenchNaive.RandomShare(LastLegal, 3));

        // The 8-5-3 split takes seven pours; wandering at random rarely finds 4 and 4.
        var split = new QuenchPuzzle([8, 5, 3], [8, 0, 0], [4, 4, null], hasMachine: false);
        Assert.True(QuenchNaive.RandomShare(split, 7) < QuenchNaive.MaxRandomShare);
    }

    private static QuenchPuzzle Board(string name) => name switch
    {
        "first legal" => FirstLegal,
        "refill tie" => RefillTie,
        "last legal" => LastLegal,
        "last legal, long" => LastLegalLong,
        "target first" => TargetFirst,
        "lesson" => QuenchTutorial.Puzzle,
        "look two" => LookTwo,
        "look met" => LookMet,
        "most met" => MostMet,
        "nearest" => Nearest,
        "nearest receiver" => NearestReceiver,
        "big cycle" => BigCycle,
        "big always" => BigAlways,
        "look three" => LookThree,
        _ => throw new ArgumentException(name),
    };

    private static int Index(string player)
    {
        var i = QuenchNaive.Names.ToList().IndexOf(player);
        Assert.True(i >= 0, $"no player named {player}");
        return i;
    }
}
