using System.Numerics;

namespace Septet.LevelForge.Voltwise;

/// <summary>
/// The mode's rules on a layout, one settled drag at a time: reach, one plug per socket, doors carrying their
/// sockets, beams finding the first thing above them, the dryer clearing papers, the truck flipping what it drives
/// through, the cleaner stopped by bricks. Geometry too close to an edge to call is flagged, not guessed.
/// </summary>
public sealed class VoltRules(VoltPuzzle puzzle)
{
    /// <summary>A socket counts as reachable this far inside the cord's reach, and as out of reach this far outside.</summary>
    public const float ReachInside = 0.1f;
    public const float ReachOutside = 0.65f;

    public const float PlugRadius = 0.32f;
    public const float TorchRadius = 0.35f;
    public const float BeamOffset = 0.45f;
    public const float LampOffsetX = 0.8f;
    public const float EdgeMargin = 0.06f;

    public static readonly Vector2 SocketHalf = new(0.25f, 0.25f);
    public static readonly Vector2 TruckHalf = new(0.35f, 0.5f);
    public static readonly Vector2 ChainOffset = new(0f, 0.8f);
    public static readonly Vector2 ChainHalf = new(0.15f, 0.25f);
    public static readonly Vector2 BrickHalf = new(0.45f, 0.2f);
    public static readonly Vector2 GoalHalf = new(0.5f, 0.2f);
    public const float CleanerRadius = 0.45f;
    public const float CoinRadius = 0.2f;

    public VoltPuzzle Puzzle => puzzle;

    /// <summary>Set when some test came too close to an edge to trust; such layouts are not shipped.</summary>
    public bool Ambiguous { get; private set; }

    public static Vector2 FixtureHalf(FixtureKind kind) => kind switch
    {
        FixtureKind.SunPhone or FixtureKind.SwitchPhone or FixtureKind.DummyPhone => new Vector2(0.4f, 0.7f),
        FixtureKind.SunPC => new Vector2(0.75f, 0.55f),
        FixtureKind.SwitchLaptop => new Vector2(0.75f, 0.5f),
        FixtureKind.SwitchTorch => new Vector2(0.3f, 0.3f),
        _ => new Vector2(0.425f, 0.325f),
    };

    /// <summary>Where a power bank's plug tip sits above its middle: the socket test is made there.</summary>
    public static readonly Vector2 TipOffset = new(0f, 0.25f);

    public static bool IsConsumer(DeviceKind kind) => kind is DeviceKind.Phone or DeviceKind.Computer or DeviceKind.Laptop or DeviceKind.PowerBank;

    /// <summary>Where the plug's middle must be released for it to seat in a socket at <paramref name="socket"/>.</summary>
    public static Vector2 ReleasePoint(DeviceKind kind, Vector2 socket) => kind == DeviceKind.PowerBank ? socket - TipOffset : socket;

    /// <summary>Whether the device's cord lets its plug be released where it seats in a socket at this point.</summary>
    public bool Reaches(int device, Vector2 socket) => Reachable(device, ReleasePoint(puzzle.Devices[device].Kind, socket));

    public static bool IsConsumer(FixtureKind kind) => kind is FixtureKind.SunPhone or FixtureKind.SunPC or FixtureKind.SwitchPhone or FixtureKind.SwitchLaptop or FixtureKind.DummyPhone;

    public bool Reachable(int device, Vector2 point)
    {
        var d = puzzle.Devices[device];
        var distance = Vector2.Distance(d.Anchor, point);
        if (distance < d.Reach - ReachInside)
        {
            return true;
        }

        if (distance <= d.Reach + ReachOutside)
        {
            Ambiguous = true;
        }

        return false;
    }

    public List<VoltMove> Moves(VoltState state)
    {
        var moves = new List<VoltMove>();
        for (var i = 0; i < puzzle.Devices.Count; i++)
        {
            for (var k = 0; k < puzzle.Sockets.Count; k++)
            {
                // A seated door plug never moves straight onto a panel: the panels start closing the moment it is
                // picked up, so where the socket is at the release is a race. A loose one may: the door opens and the
                // socket slides out from under the plug, which stays where it was let go, still seated.
                if (puzzle.Devices[i].Kind == DeviceKind.Door && puzzle.Sockets[k].Panel >= 0 && state.Loc[i] >= 0)
                {
                    continue;
                }

                if (state.Loc[i] != k && Free(state, k) && Reaches(i, puzzle.SocketAt(k, state.DoorOpen)))
                {
                    moves.Add(new VoltMove(i, k));
                }
            }

            if (state.Loc[i] >= 0)
            {
                moves.Add(new VoltMove(i, -1));
            }
        }

        return moves;
    }

