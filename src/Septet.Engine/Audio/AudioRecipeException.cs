namespace Septet.Engine.Audio;

/// <summary>A sound or music recipe that cannot be synthesised: names the file and the field at fault.</summary>
public sealed class AudioRecipeException : Exception
{
    public AudioRecipeException(string file, string field, string problem, Exception? inner = null)
        : base(field.Length == 0 ? $"{file}: {problem}" : $"{file}: {field}: {problem}", inner)
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    /// <summary>What is wrong, without the file and field.</summary>
    public string Problem { get; }

    public string File { get; }

    /// <summary>The JSON path of the field, such as "layers[0].envelope.attack"; empty for the whole file.</summary>
    public string Field { get; }
}
