using Septet.Engine.Core;

namespace Septet.Modes.Slideout;

/// <summary>One tile of a rotator's group and the arm drawn between the hub and it.</summary>
public sealed class Conector
{
    public Transform? Tiles;

    public Transform? Line;
}
