namespace Septet.LevelForge.Slideout;

/// <summary>Taps that clear the board, in order.</summary>
public sealed class Solution
{
    public List<Step> Steps { get; set; } = [];
}
