using Septet.Engine.Core;
using Septet.Engine.UI;
using Septet.Shell;

namespace Septet.Modes.Voltwise;

/// <summary>On the level grid, while it shows Voltwise: the button that opens the mode's own screen.</summary>
public sealed class ManagerScreenButton : Component
{
    public const string SceneName = "Voltwise";

    public Button? Target;

    protected override void Start() => Target?.OnClick.AddListener(() => SceneManager.LoadScene(SceneName));

    protected override void Update()
    {
        var show = MenuCtrl.Instance is { CurrentMode: GameMode.Voltwise };
        if (Target != null && Target.SceneObject.ActiveSelf != show)
        {
            Target.SceneObject.SetActive(show);
        }
    }
}
