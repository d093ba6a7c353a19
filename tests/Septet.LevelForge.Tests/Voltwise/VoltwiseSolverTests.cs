using System.Numerics;
using Septet.LevelForge.Voltwise;

namespace Septet.LevelForge.Tests.Voltwise;

public class VoltwiseSolverTests
{
    private static VoltDevice Device(DeviceKind kind, float x, float reach) =>
        new(kind, new Vector2(x, -4f), reach, new Vector2(x + 0.45f, -4.6f));

    [Fact]
    public void The_nearest_socket_of_the_first_plug_can_be_the_only_one_of_the_second()
    {
        // The left phone reaches both sockets, the right one only the nearer of them.
        var puzzle = new VoltPuzzle
        {
            Sockets = [new VoltSocket(new Vector2(-1f, -1f)), new VoltSocket(new Vector2(-3f, 0f))],
            Devices = [Device(DeviceKind.Phone, -2f, 4.6f), Device(DeviceKind.Phone, 0f, 3.4f)],
        };
        var rules = new VoltRules(puzzle);

        var solution = VoltSolver.Solve(rules);

        Assert.Equal([new VoltMove(0, 1), new VoltMove(1, 0)], solution);
        Assert.False(VoltSolver.NaiveWins(rules));
        Assert.False(rules.Ambiguous);

        // Of the three first drags a hasty player picks at random, only the left phone into the near socket strands the other.
        Assert.Equal(1d / 3d, VoltSolver.RandomFailShare(rules), 9);
        Assert.Equal(3.7, VoltSolver.Difficulty(solution!.Count, VoltSolver.RandomFailShare(rules)));
    }

    [Fact]
    public void What_beats_the_naive_player_is_named_by_what_it_takes_to_make_it_win_and_orders_that_fail_are_counted()
    {
        List<VoltSocket> two = [new VoltSocket(new Vector2(-1f, -1f)), new VoltSocket(new Vector2(-3f, 0f))];
        var cases = new (string Trap, double OrdersFail, VoltPuzzle Puzzle)[]
        {
            ("none", 0.5, new VoltPuzzle { Sockets = two, Devices = [Device(DeviceKind.Phone, 0f, 3.4f), Device(DeviceKind.Phone, -2f, 4.6f)] }),

            // The left phone, first in the list, takes the right one's only socket; the other way round both fit.
            ("order", 0.5, new VoltPuzzle { Sockets = two, Devices = [Device(DeviceKind.Phone, -2f, 4.6f), Device(DeviceKind.Phone, 0f, 3.4f)] }),

            // The treasure takes the phone's only socket.
            ("decoy", 0.5, new VoltPuzzle { Sockets = two, Devices = [Device(DeviceKind.Treasure, -2f, 4.6f), Device(DeviceKind.Phone, 0f, 3.4f)] }),

            // The torch's nearest socket is not under the phone, in any order.
            ("choice", 1.0, new VoltPuzzle
            {
                Sockets = [new VoltSocket(new Vector2(1f, -2f)), new VoltSocket(new Vector2(-1f, 1f))],
                Devices = [Device(DeviceKind.Torch, 0f, 5.6f)],
                Fixtures = [new VoltFixture(FixtureKind.SunPhone, new Vector2(-1f, 4.1f))],
            }),
        };

        foreach (var (trap, ordersFail, puzzle) in cases)
        {
            var rules = new VoltRules(puzzle);
            Assert.NotNull(VoltSolver.Solve(rules));
            Assert.Equal(trap, VoltSolver.NaiveTrap(rules));
            Assert.Equal(ordersFail, VoltSolver.NaiveOrderFailShare(rules), 9);
            Assert.False(rules.Ambiguous, trap);
        }
    }

    [Fact]
    public void A_power_bank_is_released_below_its_socket_so_its_pins_land_on_it()
    {
        var puzzle = new VoltPuzzle
        {
            Sockets = [new VoltSocket(new Vector2(0f, 0f))],
            Devices = [Device(DeviceKind.PowerBank, 0f, 4.1f)],
        };
        var rules = new VoltRules(puzzle);

        Assert.Equal([new VoltMove(0, 0)], VoltSolver.Solve(rules));
        Assert.Equal(new Vector2(0f, -0.25f), VoltRules.ReleasePoint(DeviceKind.PowerBank, Vector2.Zero));

        // Measured to where it is released, the socket lies inside the cord's reach; measured to the socket it
        // would sit at the cord's end, a call the rules refuse to make.
        Assert.False(rules.Ambiguous);
        var phone = new VoltRules(new VoltPuzzle { Sockets = puzzle.Sockets, Devices = [Device(DeviceKind.Phone, 0f, 4.1f)] });
        Assert.Null(VoltSolver.Solve(phone));
        Assert.True(phone.Ambiguous);
    }

