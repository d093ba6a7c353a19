using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Input;
using Septet.Engine.UI;

namespace Septet.Shell;

/// <summary>
/// Animates a panel in whenever it is shown: its canvas group fades up and its card springs to size. A dialog
/// that covers the screen also takes the keyboard while shown, and Esc presses its close control, if it has one.
/// </summary>
public sealed class PopIn : Component
{
    public const float FadeTime = 0.2f;
    public const float SpringTime = 0.3f;

    public CanvasGroup? Group;

    public Transform? Card;

    public float FromScale = 0.85f;

    /// <summary>Keys stop reaching the game while the panel is shown.</summary>
    public bool TakesKeyboard;

    /// <summary>What Esc presses while the panel has the keyboard (nothing when unset or hidden).</summary>
    public UIButton? CloseButton;

    private InputState? _input;

    protected override void OnEnable()
    {
        if (TakesKeyboard)
        {
            _input = GameLoop.Current?.GetService<InputState>();
            _input?.TakeKeyboard(this);
        }

        if (Group != null)
        {
            var group = Group;
            group.KillTweens();
            group.Alpha = 0f;
            Tween.To(() => group.Alpha, a => group.Alpha = a, 1f, FadeTime, group);
        }

        if (Card != null)
        {
            Card.KillTweens();
            Card.LocalScale = new Vector3(FromScale, FromScale, 1f);
            Card.TweenScale(Vector3.One, SpringTime).SetEase(Ease.OutBack);
        }
    }

    protected override void OnDisable()
    {
        _input?.ReleaseKeyboard(this);
        _input = null;
    }

    protected override void Update()
    {
        if (_input != null && _input.KeyDownFor(this, Key.Escape) && CloseButton != null && CloseButton.IsInteractable())
        {
            CloseButton.OnClick.Invoke();
        }
    }
}
