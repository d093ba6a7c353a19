using System.Numerics;
using Septet.Engine.Core;

namespace Septet.Engine.Physics;

/// <summary>The first collider a ray met; converts to false when nothing was hit.</summary>
public readonly struct RaycastHit2D
{
    public RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        Fraction = fraction;
    }

    public Collider2D? Collider { get; }

    public Vector2 Point { get; }

    /// <summary>The surface normal at the hit, pointing back toward the ray's origin side.</summary>
    public Vector2 Normal { get; }

    public float Distance { get; }

    /// <summary>Distance over the ray's length (over the probe length used for an unlimited ray).</summary>
    public float Fraction { get; }

    public Transform? Transform => Collider?.Transform;

    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider != null;
}
