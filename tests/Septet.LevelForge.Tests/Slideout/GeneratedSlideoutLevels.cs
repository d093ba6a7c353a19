using Septet.LevelForge.Common;
using Septet.LevelForge.Slideout;

namespace Septet.LevelForge.Tests.Slideout;

/// <summary>
/// The committed levels as the generator made them. Generating all of them takes minutes, so the
/// tests read what is committed and regenerate a sample to show the two agree.
/// </summary>
public sealed class GeneratedSlideoutLevels
{
    /// <summary>Levels the determinism and regeneration tests make afresh: the small early boards.</summary>
    public const int Sample = 15;

    public GeneratedSlideoutLevels()
    {
        var root = ForgePaths.FindRepositoryRoot(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("tests run outside the repository");
        var levels = new List<SlideoutLevel>();
        for (var i = 0; i < SlideoutLevelPlan.LevelCount; i++)
        {
            var path = Path.Combine(root, ForgePaths.Authoring("slideout", i));
            var doc = SlideoutReader.Parse(File.ReadAllText(path), path);
            levels.Add(new SlideoutLevel(i, doc, SlideoutBoard.FromRoot(doc, path)));
        }

        Levels = levels;
    }

    public IReadOnlyList<SlideoutLevel> Levels { get; }
}
