using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Engine.Physics;

namespace Septet.Modes.Voltwise;

/// <summary>A torch's beam: a transform that points along its up direction, its local y scale the length.</summary>
public static class Beam
{
    public const float RayLength = 15f;
    public const float GrowTime = 0.5f;

    /// <summary>The phone the beam falls on: the first collider along it, if that collider is a phone.</summary>
    public static PlugPhone? FindPhone(Transform light)
    {
        var origin = new Vector2(light.Position.X, light.Position.Y);
        var up = light.Up;
        var hit = Physics2D.Raycast(origin, new Vector2(up.X, up.Y), RayLength, Physics2D.DefaultRaycastLayers);
        return hit.Collider?.SceneObject.GetComponent<PlugPhone>();
    }

    /// <summary>Tweens the beam's length (its local y scale) and runs <paramref name="done"/> when it gets there.</summary>
    public static Tween Grow(Component owner, Transform light, float length, Action done) =>
        Tween.To(
            () => light.LocalScale.Y,
            y => light.LocalScale = new Vector3(light.LocalScale.X, y, light.LocalScale.Z),
            length,
            GrowTime,
            owner).OnComplete(done);
}
