/*
 * Moves one transform value from a captured start to a requested end. The base Tween calls Capture
 * before the first Apply, then passes Apply an eased fraction, which is blended per component and
 * written back through the property chosen at construction. Single-axis cases carry their number
 * in the X component of both start and end, whichever axis they drive, so Capture, Apply and the
 * callers in TweenExtensions must agree on that.
 */
using System.Numerics;
using Septet.Engine.Core;

namespace Septet.Engine.Animation;

/// <summary>
/// Tweens one placement value of a transform. Single-axis properties keep the other axes live, so two
/// tweens on different axes of one transform run side by side. Rotations interpolate Euler angles, each
/// axis the short way round.
/// </summary>
internal sealed class TransformTween(Transform target, TransformProperty property, Vector3 end, float duration)
    : Tween(target, duration)
{
    /// <summary>
    /// Kept apart from _end because Capture runs again after a delay; the rotation end must then be
    /// worked out from the requested angles and the new start, not from an earlier result.
    /// </summary>
    private readonly Vector3 _requested = end;
    private Vector3 _start;
    private Vector3 _end = end;

    protected override void Capture()
    {
        switch (property)
        {
            case TransformProperty.Position:
                _start = target.Position;
                break;
            case TransformProperty.PositionX:
                _start.X = target.Position.X;
                break;
            case TransformProperty.PositionY:
                // The Y coordinate goes into X, where Apply reads it back as v.X.
                _start.X = target.Position.Y;
                break;
            case TransformProperty.LocalPosition:
                _start = target.LocalPosition;
                break;
            case TransformProperty.LocalPositionX:
                _start.X = target.LocalPosition.X;
                break;
            case TransformProperty.LocalPositionY:
                _start.X = target.LocalPosition.Y;
                break;
            case TransformProperty.LocalPositionZ:
                _start.X = target.LocalPosition.Z;
                break;
            case TransformProperty.LocalScale:
                _start = target.LocalScale;
                break;
            case TransformProperty.Rotation:
                _start = target.EulerAngles;
                // The end depends on the start, so it can only be settled here, once the current
                // angles are known.
                _end = ShortWay(_start, _requested);
                break;
            case TransformProperty.LocalRotation:
                _start = target.LocalEulerAngles;
                _end = ShortWay(_start, _requested);
                break;
        }
    }

    protected override void Apply(float eased)
    {
        // The fraction may leave 0 to 1 with an overshooting ease, so values can pass the end. For
        // single-axis tweens Y and Z blend unused zeros.
        var v = new Vector3(Lerp(_start.X, _end.X, eased), Lerp(_start.Y, _end.Y, eased), Lerp(_start.Z, _end.Z, eased));
        switch (property)
        {
            case TransformProperty.Position:
                target.Position = v;
                break;
            case TransformProperty.PositionX:
                // Reads the position afresh on each call, so changes made to Y and Z while the
                // tween runs survive.
                target.Position = target.Position with { X = v.X };
                break;
            case TransformProperty.PositionY:
                target.Position = target.Position with { Y = v.X };
                break;
            case TransformProperty.LocalPosition:
                target.LocalPosition = v;
                break;
            case TransformProperty.LocalPositionX:
                target.LocalPosition = target.LocalPosition with { X = v.X };
                break;
            case TransformProperty.LocalPositionY:
                target.LocalPosition = target.LocalPosition with { Y = v.X };
                break;
            case TransformProperty.LocalPositionZ:
                target.LocalPosition = target.LocalPosition with { Z = v.X };
                break;
            case TransformProperty.LocalScale:
                target.LocalScale = v;
                break;
            case TransformProperty.Rotation:
                target.EulerAngles = v;
                break;
            case TransformProperty.LocalRotation:
                target.LocalEulerAngles = v;
                break;
        }
    }

    /// <summary>
    /// Returns an end equal to the start plus the signed shortest turn per axis, so a plain blend
    /// takes the short way. From 350 to 10 degrees the turn is +20, giving an end of 370 rather
    /// than a sweep back through 340 degrees.
    /// </summary>
    private static Vector3 ShortWay(Vector3 from, Vector3 to) => new(
        from.X + EulerMath.DeltaAngle(from.X, to.X),
        from.Y + EulerMath.DeltaAngle(from.Y, to.Y),
        from.Z + EulerMath.DeltaAngle(from.Z, to.Z));
}
