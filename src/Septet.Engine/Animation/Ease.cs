namespace Septet.Engine.Animation;

/// <summary>Easing curves; <see cref="EaseMath.Evaluate"/> maps normalised time through them.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    InOutBack,
    InSine,
    OutSine,
    InOutSine,
    OutBounce,
    OutElastic,
}