    [Fact]
    public void A_socket_on_a_door_comes_into_reach_only_while_the_door_is_powered()
    {
        var puzzle = new VoltPuzzle
        {
            Sockets = [new VoltSocket(new Vector2(2f, -1f)), new VoltSocket(new Vector2(0.3f, 0.5f), 0)],
            Devices = [new VoltDevice(DeviceKind.Phone, new Vector2(-3.3f, 0.2f), 2f, new Vector2(-2.85f, -0.4f)), Device(DeviceKind.Door, 2f, 3.5f)],
            Panels = [new Vector2(0.5f, 0.5f), new Vector2(1.5f, 0.5f)],
        };

        Assert.Equal([new VoltMove(1, 0), new VoltMove(0, 1)], VoltSolver.Solve(new VoltRules(puzzle)));
        Assert.Null(VoltSolver.Solve(new VoltRules(puzzle.WithoutDevice(1))));
    }

    [Fact]
    public void A_loose_door_plug_seated_on_its_own_panel_holds_the_door_open_and_its_socket()
    {
        // The door reaches only the right panel's socket, the phone only the left one's open place.
        var puzzle = new VoltPuzzle
        {
            Sockets = [new VoltSocket(new Vector2(1.7f, 0.15f), 1), new VoltSocket(new Vector2(0.3f, 0.85f), 0)],
            Devices = [new VoltDevice(DeviceKind.Phone, new Vector2(-3.3f, 0.2f), 2f, new Vector2(-2.85f, -0.4f)), Device(DeviceKind.Door, 2f, 4.4f)],
            Panels = [new Vector2(0.5f, 0.5f), new Vector2(1.5f, 0.5f)],
        };
        var rules = new VoltRules(puzzle);

        Assert.Equal([new VoltMove(1, 0), new VoltMove(0, 1)], VoltSolver.Solve(rules));
        var opened = rules.Apply(new VoltState(puzzle), new VoltMove(1, 0));
        Assert.True(opened.DoorOpen);
        Assert.Equal(new Vector2(1.7f, 0.15f), opened.PlugPos[1]);
        Assert.False(rules.Free(opened, 0));

        // The nearest-socket player makes the same drag: it wins when it takes the door first.
        Assert.Equal((1, 2), VoltSolver.NaiveOrderFails(rules));
        Assert.False(rules.Ambiguous);
    }

    [Fact]
    public void A_beam_under_paper_lights_nothing_so_the_dryer_goes_first()
    {
        var puzzle = new VoltPuzzle
        {
            Sockets = [new VoltSocket(new Vector2(0f, 0f)), new VoltSocket(new Vector2(2.25f, -1f))],
            Devices = [Device(DeviceKind.Torch, -0.6f, 4.5f), Device(DeviceKind.Dryer, 1.8f, 3.5f)],
            Fixtures = [new VoltFixture(FixtureKind.SunPhone, new Vector2(0f, 4.1f)), new VoltFixture(FixtureKind.Paper, new Vector2(0f, 2f))],
        };
        var rules = new VoltRules(puzzle);

        Assert.Equal([new VoltMove(1, 1), new VoltMove(0, 0)], VoltSolver.Solve(rules));
        Assert.False(VoltSolver.NaiveWins(rules));

        // Without the paper one beam does it.
        Assert.Equal([new VoltMove(0, 0)], VoltSolver.Solve(new VoltRules(puzzle.WithoutFixtures(FixtureKind.Paper))));
    }

    [Fact]
    public void A_plug_that_reaches_no_socket_leaves_the_level_unsolvable()
    {
        var puzzle = new VoltPuzzle
        {
            Sockets = [new VoltSocket(new Vector2(0f, 2f))],
            Devices = [Device(DeviceKind.Phone, 0f, 2f)],
        };

        Assert.Null(VoltSolver.Solve(new VoltRules(puzzle)));
    }

    [Fact]
    public void A_socket_near_the_end_of_a_cord_is_flagged_rather_than_guessed()
    {
        var puzzle = new VoltPuzzle
        {
            Sockets = [new VoltSocket(new Vector2(0f, -1.8f))],
            Devices = [Device(DeviceKind.Phone, 0f, 2f)],
        };
        var rules = new VoltRules(puzzle);
        VoltSolver.Solve(rules);
        Assert.True(rules.Ambiguous);
    }
}
