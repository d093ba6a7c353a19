using Septet.Engine.Core;
using Septet.Engine.Hosting;

namespace Septet;

/// <summary>The scenes the game can start in.</summary>
public static class GameScenes
{
    public static void Register(GameLoop loop)
    {
        loop.Scenes.RegisterCodeScene("Loading", () => loop.Scenes.RequestLoad("Main"));
        loop.Scenes.RegisterCodeScene("Main", () => _ = new SceneObject("Menu"));
        loop.Scenes.RegisterCodeScene(RenderCheckScene.Name, RenderCheckScene.Build);
    }
}
