using System.Collections;
using Septet.Engine.Core;

namespace Septet.Shell;

/// <summary>Opens the level a start asked for once the menu is up, then the panel asked for, if any.</summary>
public sealed class DirectStartRunner : Component
{
    public DirectStart? Request { get; set; }

    protected override void Start()
    {
        var menu = MenuCtrl.Instance;
        if (Request == null || menu == null)
        {
            Log.Warning("A direct start needs the main scene's menu.");
            return;
        }

        menu.PlayLevel(Request.Mode, Request.Level);
        if (Request.Panel != StartPanel.None)
        {
            StartCoroutine(IEOpenPanel(menu, Request.Panel));
        }
    }

    private static IEnumerator IEOpenPanel(MenuCtrl menu, StartPanel panel)
    {
        yield return new WaitForSeconds(MenuCtrl.TransitionTime + 0.1f);
        if (panel == StartPanel.Complete && menu.LevelObject != null)
        {
            menu.PreviewComplete();
        }
        else if (panel == StartPanel.Grid)
        {
            menu.OnClickLevelList();
        }
        else if (panel == StartPanel.Hint && menu.LevelObject != null)
        {
            menu.ShowHint();
        }
    }
}
