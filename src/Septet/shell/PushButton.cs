using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.UI;

namespace Septet.Shell;

/// <summary>
/// The scale feedback of the game's buttons: grows on hover (or pops its "hover" child), squashes on press,
/// springs back on release. Feedback only runs while the button is interactable; what a release adds
/// (a click, or nothing) is the derived button's.
/// </summary>
public abstract class PushButton : Button
{
    public const float WideButton = 800f;

    /// <summary>The image of the child named "hover", when the button has one.</summary>
    public Image? hover;

    /// <summary>The scale the button returns to.</summary>
    public Vector3 vec3Default = Vector3.One;

    /// <summary>The button's layout size, taken before its first frame.</summary>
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
            _hoverTween = hover.Transform.TweenScale(1f, 0.2f).SetEase(Ease.OutBack);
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
            _hoverTween = hover.Transform.TweenScale(0.8f, 0.05f).OnComplete(() => hoverObject.SetActive(false));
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
        if (!IsInteractable())
        {
            return;
        }

        ScaleTo(vec3Default);
        OnReleased();
    }

    /// <summary>Runs after the release feedback, while the button is interactable.</summary>
    protected abstract void OnReleased();

    // A button hovered or held as its panel hides would come back grown or squashed next time.
    protected override void OnDisable()
    {
        base.OnDisable();
        _scaleTween?.Kill();
        _scaleTween = null;
        Transform.LocalScale = vec3Default;
        if (hover != null)
        {
            _hoverTween?.Kill();
            _hoverTween = null;
            hover.SceneObject.SetActive(false);
        }
    }

    private void ScaleTo(Vector3 scale)
    {
        _scaleTween?.Kill();
        _scaleTween = Transform.TweenScale(scale, 0.1f);
    }
}
