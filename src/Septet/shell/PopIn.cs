using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Engine.UI;

namespace Septet.Shell;

/// <summary>Animates a panel in whenever it is shown: its canvas group fades up and its card springs to size.</summary>
public sealed class PopIn : Component
{
    public const float FadeTime = 0.2f;
    public const float SpringTime = 0.3f;

    public CanvasGroup? Group;

    public Transform? Card;

    public float FromScale = 0.85f;

    protected override void OnEnable()
    {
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
}
