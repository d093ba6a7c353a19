namespace Septet.LevelForge.Slideout;

/// <summary>A level document that cannot be used, with the file and the reason.</summary>
public sealed class SlideoutDocumentException : Exception
{
    public SlideoutDocumentException(string file, string reason)
        : base($"{file}: {reason}")
    {
        File = file;
        Reason = reason;
    }

    public string File { get; }

    public string Reason { get; }
}
