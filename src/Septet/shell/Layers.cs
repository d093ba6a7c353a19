namespace Septet.Shell;

/// <summary>The physics layers level assets rely on, and their query masks.</summary>
public static class Layers
{
    /// <summary>Left out of the default query mask.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>Twistoff pieces, Slideout tiles and their blockers.</summary>
    public const int Pieces = 6;

    /// <summary>Twistoff hole colliders and Voltwise sockets.</summary>
    public const int Holes = 8;

    /// <summary>What the Boltdrop woman fears.</summary>
    public const int Fear = 9;

    public const int PiecesMask = 1 << Pieces;
    public const int HolesMask = 1 << Holes;
    public const int FearMask = 1 << Fear;
}
