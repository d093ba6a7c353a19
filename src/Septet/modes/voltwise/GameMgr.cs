/*
 * Holds the state of the mode's own screen: the registered plugs, whether input is accepted and
 * whether the current level has been completed. OnCheckDone polls the plugs and, once none is
 * uncharged, shows completion and resets for the next level; ChargeLevel can also call
 * ShowComplete directly. Coin and completion calls go on to `_uiManager` and do nothing without
 * it.
 */
using System.Numerics;
using Septet.Engine.Core;

namespace Septet.Modes.Voltwise;

/// <summary>The mode's own manager: takes plug reports and hands coins and completion to its screen.</summary>
public sealed class GameMgr : Component, BaseCtr
{
    private static readonly LoopSingleton<GameMgr> Singleton = new();

    [Serialized] internal UIMgr? _uiManager;
    internal List<BasePlug> _listPlug = [];
    internal bool _isReady;
    private bool _levelDone;

    public static GameMgr? Instance => Singleton.Instance;

    public IReadOnlyList<BasePlug> ListPlug => _listPlug;

    public void AddPlug(BasePlug plug)
    {
        if (!_listPlug.Contains(plug))
        {
            _listPlug.Add(plug);
        }
    }

    public void OnCheckDone()
    {
        for (var i = 0; i < _listPlug.Count; i++)
        {
            if (!_listPlug[i].IsCharge())
            {
                return;
            }
        }

        Log.Info("Level Complete");
        ShowComplete();
        _isReady = false;
        // Drops the finished level's plugs so that they are not polled together with the next
        // level's.
        _listPlug.Clear();
    }

    public bool IsReady() => _isReady;

    /// <summary>Readiness also opens the next level to completion: each level advances the counter once.</summary>
    public void SetReady(bool ready)
    {
        _isReady = ready;
        if (ready)
        {
            _levelDone = false;
        }
    }

    public void ShowComplete()
    {
        // Completion can arrive by several routes, such as OnCheckDone and a goal report; only the
        // first gets through until SetReady(true) clears the flag.
        if (_levelDone)
        {
            return;
        }

        _levelDone = true;
        _uiManager?.ShowComplete();
    }

    public void AddCoin(int coin, float time) => _uiManager?.AddCoin(coin, time);

    public Vector2 CoinPosition() => _uiManager?.CoinPosition() ?? Vector2.Zero;

    protected override void Awake() => Singleton.Register(this);

    protected override void OnDestroy() => Singleton.Unregister(this);
}
