using System.Numerics;
using System.Text;

namespace Septet.LevelForge.Voltwise;

/// <summary>What the level looks like between two drags, once everything set off by the last one has settled.</summary>
public sealed class VoltState
{
    public VoltState(VoltPuzzle puzzle)
    {
        var n = puzzle.Devices.Count;
        Loc = new int[n];
        Array.Fill(Loc, -1);
        OpenSeat = new bool[n];
        PlugPos = [.. puzzle.Devices.Select(d => d.Start)];
        Powered = new bool[n];
        FixturePowered = new bool[puzzle.Fixtures.Count];
    }

    private VoltState(VoltState other)
    {
        Loc = (int[])other.Loc.Clone();
        OpenSeat = (bool[])other.OpenSeat.Clone();
        PlugPos = (Vector2[])other.PlugPos.Clone();
        Powered = (bool[])other.Powered.Clone();
        FixturePowered = (bool[])other.FixturePowered.Clone();
        DoorOpen = other.DoorOpen;
        Blown = other.Blown;
        TruckRun = other.TruckRun;
        CleanerStarted = other.CleanerStarted;
        Goal = other.Goal;
    }

    /// <summary>The socket each device's plug sits in, or −1.</summary>
    public int[] Loc { get; }

    /// <summary>The plug was seated in a door-panel socket while the door stood open.</summary>
    public bool[] OpenSeat { get; }

    public Vector2[] PlugPos { get; }

    /// <summary>Phones: charging; computers and laptops: switched on.</summary>
    public bool[] Powered { get; }

    /// <summary>Fixed phones charging, fixed computers lit, switched laptops on, switched torches on.</summary>
    public bool[] FixturePowered { get; }

    public bool DoorOpen { get; set; }

    public bool Blown { get; set; }

    public bool TruckRun { get; set; }

    public bool CleanerStarted { get; set; }

    public bool Goal { get; set; }

    public VoltState Clone() => new(this);

    public string Key()
    {
        var text = new StringBuilder(64);
        for (var i = 0; i < Loc.Length; i++)
        {
            text.Append(Loc[i]).Append(OpenSeat[i] ? 'o' : '.').Append(Powered[i] ? 'p' : '.').Append(',');
        }

        foreach (var f in FixturePowered)
        {
            text.Append(f ? '1' : '0');
        }

        text.Append(DoorOpen ? 'D' : 'd').Append(Blown ? 'B' : 'b').Append(TruckRun ? 'T' : 't').Append(CleanerStarted ? 'C' : 'c').Append(Goal ? 'G' : 'g');
        return text.ToString();
    }
}
