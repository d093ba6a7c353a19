using Septet.Engine.Core;

namespace Septet.Shell;

/// <summary>
/// The sound and music switches. Each switch button shows its first child while on and its second while off;
/// a flip changes the record in memory only, stored with the next save.
/// </summary>
public sealed class SettingCtrl : Component
{
#pragma warning disable CS0649, IDE0044 // set by the scene document
    [Serialized] private UIButton? _btnSound;
    [Serialized] private UIButton? _btnMusic;
#pragma warning restore CS0649, IDE0044

    protected override void Start()
    {
        _btnSound?.OnClick.AddListener(OnClickSound);
        _btnMusic?.OnClick.AddListener(OnClickMusic);
    }

    protected override void OnEnable() => OnUpdateImg();

    public void OnUpdateImg()
    {
        if (!DataManager.HasData)
        {
            return;
        }

        ShowSwitch(_btnSound, DataManager.Data.SoundOn);
        ShowSwitch(_btnMusic, DataManager.Data.MusicOn);
    }

    public void OnClickSound()
    {
        DataManager.Data.SoundOn = !DataManager.Data.SoundOn;
        OnUpdateImg();
    }

    public void OnClickMusic()
    {
        DataManager.Data.MusicOn = !DataManager.Data.MusicOn;
        OnUpdateImg();
        SoundMgr.Instance?.OnUpdateMusic();
    }

    private static void ShowSwitch(UIButton? button, bool on)
    {
        if (button == null || button.Transform.ChildCount < 2)
        {
            return;
        }

        button.Transform.GetChild(0).SceneObject.SetActive(on);
        button.Transform.GetChild(1).SceneObject.SetActive(!on);
    }
}
