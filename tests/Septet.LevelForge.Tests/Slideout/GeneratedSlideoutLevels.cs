using Septet.LevelForge.Slideout;

namespace Septet.LevelForge.Tests.Slideout;

public sealed class GeneratedSlideoutLevels
{
    public IReadOnlyList<SlideoutLevel> Levels { get; } = new SlideoutGenerator(new SlideoutForge().DefaultSeed).Generate(SlideoutLevelPlan.LevelCount);
}
