using System.Numerics;
using Septet.Engine.Core;

namespace Septet.Engine.Physics;

/// <summary>
/// What a collision callback is told. The instance is reused between callbacks: read it inside the
/// callback, don't keep it.
/// </summary>
public sealed class Collision2D
{
    private readonly ContactPoint2D[] _points = new ContactPoint2D[2];

    /// <summary>The collider of the component receiving the callback.</summary>
    public Collider2D Collider { get; private set; } = null!;

    public Collider2D OtherCollider { get; private set; } = null!;

    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;

    public SceneObject SceneObject => OtherCollider.SceneObject;

    public Transform Transform => OtherCollider.Transform;

    /// <summary>Velocity of this collider's body relative to the other's, at the moment they met.</summary>
    public Vector2 RelativeVelocity { get; private set; }

    public int ContactCount { get; private set; }

    public ContactPoint2D GetContact(int index) =>
        (uint)index < (uint)ContactCount ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Set(Collider2D self, Collider2D other, Vector2 relativeVelocity, int count, ContactPoint2D p0, ContactPoint2D p1)
    {
        Collider = self;
        OtherCollider = other;
        RelativeVelocity = relativeVelocity;
        ContactCount = count;
        _points[0] = p0;
        _points[1] = p1;
    }
}
