/*
 * Stops the arrow, calls BeAttack and deactivates the object when its trigger meets something with
 * a BaseCharacters component; contact with anything else returns early, which is what lets the
 * arrow pass through walls.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Physics;

namespace Septet.Modes.Boltdrop;

/// <summary>The arrow: flies through walls and strikes the first character it enters.</summary>
public sealed class ArrowBullet : Component
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var character = other.SceneObject.GetComponent<BaseCharacters>();
        if (character == null)
        {
            return;
        }

        if (GetComponent<Rigidbody2D>() is { } body)
        {
            body.Velocity = Vector2.Zero;
        }

        Log.Info(other.SceneObject.Tag);
        character.BeAttack();
        SceneObject.SetActive(false);
    }
}
