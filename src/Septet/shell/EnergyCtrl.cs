using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Input;
using Septet.Engine.Rendering;
using Septet.Engine.UI;

namespace Septet.Shell;

/// <summary>
/// The stamina panel. Nothing counts stamina; the panel can fly its icon to the pointer and saves the record
/// on request. The camera fit to tall windows is <see cref="CameraFit"/>, which runs in every scene.
/// </summary>
public sealed class EnergyCtrl : Component
{
#pragma warning disable CS0649, IDE0044 // set by the scene document
    [Serialized] private Text? _txtEnergy;
    [Serialized] private Text? _txtCountTime;
    [Serialized] private UIButton? _btnAdd;
    [Serialized] private Image? _imgMoveEn;
    [Serialized] private Transform? _beginMove;
    [Serialized] private SceneObject? _unlimitStamina;
    [Serialized] private Button? _btnAdMoreStamina;
#pragma warning restore CS0649, IDE0044

    private Animator? _myAnim;
    private float _timeCount;

    public float TimeCount => _timeCount;

    /// <summary>The panel's own animator, found at start.</summary>
    public Animator? MyAnim => _myAnim;

    public Text? TxtEnergy => _txtEnergy;

    public Text? TxtCountTime => _txtCountTime;

    public UIButton? BtnAdd => _btnAdd;

    public SceneObject? UnlimitStamina => _unlimitStamina;

    protected override void Start()
    {
        _myAnim = GetComponent<Animator>();
        _timeCount = 60f;
        _btnAdMoreStamina?.OnClick.AddListener(OnClickAds);
        _btnAdd?.OnClick.AddListener(OnClickAdd);
    }

    public void OnAddEnergy() => DataManager.Save();

    public void OnClickAds()
    {
    }

    /// <summary>The add button opens the unlimited-stamina offer.</summary>
    public void OnClickAdd() => _unlimitStamina?.SetActive(true);

    public void OnUseEnergy(Action? evt)
    {
        if (_imgMoveEn == null || _beginMove == null)
        {
            evt?.Invoke();
            return;
        }

        var icon = _imgMoveEn;
        var target = PointerInCanvas(icon);
        icon.SceneObject.SetActive(true);
        icon.Transform.KillTweens();
        icon.KillTweens();
        icon.Transform.Position = _beginMove.Position;
        icon.Color = new RgbaColor(1f, 1f, 1f, 1f);
        icon.Transform.LocalScale = Vector3.One;
        icon.Transform.TweenMove(target, 0.5f).OnComplete(() =>
        {
            icon.TweenFade(0f, 0.5f);
            icon.Transform.TweenScale(3f, 0.5f).OnComplete(() =>
            {
                icon.SceneObject.SetActive(false);
                evt?.Invoke();
            });
        });
    }

    /// <summary>
    /// The pointer in the interface's own space. The icon lives on the canvas, so the pointer is taken through
    /// the canvas rather than the world camera.
    /// </summary>
    private static Vector3 PointerInCanvas(Image icon)
    {
        var input = GameLoop.Current?.GetService<InputState>();
        var canvas = icon.RectTransform.Canvas;
        if (input == null || canvas == null)
        {
            return icon.Transform.Position;
        }

        var root = canvas.RectTransform;
        var m = canvas.LocalToScreen(root);
        if (!Matrix4x4.Invert(m, out var toLocal))
        {
            return icon.Transform.Position;
        }

        var local = Vector3.Transform(new Vector3(input.PointerPosition, 0f), toLocal);
        return root.TransformPoint(local with { Z = 0f });
    }
}
