using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Shell;

namespace Septet.Modes.Boltdrop;

/// <summary>What both bombs do on a contact; they differ only in the name of their explosion.</summary>
public abstract class BombBase : Component
{
    protected abstract string ExplosionState { get; }

    protected void OnHit(SceneObject other)
    {
        if (other.GetComponent<BaseCharacters>() is { } character)
        {
            Explode();
            character.BeAttack();
            SoundMgr.Instance?.OnPlaySound(SoundType.CannonBlast);
        }

        if (other.CompareTag(Tags.Cannon))
        {
            Explode();
            SoundMgr.Instance?.OnPlaySound(SoundType.CannonBlast);
            other.GetComponent<CannonCtrl>()?.DestroyMe();
        }
    }

    /// <summary>The end of the explosion.</summary>
    public void OnDestroyMe() => SceneObject.Destroy(SceneObject);

    private void Explode() => GetComponent<Animator>()?.Play(ExplosionState);
}
