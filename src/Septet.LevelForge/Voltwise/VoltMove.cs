namespace Septet.LevelForge.Voltwise;

/// <summary>One drag: a device's plug into a socket, or back to where it lay at the start (socket −1).</summary>
public readonly record struct VoltMove(int Device, int Socket);
