using Septet.Engine.Physics;

namespace Septet.Modes.Boltdrop;

/// <summary>A bomb that explodes on a character or a cannon.</summary>
public sealed class BombCtrl : BombBase
{
    protected override string ExplosionState => "bomb-explose";

    protected override void OnCollisionEnter2D(Collision2D collision) => OnHit(collision.SceneObject);
}
