/*
 * Logs the physics callbacks that reach one object, so that a test can assert on them afterwards.
 * The enter and exit overrides bump a counter and append a line such as "hit floor" to Events,
 * which keeps arrival order. A collision enter also stores details of its contact, and both enter
 * overrides finish by calling OnEnter.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Physics;

namespace Septet.Engine.Tests.Physics;

/// <summary>Counts the contact callbacks its object receives.</summary>
public sealed class ContactRecorder : Component
{
    public List<string> Events { get; } = [];

    public int TriggerEnters { get; private set; }

    public int TriggerExits { get; private set; }

    public int CollisionEnters { get; private set; }

    public int CollisionExits { get; private set; }

    public Vector2 LastNormal { get; private set; }

    public Vector2 LastRelativeVelocity { get; private set; }

    public int LastContactCount { get; private set; }

    public Action<Collider2D>? OnEnter { get; set; }

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        TriggerEnters++;
        Events.Add("enter " + other.Name);
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerExit2D(Collider2D other)
    {
        TriggerExits++;
        Events.Add("exit " + other.Name);
    }

    protected internal override void OnCollisionEnter2D(Collision2D collision)
    {
        CollisionEnters++;
        Events.Add("hit " + collision.SceneObject.Name);
        LastContactCount = collision.ContactCount;
        // With no contact points the normal becomes zero instead of keeping the one from an
        // earlier hit.
        LastNormal = collision.ContactCount > 0 ? collision.GetContact(0).Normal : Vector2.Zero;
        LastRelativeVelocity = collision.RelativeVelocity;
        // Runs last, so the counters, Events and the Last values are already up to date when a
        // handler destroys something.
        OnEnter?.Invoke(collision.OtherCollider);
    }

    protected internal override void OnCollisionExit2D(Collision2D collision)
    {
        CollisionExits++;
        Events.Add("part " + collision.SceneObject.Name);
    }
}
