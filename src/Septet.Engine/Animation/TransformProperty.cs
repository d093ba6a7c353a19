/*
 * Selects which transform value TransformTween reads in Capture and writes in Apply.
 */
namespace Septet.Engine.Animation;

/// <summary>What a transform tween drives.</summary>
internal enum TransformProperty
{
    Position,
    PositionX,
    PositionY,
    LocalPosition,
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,
    LocalScale,
    Rotation,
    LocalRotation,
}
