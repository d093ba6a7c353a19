using Septet.Engine.Hosting;

namespace Septet;

/// <summary>
/// The scenes the game can start in. "Loading" and "Main" are documents under assets/scenes; only the render
/// check is built in code.
/// </summary>
public static class GameScenes
{
    public const string Loading = "Loading";
    public const string Main = "Main";

    public static void Register(GameLoop loop) => loop.Scenes.RegisterCodeScene(RenderCheckScene.Name, RenderCheckScene.Build);
}
