namespace Septet.LevelForge.Quench;

/// <summary>An idea a level is picked to show.</summary>
public enum QuenchIdea
{
    None,

    /// <summary>A bottle starts at its target, yet the shortest solution must use it.</summary>
    Scratch,

    /// <summary>A bottle without a target that the solution never needs.</summary>
    Decoy,
}
