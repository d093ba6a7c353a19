using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Rendering;
using Septet.Engine.UI;

namespace Septet.Engine.Animation;

/// <summary>Starts tweens on transforms, tinted components and filled images; each returns the running tween.</summary>
public static class TweenExtensions
{
    public static Tween TweenMove(this Transform t, Vector3 worldPosition, float duration) =>
        Start(t, TransformProperty.Position, worldPosition, duration);

    public static Tween TweenMoveX(this Transform t, float worldX, float duration) =>
        Start(t, TransformProperty.PositionX, new Vector3(worldX, 0f, 0f), duration);

    public static Tween TweenMoveY(this Transform t, float worldY, float duration) =>
        Start(t, TransformProperty.PositionY, new Vector3(worldY, 0f, 0f), duration);

    public static Tween TweenLocalMove(this Transform t, Vector3 localPosition, float duration) =>
        Start(t, TransformProperty.LocalPosition, localPosition, duration);

    public static Tween TweenLocalMoveX(this Transform t, float x, float duration) =>
        Start(t, TransformProperty.LocalPositionX, new Vector3(x, 0f, 0f), duration);

    public static Tween TweenLocalMoveY(this Transform t, float y, float duration) =>
        Start(t, TransformProperty.LocalPositionY, new Vector3(y, 0f, 0f), duration);

    public static Tween TweenLocalMoveZ(this Transform t, float z, float duration) =>
        Start(t, TransformProperty.LocalPositionZ, new Vector3(z, 0f, 0f), duration);

    /// <summary>Turns to world Euler angles (degrees), each axis the short way round.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 eulerDegrees, float duration) =>
        Start(t, TransformProperty.Rotation, eulerDegrees, duration);

    /// <summary>Turns to local Euler angles (degrees), each axis the short way round.</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 eulerDegrees, float duration) =>
        Start(t, TransformProperty.LocalRotation, eulerDegrees, duration);

    public static Tween TweenScale(this Transform t, Vector3 scale, float duration) =>
        Start(t, TransformProperty.LocalScale, scale, duration);

    /// <summary>Scales all three axes to <paramref name="scale"/>.</summary>
    public static Tween TweenScale(this Transform t, float scale, float duration) =>
        Start(t, TransformProperty.LocalScale, new Vector3(scale), duration);

    public static Tween TweenColor<T>(this T target, RgbaColor color, float duration)
        where T : Component, IColorTarget => new ColorTween(target, target, color, alphaOnly: false, duration).Begin();

    /// <summary>Tweens only the alpha; red, green and blue are left to whoever else sets them.</summary>
    public static Tween TweenFade<T>(this T target, float alpha, float duration)
        where T : Component, IColorTarget => new ColorTween(target, target, RgbaColor.Clear.WithAlpha(alpha), alphaOnly: true, duration).Begin();

    /// <summary>Fades a whole interface subtree.</summary>
    public static Tween TweenFade(this CanvasGroup group, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Tween.To(() => group.Alpha, v => group.Alpha = v, alpha, duration, group);
    }

    public static Tween TweenFill<T>(this T target, float amount, float duration)
        where T : Component, IFillTarget => new FillTween(target, target, amount, duration).Begin();

    /// <summary>Kills the tweens whose target is this component; returns how many.</summary>
    public static int KillTweens(this Component target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenRunner.For(target.SceneObject.Loop).KillAll(target, complete);
    }

    /// <summary>Kills the tweens of every component of this object (not of its children); returns how many.</summary>
    public static int KillTweens(this SceneObject obj, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return TweenRunner.For(obj.Loop).KillAll(obj, complete);
    }

    private static Tween Start(Transform t, TransformProperty property, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return new TransformTween(t, property, end, duration).Begin();
    }
}
