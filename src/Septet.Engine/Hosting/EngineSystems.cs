using Septet.Engine.Assets;

namespace Septet.Engine.Hosting;

/// <summary>Installs the engine systems every host shares into a new loop.</summary>
public static class EngineSystems
{
    public static void Install(GameLoop loop, EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(options);

        var assets = new AssetDatabase(options.AssetRoot);
        loop.SetService(assets);
        loop.Instantiator = new ObjectCloner();
        loop.Scenes.DocumentScenes = assets.TryLoadScene;
        loop.Scenes.DocumentSceneExists = assets.SceneExists;
    }
}
