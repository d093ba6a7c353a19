using Septet.Engine.Physics;

namespace Septet.Modes.Boltdrop;

/// <summary>The round bomb: the same as the other, with its own explosion.</summary>
public sealed class BombCircleCtrl : BombBase
{
    protected override string ExplosionState => "bomb2-explosion";

    protected override void OnCollisionEnter2D(Collision2D collision) => OnHit(collision.SceneObject);
}
