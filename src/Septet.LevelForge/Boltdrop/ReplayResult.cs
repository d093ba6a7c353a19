namespace Septet.LevelForge.Boltdrop;

/// <summary>What a replay through the real game came to, and when (seconds from the level's first frame).</summary>
public sealed record ReplayResult(Verdict? Verdict, float Seconds, string? Problem)
{
    public bool IsWin => Verdict == Boltdrop.Verdict.Won && Problem == null;

    public bool IsLoss => Verdict == Boltdrop.Verdict.Lost;

    /// <summary>The couple was struck before the last pull, so the woman was never sent and no celebration can race the loss.</summary>
    public bool StruckEarly { get; init; }
}
