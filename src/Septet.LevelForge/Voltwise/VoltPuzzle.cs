using System.Numerics;

namespace Septet.LevelForge.Voltwise;

/// <summary>One level's layout in world units, the way the solver and the asset writer both read it.</summary>
public sealed class VoltPuzzle
{
    /// <summary>How far each door panel slides when its plug is seated (left panel left, right panel right).</summary>
    public const float DoorTravel = 2f;

    public List<VoltSocket> Sockets { get; init; } = [];

    public List<VoltDevice> Devices { get; init; } = [];

    public List<VoltFixture> Fixtures { get; init; } = [];

    /// <summary>The closed positions of the two door panels, when the level has a door.</summary>
    public Vector2[] Panels { get; init; } = [];

    /// <summary>Door panels that carry a brick in the cleaner's way (0 left, 1 right).</summary>
    public List<int> BrickPanels { get; init; } = [];

    public Vector2? Truck { get; init; }

    /// <summary>The truck carries a chain that ends the level when it touches the dummy phone.</summary>
    public bool TruckChain { get; init; }

    public Vector2? Cleaner { get; init; }

    public Vector2? Goal { get; init; }

    public List<Vector2> Coins { get; init; } = [];

    public int IndexOf(DeviceKind kind) => Devices.FindIndex(d => d.Kind == kind);

    public Vector2 SocketAt(int socket, bool doorOpen)
    {
        var s = Sockets[socket];
        if (!doorOpen || s.Panel < 0)
        {
            return s.Position;
        }

        return s.Position + new Vector2(s.Panel == 0 ? -DoorTravel : DoorTravel, 0f);
    }

    public Vector2 PanelAt(int panel, bool doorOpen) =>
        Panels[panel] + (doorOpen ? new Vector2(panel == 0 ? -DoorTravel : DoorTravel, 0f) : Vector2.Zero);

    /// <summary>A copy without one device (and its own parts), to see whether the level needs it.</summary>
    public VoltPuzzle WithoutDevice(int device) => new()
    {
        Sockets = Sockets,
        Devices = [.. Devices.Where((_, i) => i != device)],
        Fixtures = Fixtures,
        Panels = Panels,
        BrickPanels = BrickPanels,
        Truck = Truck,
        TruckChain = TruckChain,
        Cleaner = Cleaner,
        Goal = Goal,
        Coins = Coins,
    };

    public VoltPuzzle WithoutFixtures(FixtureKind kind) => new()
    {
        Sockets = Sockets,
        Devices = Devices,
        Fixtures = [.. Fixtures.Where(f => f.Kind != kind)],
        Panels = Panels,
        BrickPanels = BrickPanels,
        Truck = Truck,
        TruckChain = TruckChain,
        Cleaner = Cleaner,
        Goal = Goal,
        Coins = Coins,
    };
}
