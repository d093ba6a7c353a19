using Septet.LevelForge.Quench;

namespace Septet.LevelForge.Tests.Quench;

/// <summary>All shipped levels, generated once for the tests that look at them.</summary>
public sealed class GeneratedLevels
{
    public GeneratedLevels()
    {
        Levels = new QuenchGenerator(new QuenchForge().DefaultSeed).Generate(QuenchGenerator.LevelCount);
    }

    public IReadOnlyList<QuenchLevel> Levels { get; }
}
