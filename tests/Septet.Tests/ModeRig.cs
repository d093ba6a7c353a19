using System.Globalization;
using System.Text.Json.Nodes;
using Septet.Engine.Hosting;

namespace Septet.Tests;

/// <summary>
/// What every mode's test rig needs: the repository's authoring documents, running frames until the board is
/// still, and playing a level's stored solution step by step. A mode's rig says how one step is played and when
/// its board counts as still.
/// </summary>
/// <typeparam name="TStep">One move of a stored solution, as the mode's rig reads it.</typeparam>
internal abstract class ModeRig<TStep>
{
    private static string? _repositoryRoot;

    public abstract HeadlessHost Host { get; }

    public static string RepositoryRoot => _repositoryRoot ??= FindRepositoryRoot();

    /// <summary>A level's authoring document as the tool wrote it.</summary>
    public static JsonNode AuthoringDocument(string mode, int level) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(RepositoryRoot, "src", "Septet.LevelForge", "authoring", mode, level.ToString(CultureInfo.InvariantCulture) + ".json")))!;

    /// <summary>True while nothing on the board is still moving.</summary>
    protected virtual bool Settled => true;

    /// <summary>Runs frames until <see cref="Settled"/>; a board still moving after <paramref name="maxFrames"/> is stuck.</summary>
    public void RunUntilSettled(int maxFrames, string stuck)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (Settled)
            {
                return;
            }

            Host.Step();
        }

        if (!Settled)
        {
            throw new InvalidOperationException(stuck);
        }
    }

    /// <summary>The stored shortest solution of a shipped level.</summary>
    public abstract IReadOnlyList<TStep> SolutionSteps(int level);

    /// <summary>Plays one stored step and lets the board settle.</summary>
    public abstract void PlayStep(TStep step);

    /// <summary>
    /// Plays a level's stored solution on the level on screen; null when it completed exactly on the last step,
    /// else what went wrong.
    /// </summary>
    public string? PlayStoredSolution(int level, Func<bool> completed)
    {
        var steps = SolutionSteps(level);
        for (var i = 0; i < steps.Count; i++)
        {
            if (completed())
            {
                return $"completed early, before step {i}";
            }

            PlayStep(steps[i]);
        }

        return completed() ? null : "not completed after the stored solution";
    }

    private static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Septet.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("tests run outside the repository");
    }
}
