namespace Septet.Engine.Assets;

/// <summary>An asset could not be found or read. The message names the file, where in it, and what was wrong.</summary>
public sealed class AssetException : Exception
{
    public AssetException(string file, string? jsonPath, string problem, Exception? inner = null)
        : base(Format(file, jsonPath, problem), inner)
    {
        File = file;
        JsonPath = jsonPath;
        Problem = problem;
    }

    /// <summary>The file relative to the asset root, with its extension ("prefabs/x.json").</summary>
    public string File { get; }

    /// <summary>Where in a JSON document the problem is ("$.children[2].components[0].HintText"), if anywhere.</summary>
    public string? JsonPath { get; }

    public string Problem { get; }

    private static string Format(string file, string? jsonPath, string problem) =>
        jsonPath == null ? $"{file}: {problem}" : $"{file}: {jsonPath}: {problem}";
}
