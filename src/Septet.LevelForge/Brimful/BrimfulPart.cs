namespace Septet.LevelForge.Brimful;

/// <summary>
/// A part of a container and what the level is without it: the fraction of sampled orders that still fail, or
/// <see cref="Unsolvable"/> when the stored answer no longer wins.
/// </summary>
public readonly record struct BrimfulPart(string Name, double DifficultyWithout)
{
    public const double Unsolvable = -1;
}
