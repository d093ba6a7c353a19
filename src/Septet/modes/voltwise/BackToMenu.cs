using Septet.Engine.Core;
using Septet.Engine.Input;
using EngineInput = Septet.Engine.Input.Input;

namespace Septet.Modes.Voltwise;

/// <summary>Esc leaves the mode screen for the game's menu.</summary>
public sealed class BackToMenu : Component
{
    public string MenuScene = "Main";

    protected override void Update()
    {
        if (EngineInput.GetKeyDown(Key.Escape))
        {
            SceneManager.LoadScene(MenuScene);
        }
    }
}
