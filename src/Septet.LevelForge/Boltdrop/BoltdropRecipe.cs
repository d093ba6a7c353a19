namespace Septet.LevelForge.Boltdrop;

/// <summary>
/// What the ramp asks of one level: which things may appear, how many cells and keys, how much the order
/// must matter, and the idea it introduces (an easy level), if any.
/// </summary>
public sealed record BoltdropRecipe(
    int MinCells,
    int MaxCells,
    int MinKeys,
    int MaxKeys,
    double MinPressure,
    IReadOnlyList<string> Ideas,
    string? Introduces);
