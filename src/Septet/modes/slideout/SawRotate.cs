/*
 * Turns a saw blade about its Z axis each frame, copies the turn to an optional shadow, and plays
 * a single particle effect wherever a collider enters the trigger.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Physics;
using Septet.Engine.Rendering;

namespace Septet.Modes.Slideout;

/// <summary>A saw blade that never stops turning; sparks fly where something touches it.</summary>
public sealed class SawRotate : Component
{
#pragma warning disable CS0649, IDE0044 // set by the prefab
    [Serialized] private Transform? _saw;
    [Serialized] private Transform? _shadow;
    [Serialized] private ParticleSystem? _fx;
    [Serialized] private float _speed = -250f;
#pragma warning restore CS0649, IDE0044

    protected override void Update()
    {
        if (_saw == null)
        {
            return;
        }

        // The speed is in degrees per second: -250 over a 0.02 s frame gives -5 degrees, converted
        // here to radians.
        _saw.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _speed * Time.DeltaTime * (MathF.PI / 180f));
        if (_shadow != null)
        {
            // World rotation, so the shadow matches the blade even under a differently turned
            // parent.
            _shadow.Rotation = _saw.Rotation;
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (_fx == null)
        {
            return;
        }

        _fx.Transform.Position = other.Transform.Position;
        _fx.Play();
    }
}
