using System.Collections;
using Septet.Engine.Core;
using Septet.Engine.UI;

namespace Septet.Shell;

/// <summary>A mode button on the mode list: registers with the menu, shows the mode's progress, selects the mode.</summary>
public sealed class MiniGame : Component
{
    public GameMode Game;

    public UIButton? BtnSelect;

    public Text? TxtProgress;

    protected override void Start()
    {
        if (BtnSelect != null)
        {
            BtnSelect.OnClick.AddListener(OnClickSelect);
            SendMessageUpwards(nameof(MenuCtrl.OnAddButton), BtnSelect);
        }
    }

    protected override void OnEnable() => StartCoroutine(IEShowProgress());

    public void OnClickSelect() => SendMessageUpwards(nameof(MenuCtrl.OnSelectGame), Game);

    private IEnumerator IEShowProgress()
    {
        yield return new WaitForSeconds(0.1f);
        if (TxtProgress != null)
        {
            TxtProgress.Value = DataManager.GetProgress(Game);
        }
    }
}
