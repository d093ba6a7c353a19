namespace Septet.LevelForge.Voltwise;

/// <summary>The draggable devices: each has a plug on a cord.</summary>
public enum DeviceKind
{
    Phone,
    Computer,
    Laptop,
    Torch,
    Door,
    Dryer,
    Truck,
    Treasure,
    Cleaner,

    /// <summary>A plug with its own battery bar; its tip, not its middle, has to land on the socket.</summary>
    PowerBank,
}
