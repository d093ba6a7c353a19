namespace Septet.Engine.Assets;

/// <summary>
/// A component that can tell, once its document is read and its references are set, that what the document
/// gave it cannot work. The document is then refused at load, naming the file, the JSON path and the reason,
/// instead of failing every frame later.
/// </summary>
public interface ILoadChecked
{
    /// <summary>Why the component cannot work as loaded, or null; <paramref name="member"/> names the field at fault.</summary>
    string? LoadProblem(out string member);
}
