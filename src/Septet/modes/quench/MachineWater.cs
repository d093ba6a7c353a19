using Septet.Engine.Core;
using Septet.Engine.UI;

namespace Septet.Modes.Quench;

/// <summary>The water machine: it only reports taps; the controller runs its stream and holds bottles at <see cref="Postion"/>.</summary>
public sealed class MachineWater : Component
{
#pragma warning disable CS0649, IDE0044 // set by the level document
    [Serialized] private Image? _imgWater;
    [Serialized] private Button? _btnMachine;
#pragma warning restore CS0649, IDE0044

    /// <summary>Where a bottle is held while the machine fills it.</summary>
    public Transform? Postion;

    public Image? ImgWater => _imgWater;

    public Button? BtnMachine => _btnMachine;

    protected override void Start()
    {
        _btnMachine?.OnClick.AddListener(OnClickMachine);
        SendMessageUpwards(nameof(LevelManager.OnAddMachine), this);
    }

    public void OnClickMachine() => SendMessageUpwards(nameof(LevelManager.OnMachineDrank));
}
