/*
 * Runs the dog as a small state machine stepped once per frame by BaseCharacters.Update through
 * SwitchState. IDLE looks to both sides, MOVETARGET chases, and NONE waits after a bite. The move
 * from IDLE to MOVETARGET happens inside Check2Side, which sets _myState when a ray meets prey.
 */
using Septet.Engine.Core;
using Septet.Shell;

namespace Septet.Modes.Boltdrop;

/// <summary>The dog: looks out for the couple and pirates, chases the prey it sees and bites it.</summary>
public sealed class DogCtrl : BaseCharacters
{
    private static readonly string[] Prey = [Tags.Man, Tags.Woman, Tags.Pirate];

    private Transform? _target;

    internal Transform? Target => _target;

    public override void Init()
    {
        base.Init();
        _skeletonAnimation = Visual();
        _pointRayLeft = Child(1);
        _pointRayRight = Child(2);
        _myState = STATE.IDLE;
    }

    public override void SwitchState()
    {
        switch (_myState)
        {
            case STATE.IDLE:
                if (IsFalling)
                {
                    PlayAnimation("falldown", true);
                }
                else
                {
                    PlayAnimation("idle", true);
                    _target = Check2Side(Prey, _target);
                }

                break;
            case STATE.MOVETARGET:
                // The dog's art faces left, so its visual turns the other way to its run.
                if (Chase(_target, -1f))
                {
                    SoundMgr.Instance?.OnPlaySound(SoundType.DogBark);
                    PlayAnimation("attack", "idle");
                    // NONE is set in the same frame as the strike, so one chase delivers one bite.
                    _myState = STATE.NONE;
                    CharacterOf(_target)?.BeAttack();
                }

                break;
            case STATE.NONE:
                // The dog looks for new prey only once the bitten target has been destroyed.
                if (_target == null || _target.IsDestroyed)
                {
                    _myState = STATE.IDLE;
                }

                break;
        }
    }

    public override void BeAttack()
    {
        // SwitchState has no case for DEAD, so the dog stops looking and chasing while "die"
        // plays; the object is destroyed when that animation completes.
        _myState = STATE.DEAD;
        PlayAnimation("die", () => SceneObject.Destroy(SceneObject));
    }
}
