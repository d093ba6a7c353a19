using Septet.LevelForge.Inkpath;

namespace Septet.LevelForge.Tests.Inkpath;

public sealed class InkpathBoards
{
    public IReadOnlyList<InkpathBoard> Boards { get; } = new InkpathGenerator(new InkpathForge().DefaultSeed).Generate(InkpathGenerator.LevelCount);
}
