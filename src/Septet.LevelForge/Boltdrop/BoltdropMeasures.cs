namespace Septet.LevelForge.Boltdrop;

/// <summary>What the tool reports of a level: its size, what threatens the couple, and how much the order matters.</summary>
public sealed record BoltdropMeasures(
    int Keys,
    int Hazards,
    long WinningOrders,
    long Orders,
    float Seconds,
    string? Introduces)
{
    /// <summary>The share of key orders that lose: 0 when any order wins.</summary>
    public double OrderPressure => Orders == 0 ? 0 : 1.0 - (WinningOrders / (double)Orders);
}
