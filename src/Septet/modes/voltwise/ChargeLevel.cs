using System.Collections;
using Septet.Engine.Core;
using Septet.Shell;

namespace Septet.Modes.Voltwise;

/// <summary>
/// The level controller: complete once every registered plug counts as powered. It can also be the controller of
/// the level's self-contained plugs (<see cref="PluginLink"/> hands them over): on both screens their full bars
/// then count with the other devices, so the first full bar cannot finish a level whose other devices are dark.
/// </summary>
public sealed class ChargeLevel : BaseLevel, BaseCtr
{
    internal readonly List<BasePlug> _listPlug = [];
    internal readonly List<PluginCtrl> _listPlugin = [];
    private bool _completing;

    public IReadOnlyList<BasePlug> ListPlug => _listPlug;

    public IReadOnlyList<PluginCtrl> ListPlugin => _listPlugin;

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

        for (var i = 0; i < _listPlugin.Count; i++)
        {
            if (!_listPlugin[i].IsCharge())
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A self-contained plug's bar is full.</summary>
    public void OnCheckDone() => OnCheckComplete();

    /// <summary>On the mode's own screen input waits for its manager (menu, slide); in the shell it is always on.</summary>
    public bool IsReady() => GameMgr.Instance is not { } manager || manager.IsReady();

    public void OnCheckComplete()
    {
        if (IsComplete())
        {
            Complete();
        }
    }

    public void OnGoalReached() => Complete();

    /// <summary>A self-contained plug of this level, which this controller now answers for.</summary>
    public void AddPlugin(PluginCtrl plug)
    {
        if (!_listPlugin.Contains(plug))
        {
            _listPlugin.Add(plug);
        }

        plug.SetDelegate(this);
    }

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
