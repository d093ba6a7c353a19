namespace Septet.Engine.Assets;

/// <summary>A sprite file (or the metadata beside it) that is missing or cannot be used; names the file.</summary>
public sealed class SpriteLoadException : Exception
{
    public SpriteLoadException(string file, string problem, Exception? inner = null)
        : base($"{file}: {problem}", inner)
    {
        File = file;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>What is wrong, without the file.</summary>
    public string Problem { get; }
}
