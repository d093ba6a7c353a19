namespace Septet.Shell;

/// <summary>How the replay button restarts a level.</summary>
public enum ReplayKind
{
    /// <summary>A fresh copy of the level through the screen transition.</summary>
    Reload = 0,

    /// <summary>The level puts itself back (<see cref="BaseLevel.OnReset"/>), no transition.</summary>
    ResetInPlace = 1,
}
