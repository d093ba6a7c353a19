namespace Septet.LevelForge.Twistoff;

/// <summary>
/// Of <see cref="Plays"/> random plays, how many ended where the level can no longer be won (those end positions
/// are kept in <see cref="Ends"/>), how many could not be told, and how many won.
/// </summary>
public sealed record StuckShare(int Plays, int Stuck, int Undecided, IReadOnlyList<TwistoffPosition> Ends)
{
    public static readonly StuckShare None = new(0, 0, 0, []);

    /// <summary>Plays that won the level.</summary>
    public int Won { get; init; }

    /// <summary>The share of all plays that won.</summary>
    public double WonShare => Plays == 0 ? 0 : (double)Won / Plays;

    /// <summary>The stuck share among the plays that could be told, 0 when none could.</summary>
    public double Share => Plays - Undecided == 0 ? 0 : (double)Stuck / (Plays - Undecided);
}
