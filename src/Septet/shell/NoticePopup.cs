using System.Collections;
using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Engine.UI;

namespace Septet.Shell;

/// <summary>
/// A short notice that pops in, stays a moment and fades away, played by the trigger "show". The notice's
/// visible part is <see cref="Container"/> (with a canvas group for the fade); this component stays active.
/// </summary>
public sealed class NoticePopup : Component
{
    public const string ShowTrigger = "show";
    public const float InTime = 0.2f;
    public const float HoldTime = 1.2f;
    public const float OutTime = 0.3f;

    public SceneObject? Container;

    public CanvasGroup? Group;

    private Coroutine? _running;

    public bool IsShowing => Container != null && Container.ActiveSelf;

    protected override void Awake() => Container?.SetActive(false);

    public void SetTrigger(string trigger)
    {
        if (trigger != ShowTrigger || Container == null)
        {
            return;
        }

        StopCoroutine(_running);
        _running = StartCoroutine(IEShow());
    }

    private IEnumerator IEShow()
    {
        var container = Container!;
        container.KillTweens();
        container.Transform.KillTweens();
        container.SetActive(true);
        container.Transform.LocalScale = new System.Numerics.Vector3(0.85f, 0.85f, 1f);
        container.Transform.TweenScale(new System.Numerics.Vector3(1f, 1f, 1f), InTime).SetEase(Ease.OutBack);
        FadeTo(0f, 0f);
        FadeTo(1f, InTime);
        yield return new WaitForSeconds(InTime + HoldTime);
        FadeTo(0f, OutTime);
        yield return new WaitForSeconds(OutTime);
        container.SetActive(false);
        _running = null;
    }

    private void FadeTo(float alpha, float duration)
    {
        if (Group == null)
        {
            return;
        }

        if (duration <= 0f)
        {
            Group.Alpha = alpha;
            return;
        }

        var group = Group;
        Tween.To(() => group.Alpha, a => group.Alpha = a, alpha, duration, group);
    }
}