    public bool Free(VoltState state, int socket) => Array.IndexOf(state.Loc, socket) < 0 && !Covered(state, socket);

    /// <summary>A paper lying on a socket keeps plugs out of it until the dryer has blown it away.</summary>
    public bool Covered(VoltState state, int socket)
    {
        if (state.Blown || puzzle.Sockets[socket].Panel >= 0)
        {
            return false;
        }

        foreach (var f in puzzle.Fixtures)
        {
            if (f.Kind == FixtureKind.Paper && Vector2.Distance(f.Position, puzzle.Sockets[socket].Position) < 0.1f)
            {
                return true;
            }
        }

        return false;
    }

    public VoltState Apply(VoltState before, VoltMove move)
    {
        var s = before.Clone();
        var i = move.Device;
        var kind = puzzle.Devices[i].Kind;

        // Press: the plug leaves its socket and its device reacts to being picked up.
        if (kind == DeviceKind.Torch)
        {
            Shine(s, Beam(s, i), false);
        }

        s.Loc[i] = -1;
        s.OpenSeat[i] = false;
        if (IsConsumer(kind))
        {
            s.Powered[i] = false;
        }

        // Release: seated in the socket where it now stands, or back where it lay.
        if (move.Socket >= 0)
        {
            s.Loc[i] = move.Socket;
            s.OpenSeat[i] = before.DoorOpen && puzzle.Sockets[move.Socket].Panel >= 0;
            s.PlugPos[i] = puzzle.SocketAt(move.Socket, before.DoorOpen);
            switch (kind)
            {
                case DeviceKind.Phone or DeviceKind.Computer or DeviceKind.Laptop or DeviceKind.PowerBank:
                    s.Powered[i] = true;
                    break;
                case DeviceKind.Torch:
                    Shine(s, Beam(s, i), true);
                    break;
                case DeviceKind.Dryer:
                    s.Blown = true;
                    break;
                case DeviceKind.Cleaner:
                    s.CleanerStarted = true;
                    break;
            }
        }
        else
        {
            s.PlugPos[i] = puzzle.Devices[i].Start;
        }

        Settle(s);
        return s;
    }

    public bool Complete(VoltState s)
    {
        if (s.Goal)
        {
            return true;
        }

        var consumers = 0;
        for (var i = 0; i < puzzle.Devices.Count; i++)
        {
            if (IsConsumer(puzzle.Devices[i].Kind))
            {
                consumers++;
                if (!s.Powered[i])
                {
                    return false;
                }
            }
        }

        for (var f = 0; f < puzzle.Fixtures.Count; f++)
        {
            if (IsConsumer(puzzle.Fixtures[f].Kind))
            {
                consumers++;
                if (puzzle.Fixtures[f].Kind == FixtureKind.DummyPhone || !s.FixturePowered[f])
                {
                    return false;
                }
            }
        }

        return consumers > 0;
    }

    private void Settle(VoltState s)
    {
        var door = puzzle.IndexOf(DeviceKind.Door);
        s.DoorOpen = door >= 0 && s.Loc[door] >= 0;

        var truck = puzzle.IndexOf(DeviceKind.Truck);
        if (truck >= 0 && s.Loc[truck] >= 0 && !s.TruckRun && puzzle.Truck is { } t)
        {
            s.TruckRun = true;
            for (var f = 0; f < puzzle.Fixtures.Count; f++)
            {
                var fixture = puzzle.Fixtures[f];
                var half = FixtureHalf(fixture.Kind);
                var reacts = fixture.Kind is FixtureKind.SwitchPhone or FixtureKind.SwitchLaptop or FixtureKind.SwitchTorch or FixtureKind.DummyPhone;
                if (!reacts || fixture.Position.Y <= t.Y || !Overlaps(t.X, TruckHalf.X, fixture.Position.X, half.X))
                {
                    continue;
                }

                switch (fixture.Kind)
                {
                    case FixtureKind.SwitchPhone or FixtureKind.SwitchLaptop:
                        s.FixturePowered[f] = true;
                        break;
                    case FixtureKind.SwitchTorch:
                        s.FixturePowered[f] = true;
                        var lamp = fixture.Position + new Vector2(LampOffsetX, BeamOffset);
                        Shine(s, FirstAbove(s, lamp, -1), true);
                        break;
                    case FixtureKind.DummyPhone when puzzle.TruckChain:
                        s.Goal = true;
                        break;
                }
            }
        }

        if (s.CleanerStarted && !s.Goal && puzzle.Cleaner is { } c && puzzle.Goal is { } g)
        {
            var blocked = false;
            foreach (var panel in puzzle.BrickPanels)
            {
                var brick = puzzle.PanelAt(panel, s.DoorOpen);
                if (brick.Y > c.Y && brick.Y < g.Y && Overlaps(c.X, CleanerRadius, brick.X, BrickHalf.X))
                {
                    blocked = true;
                }
            }

            s.Goal = !blocked && Overlaps(c.X, CleanerRadius, g.X, GoalHalf.X);
        }
    }

