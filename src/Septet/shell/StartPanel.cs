namespace Septet.Shell;

/// <summary>A panel a scripted start opens after the level has loaded.</summary>
public enum StartPanel
{
    None,
    Grid,
    Complete,

    /// <summary>The level's hint, shown as if it had been paid for.</summary>
    Hint,
}
