namespace Septet.LevelForge.Boltdrop;

/// <summary>
/// What the ramp asks of one level: which things may appear, how many cells and keys, how much the order
/// must matter, how often a cell becomes a tower, and the idea it introduces (an easy level), if any.
/// </summary>
public sealed record BoltdropRecipe(
    int MinCells,
    int MaxCells,
    int MinKeys,
    int MaxKeys,
    double MinPressure,
    IReadOnlyList<string> Ideas,
    string? Introduces)
{
    /// <summary>The chance that a cell gets a top box.</summary>
    public double Towers { get; init; }

    /// <summary>A standout: the hardest plan the draw finds is wanted, not the most varied.</summary>
    public bool Standout { get; init; }

    /// <summary>A breather: the gentlest fitting plan is wanted.</summary>
    public bool Breather { get; init; }
}
