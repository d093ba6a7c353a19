/*
 * Plays the man's reactions and reports the level's outcome to the BoltdropLevel above him. Other
 * characters drive him: a pirate's strike calls BeAttack and the woman's arrival calls Victory,
 * and both report the end from a coroutine after a delay. SwitchState animates him in IDLE alone,
 * so it leaves the animations of the other states running.
 */
using System.Collections;
using Septet.Engine.Core;
using Septet.Shell;

namespace Septet.Modes.Boltdrop;

/// <summary>The man: never walks; the level is won when the woman reaches him and lost when he is struck.</summary>
public sealed class MansCtrl : BaseCharacters
{
    public override void Init()
    {
        base.Init();
        _skeletonAnimation = Visual();
    }

    protected override void Start()
    {
        base.Start();
        SendMessageUpwards(nameof(BoltdropLevel.SetMan), this);
    }

    public override void SwitchState()
    {
        if (_myState == STATE.IDLE)
        {
            PlayAnimation(IsFalling ? "falldown" : "idle", true);
        }
    }

    public override void BeFraid()
    {
        _myState = STATE.AFRAID;
        AddAnimation("scare1", false, true);
    }

    public override void BeAttack()
    {
        _myState = STATE.DEAD;
        PlayAnimation("die", false);
        SoundMgr.Instance?.OnPlaySound(SoundType.ManDie);
        StartCoroutine(IEEndGameLose());
        // EndGameInstance goes out at once, while EndGameLose follows a second later from the
        // coroutine.
        SendMessageUpwards(nameof(BoltdropLevel.EndGameInstance));
    }

    public void Victory()
    {
        // A strike that came first stands: without this check her arrival would report a victory
        // on top of the loss.
        if (_myState == STATE.DEAD)
        {
            return;
        }

        PlayAnimation("happy1", "happy2");
        SoundMgr.Instance?.OnPlaySound(SoundType.ManLaugh);
        StartCoroutine(IEShowVictory());
        _myState = STATE.VICTORY;
    }

    private IEnumerator IEEndGameLose()
    {
        yield return new WaitForSeconds(1f);
        SendMessageUpwards(nameof(BoltdropLevel.EndGameLose));
        SoundMgr.Instance?.OnPlaySound(SoundType.Error);
    }

    private IEnumerator IEShowVictory()
    {
        yield return new WaitForSeconds(2f);
        SendMessageUpwards(nameof(BoltdropLevel.EndGameVicTory));
    }
}
