/*
 * Wires the offer panel's two buttons when it starts: one hides the panel, the other asks the ads
 * manager for a rewarded ad and hands it OnUnlimitedPaid as the callback. Saving and the analytics
 * event happen only in that callback, not on the click itself.
 */
using Septet.Ads;
using Septet.Engine.Core;
using Septet.Engine.UI;
using Septet.Platform;

namespace Septet.Shell;

/// <summary>The unlimited-stamina offer: a rewarded ad that saves the record and reports the event.</summary>
public sealed class UnlimitStaminaCtrl : Component
{
#pragma warning disable CS0649, IDE0044 // set by the scene document
    [Serialized] private Button? _btnGetNow;
    [Serialized] private Text? _txtProgress;
    [Serialized] private Image? _imgProgress;
    [Serialized] private Button? _btnClose;
#pragma warning restore CS0649, IDE0044

    public Text? TxtProgress => _txtProgress;

    public Image? ImgProgress => _imgProgress;

    protected override void Start()
    {
        _btnGetNow?.OnClick.AddListener(OnClickGetNow);
        _btnClose?.OnClick.AddListener(OnClickClose);
    }

    /// <summary>The offer's own close button.</summary>
    public void OnClickClose() => SceneObject.SetActive(false);

    /// <summary>
    /// Without an ads manager the click does nothing, since the null-conditional call skips the
    /// callback too.
    /// </summary>
    public void OnClickGetNow() => AdsManager.Instance?.OnShowReward(OnUnlimitedPaid);

    public void OnUpdateProgress()
    {
    }

    /// <summary>
    /// Static, as it uses only shared services and no state of this panel.
    /// </summary>
    private static void OnUnlimitedPaid()
    {
        DataManager.Save();
        GameServices.Current.Analytics.LogEvent(AnalyticsEvents.AdsUnlimitStamina);
    }
}
