using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.UI;

namespace Septet.Modes.Voltwise;

/// <summary>The mode screen's push button: the game's scale feedback, without a click sound.</summary>
public sealed class UIButton : Button
{
    public const float WideButton = 800f;

    public Image? hover;

    public Vector3 vec3Default = Vector3.One;

    public Vector2 buttonSize;

    private Tween? _scaleTween;
    private Tween? _hoverTween;

    protected override void Awake()
    {
        base.Awake();
        vec3Default = Transform.LocalScale;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (child.Name == "hover")
            {
                hover = child.GetComponent<Image>();
                break;
            }
        }
    }

    protected override void Start() => buttonSize = RectTransform.SizeDelta;

    protected override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        if (!IsInteractable())
        {
            return;
        }

        if (hover != null)
        {
            _hoverTween?.Kill();
            hover.SceneObject.SetActive(true);
            _hoverTween = hover.Transform.TweenScale(Vector3.One, 0.2f).SetEase(Ease.OutBack);
            return;
        }

        var s = buttonSize.X < WideButton ? 1.1f : 1.05f;
        ScaleTo(new Vector3(s, s, 1f));
    }

    protected override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        if (!IsInteractable())
        {
            return;
        }

        ScaleTo(vec3Default);
        if (hover != null)
        {
            _hoverTween?.Kill();
            var hoverObject = hover.SceneObject;
            _hoverTween = hover.Transform.TweenScale(new Vector3(0.8f, 0.8f, 0.8f), 0.05f).OnComplete(() => hoverObject.SetActive(false));
        }
    }

    protected override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            ScaleTo(new Vector3(0.9f, 0.9f, 1f));
        }
    }

    protected override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (IsInteractable())
        {
            ScaleTo(vec3Default);
        }
    }

    private void ScaleTo(Vector3 scale)
    {
        _scaleTween?.Kill();
        _scaleTween = Transform.TweenScale(scale, 0.1f);
    }
}