    /// <summary>What a torch's beam falls on from where its plug now is.</summary>
    private Hit Beam(VoltState s, int torch) => FirstAbove(s, s.PlugPos[torch] + new Vector2(0f, BeamOffset), torch);

    private void Shine(VoltState s, Hit hit, bool on)
    {
        switch (hit.Kind)
        {
            case HitKind.Device when puzzle.Devices[hit.Index].Kind == DeviceKind.Phone:
                s.Powered[hit.Index] = on;
                break;
            case HitKind.Fixture when puzzle.Fixtures[hit.Index].Kind is FixtureKind.SunPhone or FixtureKind.SunPC or FixtureKind.SwitchPhone:
                s.FixturePowered[hit.Index] = on;
                break;
        }
    }

    /// <summary>The first collider straight above a point (a ray that starts inside a collider passes it by).</summary>
    private Hit FirstAbove(VoltState s, Vector2 origin, int skipDevice)
    {
        var best = new Hit(HitKind.None, -1);
        var bestY = float.MaxValue;

        void Consider(HitKind kind, int index, Vector2 centre, Vector2 half)
        {
            if (!Overlaps(origin.X, 0f, centre.X, half.X))
            {
                return;
            }

            var bottom = centre.Y - half.Y;
            var top = centre.Y + half.Y;
            if (top <= origin.Y)
            {
                return;
            }

            if (bottom <= origin.Y)
            {
                // The ray starts inside it: not reported, but too close to call near its edges.
                if (origin.Y - bottom < EdgeMargin || top - origin.Y < EdgeMargin)
                {
                    Ambiguous = true;
                }

                return;
            }

            if (bottom < bestY)
            {
                bestY = bottom;
                best = new Hit(kind, index);
            }
        }

        for (var k = 0; k < puzzle.Sockets.Count; k++)
        {
            Consider(HitKind.Socket, k, puzzle.SocketAt(k, s.DoorOpen), SocketHalf);
        }

        for (var i = 0; i < puzzle.Devices.Count; i++)
        {
            if (i != skipDevice)
            {
                var r = puzzle.Devices[i].Kind == DeviceKind.Torch ? TorchRadius : PlugRadius;
                Consider(HitKind.Device, i, s.PlugPos[i], new Vector2(r, r));
            }
        }

        for (var f = 0; f < puzzle.Fixtures.Count; f++)
        {
            var fixture = puzzle.Fixtures[f];
            if (fixture.Kind == FixtureKind.Paper && s.Blown)
            {
                continue;
            }

            Consider(HitKind.Fixture, f, fixture.Position, FixtureHalf(fixture.Kind));
        }

        if (puzzle.Truck is { } truck && !s.TruckRun)
        {
            Consider(HitKind.Other, 0, truck, TruckHalf);
            if (puzzle.TruckChain)
            {
                Consider(HitKind.Other, 0, truck + ChainOffset, ChainHalf);
            }
        }

        if (puzzle.Cleaner is { } cleaner)
        {
            Consider(HitKind.Other, 0, cleaner, new Vector2(CleanerRadius, CleanerRadius));
        }

        if (puzzle.Goal is { } goal)
        {
            Consider(HitKind.Other, 0, goal, GoalHalf);
        }

        foreach (var panel in puzzle.BrickPanels)
        {
            Consider(HitKind.Other, 0, puzzle.PanelAt(panel, s.DoorOpen), BrickHalf);
        }

        foreach (var coin in puzzle.Coins)
        {
            Consider(HitKind.Other, 0, coin, new Vector2(CoinRadius, CoinRadius));
        }

        return best;
    }

    /// <summary>Whether two spans along x overlap, flagging the near-touching cases.</summary>
    private bool Overlaps(float a, float halfA, float b, float halfB)
    {
        var gap = MathF.Abs(a - b) - (halfA + halfB);
        if (MathF.Abs(gap) < EdgeMargin)
        {
            Ambiguous = true;
        }

        return gap < 0f;
    }

    private enum HitKind
    {
        None,
        Socket,
        Device,
        Fixture,
        Other,
    }

    private readonly record struct Hit(HitKind Kind, int Index);
}
