using System.Collections;
using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Engine.Rendering;
using Septet.Shell;

namespace Septet.Modes.Quench;

/// <summary>
/// The controller on the root of a Quench level: turns taps into selecting, pouring and refilling,
/// runs the timed pour and refill sequences, and plays the finale once every targeted bottle holds
/// its target at the end of a pour.
/// </summary>
public sealed class LevelManager : BaseLevel
{
    public const float TiltAngle = 65f;

    private readonly List<BottleBase> _totalBottle = [];
    private BottleBase? _currentBottle;
    private bool _isDrank;
    private MachineWater? _machine;

    // Set from the start of the finale: taps are dropped from then on, so a solved level can
    // never pour again and report completion twice.
    private bool _isFinished;

    public IReadOnlyList<BottleBase> TotalBottle => _totalBottle;

    public BottleBase? CurrentBottle => _currentBottle;

    public bool IsDrank => _isDrank;

    public bool IsFinished => _isFinished;

    /// <summary>Solved from the moment every target is met, through the finale: the shell sells no skip then.</summary>
    public override bool IsSolved => _isFinished;

    public MachineWater? Machine => _machine;

    public void OnAddBottle(BottleBase bottle)
    {
        if (!_totalBottle.Contains(bottle))
        {
            _totalBottle.Add(bottle);
        }
    }

    public void OnAddMachine(MachineWater machine) => _machine = machine;

    public void OnSelectBottle(BottleBase bottle)
    {
        if (_isDrank || _isFinished)
        {
            return;
        }

        if (_currentBottle == null)
        {
            _currentBottle = bottle;
            Lift(bottle);
        }
        else if (bottle == _currentBottle || _currentBottle.IsEmpty() || bottle.IsFull())
        {
            Lower(_currentBottle);
            _currentBottle = null;
        }
        else
        {
            StartCoroutine(IEDrank(_currentBottle, bottle));
        }

        SoundMgr.Instance?.OnPlaySound(SoundType.Click);
        GetComponent<TutorialQuench>()?.OnTapAccepted(bottle);
    }

    public void OnMachineDrank()
    {
        if (_isDrank || _isFinished || _machine == null || _currentBottle == null)
        {
            return;
        }

        if (!_currentBottle.IsFull())
        {
            StartCoroutine(IEMachineDrank());
        }
        else
        {
            Lower(_currentBottle);
            _currentBottle = null;
        }
    }

    /// <summary>The shell's hint: every bottle shows its capacity label.</summary>
    public void OnShowLabel()
    {
        for (var i = 0; i < _totalBottle.Count; i++)
        {
            _totalBottle[i].ShowLabel();
        }
    }

    public bool IsComplete()
    {
        for (var i = 0; i < _totalBottle.Count; i++)
        {
            if (!_totalBottle[i].IsComplete())
            {
                return false;
            }
        }

        return true;
    }

    public IEnumerator IEDrank(BottleBase from, BottleBase to)
    {
        _isDrank = true;
        var source = from.GetBottle;
        source.TweenMove(to.ImgWaterFall.Transform.Position, 0.4f);
        var toRight = to.GetBottle.Position.X > source.Position.X;
        source.TweenRotate(new Vector3(0f, 0f, toRight ? -TiltAngle : TiltAngle), 0.4f);
        from.PrepareDrank(toRight);
        yield return new WaitForSeconds(0.4f);

        var stream = to.ImgWaterFall;
        stream.SceneObject.SetActive(true);
        stream.Color = RgbaColor.White;
        stream.FillOrigin = 1;
        stream.FillAmount = 0f;
        stream.TweenFill(1f, 0.35f);
        var amount = Math.Min(from.CurCapacity, to.CapFree());
        SoundMgr.Instance?.OnPlaySound(SoundType.RotNuoc);
        from.OnDrank(amount);
        yield return new WaitForSeconds(0.3f);

        to.OnAddWater(amount);
        yield return new WaitForSeconds(0.2f);

        stream.FillOrigin = 0;
        stream.TweenFill(0f, 0.3f).OnComplete(() => stream.SceneObject.SetActive(false));
        from.OnDrankDone();
        yield return new WaitForSeconds(0.5f);

        _isDrank = false;
        _currentBottle = null;
        if (!IsComplete())
        {
            yield break;
        }

        _isFinished = true;
        Log.Info("Game Complete");
        for (var i = 0; i < _totalBottle.Count; i++)
        {
            _totalBottle[i].OnFXComplete();
            yield return new WaitForSeconds(0.15f);
            SoundMgr.Instance?.OnPlaySound(SoundType.Click);
        }

        SoundMgr.Instance?.OnPlaySound(SoundType.Complete);
        yield return new WaitForSeconds(0.5f);
        MenuCtrl.Instance?.OnShowComplete();
    }

    public IEnumerator IEMachineDrank()
    {
        var bottle = _currentBottle!;
        var machine = _machine!;
        _isDrank = true;
        if (machine.Postion != null)
        {
            bottle.GetBottle.TweenMove(machine.Postion.Position, 0.4f);
        }

        // Held under the machine the bottle hangs over the row, so it is drawn above the others, as a pouring bottle is.
        bottle.Transform.SetAsLastSibling();

        yield return new WaitForSeconds(0.4f);

        var water = machine.ImgWater;
        if (water != null)
        {
            water.FillOrigin = 1;
            water.TweenFill(1f, 0.35f);
        }

        yield return new WaitForSeconds(0.5f);

        bottle.OnMachineDrank();
        if (water != null)
        {
            water.FillOrigin = 0;
            water.TweenFill(0f, 0.3f);
        }

        yield return new WaitForSeconds(0.4f);
        _currentBottle = null;
        _isDrank = false;
    }

    /// <summary>
    /// The shell's replay: every bottle goes back to its starting contents in place, any pour,
    /// refill or finale in progress stops, and a lesson starts over.
    /// </summary>
    public override void OnReset()
    {
        StopAllCoroutines();
        for (var i = 0; i < _totalBottle.Count; i++)
        {
            _totalBottle[i].ResetToStart();
        }

        if (_machine?.ImgWater is { } water)
        {
            water.KillTweens();
            water.FillAmount = 0f;
        }

        _currentBottle = null;
        _isDrank = false;
        _isFinished = false;
        GetComponent<TutorialQuench>()?.OnReset();
    }

    private static void Lift(BottleBase bottle) => bottle.GetBottle.TweenLocalMoveY(bottle.BeginPos.Y + BottleBase.LiftHeight, 0.3f);

    private static void Lower(BottleBase bottle) => bottle.GetBottle.TweenLocalMoveY(bottle.BeginPos.Y, 0.3f);
}
