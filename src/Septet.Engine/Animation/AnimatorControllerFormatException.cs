namespace Septet.Engine.Animation;

/// <summary>A controller document is malformed; the message names the source, the JSON path and the problem.</summary>
public sealed class AnimatorControllerFormatException : FormatException
{
    public AnimatorControllerFormatException(string source, string? jsonPath, string problem, Exception? inner = null)
        : base(jsonPath == null ? $"{source}: {problem}" : $"{source}: {jsonPath}: {problem}", inner)
    {
        Source = source;
        JsonPath = jsonPath;
        Problem = problem;
    }

    public new string Source { get; }

    public string? JsonPath { get; }

    public string Problem { get; }
}
