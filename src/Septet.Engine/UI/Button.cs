using Septet.Engine.Core;
using Septet.Engine.Rendering;

namespace Septet.Engine.UI;

/// <summary>
/// A push button. The pointer handlers are protected virtual so game buttons can add feedback; each is called whether
/// or not the button is interactable (a subclass checks <see cref="IsInteractable"/>), and the base only changes the
/// tint. <see cref="OnClick"/> runs when a press that began on the button is released over it while it is interactable.
/// </summary>
public class Button : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _hovered;
    private bool _pressed;
    private RgbaColor _fadeFrom = RgbaColor.White;
    private RgbaColor _fadeTo = RgbaColor.White;
    private float _fadeTime;
    private float _fadeElapsed;
    private SelectionState _shownState = (SelectionState)(-1);

    /// <summary>Listeners are bound in code; a copy of the button starts with none of the original's.</summary>
    [field: NonSerialized]
    public UiEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic the transition tints; the first graphic on this object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ButtonTransition Transition { get; set; } = ButtonTransition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public RectTransform RectTransform => SceneObject.UseTransform<RectTransform>();

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pressed ? SelectionState.Pressed
        : _hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Interactable, enabled and not inside a non-interactable canvas group.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Transform);

    protected internal override void Awake()
    {
        SceneObject.UseTransform<RectTransform>();
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ShowState(instant: true);

    protected internal override void OnDisable()
    {
        _hovered = false;
        _pressed = false;
        ShowState(instant: true);
    }

    protected internal override void Update()
    {
        ShowState(instant: false);
        if (_fadeElapsed < _fadeTime && TargetGraphic != null)
        {
            _fadeElapsed += Time.DeltaTime;
            TargetGraphic.TransitionTint = RgbaColor.Lerp(_fadeFrom, _fadeTo, Math.Clamp(_fadeElapsed / _fadeTime, 0f, 1f));
        }
    }

    private void ShowState(bool instant)
    {
        var state = CurrentState;
        if (state == _shownState || TargetGraphic == null || Transition != ButtonTransition.ColorTint)
        {
            return;
        }

        _shownState = state;
        var colors = Colors;
        var target = state switch
        {
            SelectionState.Highlighted => colors.Highlighted,
            SelectionState.Pressed => colors.Pressed,
            SelectionState.Disabled => colors.Disabled,
            _ => colors.Normal,
        };
        if (instant || colors.FadeDuration <= 0f)
        {
            TargetGraphic.TransitionTint = target;
            _fadeTime = 0f;
            return;
        }

        _fadeFrom = TargetGraphic.TransitionTint;
        _fadeTo = target;
        _fadeTime = colors.FadeDuration;
        _fadeElapsed = 0f;
    }

    void IPointerEnterHandler.OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        OnPointerEnter(eventData);
    }

    void IPointerExitHandler.OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        OnPointerExit(eventData);
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        _pressed = true;
        OnPointerDown(eventData);
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        OnPointerUp(eventData);
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => OnPointerClick(eventData);

    protected virtual void OnPointerEnter(PointerEventData eventData)
    {
    }

    protected virtual void OnPointerExit(PointerEventData eventData)
    {
    }

    protected virtual void OnPointerDown(PointerEventData eventData)
    {
    }

    protected virtual void OnPointerUp(PointerEventData eventData)
    {
    }

    /// <summary>Runs <see cref="OnClick"/> when interactable; an override that keeps the click calls base.</summary>
    protected virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
