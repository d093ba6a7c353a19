namespace Septet.LevelForge.Brimful;

/// <summary>How one simulated attempt ended.</summary>
public enum BrimfulOutcome
{
    Solved,

    /// <summary>A ball reached the floor.</summary>
    Spilled,

    /// <summary>The balls settled with one above the brim.</summary>
    OverBrim,
}
