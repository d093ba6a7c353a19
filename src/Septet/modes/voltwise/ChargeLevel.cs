using System.Collections;
using Septet.Engine.Core;
using Septet.Shell;

namespace Septet.Modes.Voltwise;

/// <summary>The level controller: complete once every registered plug counts as powered.</summary>
public sealed class ChargeLevel : BaseLevel
{
    internal readonly List<BasePlug> _listPlug = [];
    private bool _completing;

    public IReadOnlyList<BasePlug> ListPlug => _listPlug;

    /// <summary>True once the completion sequence has started; a level completes only once.</summary>
    public bool Completing => _completing;

    /// <summary>
    /// A device reached the level's goal (the cleaner at "Goal", a chain on the dummy phone). The mode's manager
    /// takes it when there is one; otherwise the level the device belongs to completes.
    /// </summary>
    public static void ReportGoal(Component device)
    {
        var manager = GameMgr.Instance;
        if (manager != null)
        {
            manager.ShowComplete();
        }
        else
        {
            device.SendMessageUpwards(nameof(OnGoalReached));
        }
    }

    public void AddPlug(BasePlug plug)
    {
        if (!_listPlug.Contains(plug))
        {
            _listPlug.Add(plug);
        }
    }

    public bool IsComplete()
    {
        for (var i = 0; i < _listPlug.Count; i++)
        {
            if (!_listPlug[i].IsCharge())
            {
                return false;
            }
        }

        return true;
    }

    public void OnCheckComplete()
    {
        if (IsComplete())
        {
            Complete();
        }
    }

    public void OnGoalReached() => Complete();

    private void Complete()
    {
        if (_completing)
        {
            return;
        }

        _completing = true;
        StartCoroutine(IEComplete());
    }

    private IEnumerator IEComplete()
    {
        SoundMgr.Instance?.OnPlaySound(SoundType.Complete);
        yield return new WaitForSeconds(1f);
        var menu = MenuCtrl.Instance;
        if (menu != null)
        {
            menu.OnShowComplete();
        }
        else
        {
            // On the mode's own screen the manager shows its panel instead of the shell's.
            GameMgr.Instance?.ShowComplete();
        }
    }
}
