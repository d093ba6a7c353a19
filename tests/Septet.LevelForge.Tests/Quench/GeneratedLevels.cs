using Septet.LevelForge.Common;
using Septet.LevelForge.Quench;

namespace Septet.LevelForge.Tests.Quench;

/// <summary>
/// All shipped levels, read once from the committed documents for the tests that look at them.
/// Generating all of them takes most of a minute; a sample is regenerated elsewhere to show the two agree.
/// </summary>
public sealed class GeneratedLevels
{
    public GeneratedLevels()
    {
        var root = ForgePaths.FindRepositoryRoot(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("tests run outside the repository");
        var levels = new List<QuenchLevel>();
        for (var i = 0; i < QuenchGenerator.LevelCount; i++)
        {
            var path = Path.Combine(root, ForgePaths.Authoring("quench", i));
            levels.Add(QuenchAuthoring.Read(File.ReadAllText(path), path));
        }

        Levels = levels;
    }

    public IReadOnlyList<QuenchLevel> Levels { get; }
}
