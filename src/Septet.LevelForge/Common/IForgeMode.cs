namespace Septet.LevelForge.Common;

/// <summary>
/// One puzzle mode's generator, solver and builder. A mode returns every file it owns; the runner
/// decides whether they are written into the repository or compared with the committed ones.
/// </summary>
public interface IForgeMode
{
    /// <summary>The sub-command and folder name, for example "quench".</summary>
    string Name { get; }

    string Description { get; }

    /// <summary>The seed the committed files were made with.</summary>
    ulong DefaultSeed { get; }

    /// <summary>How many levels the mode ships (indices 0 to LevelCount − 1).</summary>
    int LevelCount { get; }

    /// <summary>
    /// Produces the files of levels 0 to <see cref="ForgeRequest.LevelCount"/> − 1. The same request
    /// always gives the same files, byte for byte.
    /// </summary>
    IReadOnlyList<ForgeFile> Forge(ForgeRequest request, IProgress<ForgeStep> progress);

    /// <summary>Measures the committed levels 0 to <paramref name="count"/> − 1 for <c>--report</c>; null when the mode has no such report.</summary>
    LevelReport? Report(string repositoryRoot, int count, IProgress<ForgeStep>? progress) => null;
}
