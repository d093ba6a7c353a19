using Septet.Engine.Core;
using Septet.Engine.UI;

namespace Septet.Shell;

/// <summary>One cell of the level grid: passed, current or locked.</summary>
public sealed class ItemLevel : Component
{
    public UIButton? BtnSelect;

    public SceneObject? ObjUnlocked;

    public SceneObject? ObjCurrent;

    public SceneObject? ObjLock;

    public Text? TxtLevel;

    /// <summary>Shows the look for a level passed (below current), current, or locked (above current).</summary>
    public void ShowState(int index, int current)
    {
        ObjUnlocked?.SetActive(index < current);
        ObjCurrent?.SetActive(index == current);
        ObjLock?.SetActive(index > current);
    }
}
