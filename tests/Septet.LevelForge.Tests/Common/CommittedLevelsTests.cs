/*
 * Re-runs each listed mode in check mode with its default seed and a reduced level count, so a
 * generator change whose new output was not committed fails here.
 */
using Septet.LevelForge.Common;

namespace Septet.LevelForge.Tests.Common;

/// <summary>Generated files are never edited by hand: a fresh build of a sample matches what is committed.</summary>
public class CommittedLevelsTests
{
    [Theory]
    [InlineData("quench", 30)]
    [InlineData("slideout", 15)]
    [InlineData("boltdrop", 12)]
    [InlineData("voltwise", 50)]
    [InlineData("brimful", 3)]
    [InlineData("twistoff", 8)]
    public void A_sample_regenerates_exactly(string name, int levels)
    {
        var root = ForgePaths.FindRepositoryRoot(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("tests run outside the repository");
        // `Single` throws when the name is missing or registered twice, so a renamed mode fails
        // its case instead of being skipped.
        var mode = Program.Modes.Single(m => m.Name == name);

        var result = ForgeRunner.Run(mode, new ForgeOptions
        {
            RepositoryRoot = root,
            Seed = mode.DefaultSeed,
            LevelCount = levels,
            Check = true,
        });

        Assert.True(result.Ok, string.Join("\n", result.Differences));
    }
}
