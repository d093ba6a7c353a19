using Septet.Engine.Core;
using Septet.Engine.UI;
using Septet.Platform;

namespace Septet.Shell;

/// <summary>
/// Shows the error panel in every frame without internet reachability, and offers the OS network settings.
/// The developer key that simulates losing the connection is <see cref="OfflineKey"/>, a loop system.
/// </summary>
public sealed class AutoDetectConnection : Component
{
    public const string SettingsHelp =
        "Open your system's network settings to get back online: on Windows, Settings > Network & internet; "
        + "on macOS, System Settings > Network; on Linux, the network menu of your desktop.";

#pragma warning disable CS0649, IDE0044 // set by the scene document
    [Serialized] private SceneObject? _panelError;
    [Serialized] private UIButton? _btnSettings;
    [Serialized] private Text? _txtHelp;
#pragma warning restore CS0649, IDE0044

    public SceneObject? PanelError
    {
        get => _panelError;
        set => _panelError = value;
    }

    protected override void Start()
    {
        _btnSettings?.OnClick.AddListener(OnClickNetworkSettings);
        _txtHelp?.SceneObject.SetActive(false);
        Follow();
    }

    protected override void Update() => Follow();

    public void OnClickNetworkSettings()
    {
        if (GameServices.Current.NetworkSettings.Open())
        {
            return;
        }

        // No known way to open them on this system: say where they are instead.
        if (_txtHelp != null)
        {
            _txtHelp.Value = SettingsHelp;
            _txtHelp.SceneObject.SetActive(true);
        }

        Log.Info("Network settings: no way to open them here; showed where to find them.");
    }

    private void Follow()
    {
        if (_panelError == null)
        {
            return;
        }

        var offline = !GameServices.Current.Reachability.IsReachable;
        if (_panelError.ActiveSelf != offline)
        {
            _panelError.SetActive(offline);
        }
    }
}
