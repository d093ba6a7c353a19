namespace Septet.LevelForge.Slideout;

/// <summary>What one tap did.</summary>
public enum TapResult
{
    /// <summary>Nothing tappable on the cell.</summary>
    Miss,

    /// <summary>The tile's next cell is taken: it bumps and stays.</summary>
    Blocked,

    /// <summary>The tile slid and stopped next to an obstacle.</summary>
    Stopped,

    /// <summary>The tile slid off the board.</summary>
    Exited,

    /// <summary>The tile slid onto a saw.</summary>
    Sawed,

    /// <summary>A rotator turned its group.</summary>
    Turned,

    /// <summary>A rotator that holds no more tiles: nothing turns.</summary>
    Idle,
}
