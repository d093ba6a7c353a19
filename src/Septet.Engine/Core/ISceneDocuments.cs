namespace Septet.Engine.Core;

/// <summary>Where scenes that are not built in code come from.</summary>
public interface ISceneDocuments
{
    bool HasScene(string name);

    /// <summary>Builds the scene into the current loop; false (with a logged reason in <paramref name="problem"/>) when it could not be built.</summary>
    bool BuildScene(string name, out string? problem);
}
