using System.Collections;
using Septet.Engine.Core;
using Septet.Engine.Hosting;

namespace Septet.Shell;

/// <summary>Opens the level a start asked for once the menu is up, then the panel asked for, if any.</summary>
public sealed class DirectStartRunner : Component
{
    private bool _shown;

    public DirectStart? Request { get; set; }

    protected override void Start()
    {
        var menu = MenuCtrl.Instance;
        if (Request == null || menu == null)
        {
            Log.Warning("A direct start needs the main scene's menu.");
            return;
        }

        menu.PlayLevelNow(Request.Mode, Request.Level);
        StartCoroutine(IEWatchLoad(menu));
        if (Request.Panel != StartPanel.None)
        {
            StartCoroutine(IEOpenPanel(menu, Request.Panel));
        }
    }

    // Start-up figure: the frame the asked-for level first stands on screen.
    protected override void LateUpdate()
    {
        if (!_shown && MenuCtrl.Instance?.LevelObject != null)
        {
            _shown = true;
            Log.Info($"Level on screen {WindowHost.SecondsSinceProcessStart * 1000:0} ms after start.");
            StartupJit.End();
        }
    }

    // A level file that cannot be read ends a command-line start the way a broken scene does.
    private static IEnumerator IEWatchLoad(MenuCtrl menu)
    {
        yield return new WaitUntil(() => !menu.LoadPending);
        if (menu.LevelLoadProblem is { } problem)
        {
            GameLoop.Current?.GetService<StartProblems>()?.Report(problem);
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
