namespace Septet.Engine.Core;

/// <summary>Where scenes that are not built in code come from.</summary>
public interface ISceneDocuments
{
    bool HasScene(string name);

    /// <summary>Builds the scene into the current loop; false (with a logged reason) when it could not be built.</summary>
    bool BuildScene(string name);
}
