namespace Septet.LevelForge.Common;

/// <summary>One run of a mode's sub-command.</summary>
public sealed record ForgeOptions
{
    public required string RepositoryRoot { get; init; }

    public required ulong Seed { get; init; }

    /// <summary>Levels 0 to LevelCount − 1; fewer than the mode ships makes a sample.</summary>
    public required int LevelCount { get; init; }

    /// <summary>Regenerate into a temporary folder and compare with the committed files instead of writing.</summary>
    public bool Check { get; init; }

    /// <summary>Leave the built level assets alone (write or compare only the authoring documents).</summary>
    public bool AuthoringOnly { get; init; }

    public IProgress<ForgeStep>? Progress { get; init; }
}
