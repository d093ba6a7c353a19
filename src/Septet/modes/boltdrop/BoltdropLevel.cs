using System.Numerics;
using Septet.Engine.Core;
using Septet.Shell;

namespace Septet.Modes.Boltdrop;

/// <summary>
/// The root of every level: counts its keys, sends the woman once the last one is gone, and reports the
/// outcome to the menu, or to the stand-alone screen's stage manager when there is no menu.
/// </summary>
public sealed class BoltdropLevel : Component
{
    private readonly List<KeyCtrl> _listKey = [];
    private readonly List<SceneObject> _waitObj = [];
    private WomanCtrl? _woman;
    private MansCtrl? _man;
    private bool _isEndGame;

    // The outcome is reported once: a strike after the win (or a second strike) changes nothing.
    private bool _outcomeReported;

    internal IReadOnlyList<KeyCtrl> ListKey => _listKey;

    internal IReadOnlyList<SceneObject> WaitObj => _waitObj;

    internal WomanCtrl? Woman => _woman;

    internal MansCtrl? Man => _man;

    public bool IsEndGame => _isEndGame;

    public bool OutcomeReported => _outcomeReported;

    /// <summary>True once the level was won (its outcome, when reported, is otherwise a loss).</summary>
    public bool Won { get; private set; }

    public void AddKeys(KeyCtrl key)
    {
        if (_listKey.Contains(key))
        {
            return;
        }

        _listKey.Add(key);
        key.OnSetCtrl(this);
    }

    public void RemoveKey(KeyCtrl key)
    {
        if (!_listKey.Remove(key))
        {
            return;
        }

        if (_listKey.Count == 0 && !_isEndGame)
        {
            _woman?.WomanMoToMan(_man);
            _isEndGame = true;
        }
    }

    public void EndGameInstance() => _isEndGame = true;

    public void SetWoman(WomanCtrl woman) => _woman = woman;

    public void SetMan(MansCtrl man) => _man = man;

    public void AddWaitObject(SceneObject obj)
    {
        if (!_waitObj.Contains(obj))
        {
            _waitObj.Add(obj);
        }
    }

    public void RemoveWaitObject(SceneObject obj) => _waitObj.Remove(obj);

    public bool CanMoveKey() => _waitObj.Count == 0 && !_isEndGame;

    public void EndGameVicTory()
    {
        if (_outcomeReported)
        {
            return;
        }

        _outcomeReported = true;
        Won = true;
        SoundMgr.Instance?.OnPlaySound(SoundType.ShowComplete);
        if (MenuCtrl.Instance is { } menu)
        {
            menu.OnShowComplete();
            return;
        }

        if (EntitiesMgr.Instance is { } stage)
        {
            if (_man != null)
            {
                stage.SetMan(_man);
            }

            if (_woman != null)
            {
                stage.SetWoman(_woman);
            }

            stage.EndGameVicTory();
        }
    }

    public void EndGameLose()
    {
        if (_outcomeReported)
        {
            return;
        }

        _outcomeReported = true;
        if (MenuCtrl.Instance is { } menu)
        {
            menu.OnClickReplay();
            return;
        }

        EntitiesMgr.Instance?.EndGameLose(StruckPoint());
    }

    /// <summary>Where the stand-alone screen focuses a lost level: the struck member of the couple.</summary>
    private Vector2 StruckPoint()
    {
        var struck = _woman is { IsDestroyed: false } w && (w.MyState == BaseCharacters.STATE.DEAD || w.WayBlocked)
            ? w.Transform
            : _man is { IsDestroyed: false } m ? m.Transform : Transform;
        var p = struck.Position;
        return new Vector2(p.X, p.Y);
    }
}
