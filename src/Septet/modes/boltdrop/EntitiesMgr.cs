/*
 * Tracks the keys, the couple and the objects still in motion, and stages the end of a stand-alone
 * level. Falling characters enter and leave the wait list through BaseCharacters.CheckFalling.
 * When there is no menu, BoltdropLevel passes in the couple and then calls EndGameVicTory, or
 * calls EndGameLose with a point to focus on. Either one shows the mask, moves the camera and
 * opens the end screen after a second. ClearStage has to run before another outcome can be shown.
 */
using System.Collections;
using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Engine.Rendering;
using Septet.Shell;

namespace Septet.Modes.Boltdrop;

/// <summary>The stand-alone screen's stage manager: the same bookkeeping as a level, plus the staged end.</summary>
public sealed class EntitiesMgr : Component
{
    private static readonly LoopSingleton<EntitiesMgr> _instance = new();

#pragma warning disable CS0649, IDE0044 // set by the scene document
    [Serialized]
    private Animator? _animMaskEndGame;
#pragma warning restore CS0649, IDE0044

    private List<KeyCtrl> _listKey = [];
    private List<SceneObject> _waitObj = [];
    private WomanCtrl? _woman;
    private MansCtrl? _man;
    private bool _isEndGame;
    /// <summary>
    /// Separate from _isEndGame, which is already true while the woman is still walking to the man
    /// and the outcome is open.
    /// </summary>
    private bool _outcomeShown;

    public static EntitiesMgr? Instance => _instance.Instance;

    internal IReadOnlyList<KeyCtrl> ListKey => _listKey;

    internal IReadOnlyList<SceneObject> WaitObj => _waitObj;

    public bool IsEndGame => _isEndGame;

    protected override void Awake()
    {
        // The first manager to wake holds the singleton; a later one does not replace it.
        if (Instance == null)
        {
            _instance.Register(this);
        }

        _listKey = [];
        _waitObj = [];
    }

    protected override void OnDestroy() => _instance.Unregister(this);

    public void AddKeys(KeyCtrl key)
    {
        if (!_listKey.Contains(key))
        {
            _listKey.Add(key);
        }
    }

    public void RemoveKey(KeyCtrl key)
    {
        if (!_listKey.Remove(key))
        {
            return;
        }

        // Reached only after a successful removal, so a stage that never had a key does not end
        // here.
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
        if (_outcomeShown)
        {
            return;
        }

        _outcomeShown = true;
        // The focus lies midway between the couple and one unit above the man: man at (2, 1) and
        // woman at (4, 1) give (3, 2). With no woman his own x is used, and with neither the point
        // is (0, 1).
        var m = _man != null ? _man.Transform.Position : Vector3.Zero;
        var w = _woman != null ? _woman.Transform.Position : m;
        var x = (m.X + w.X) * 0.5f;
        var y = m.Y + 1f;
        ShowMask(x, y);
        SoundMgr.Instance?.OnPlaySound(SoundType.Complete);
        MoveCamera(x, y);
        StartCoroutine(IEShowEnd(true));
    }

    public void EndGameLose(Vector2 pos)
    {
        if (_outcomeShown)
        {
            return;
        }

        _outcomeShown = true;
        ShowMask(pos.X, pos.Y);
        MoveCamera(pos.X, pos.Y);
        StartCoroutine(IEShowEnd(false));
    }

    public void ClearStage()
    {
        _listKey.Clear();
        _waitObj.Clear();
        _isEndGame = false;
        _outcomeShown = false;
        _man = null;
        _woman = null;
        // A pending IEShowEnd would otherwise open the old stage's end screen over the new one.
        StopAllCoroutines();
        if (Camera.Main is { } cam)
        {
            // Tweens are killed before the position is set, or a running camera move would carry
            // on and override the reset.
            cam.Transform.KillTweens();
            cam.Transform.Position = new Vector3(0f, 0f, -10f);
        }

        _animMaskEndGame?.Play("mask-idle");
    }

    private void ShowMask(float x, float y)
    {
        if (_animMaskEndGame != null)
        {
            _animMaskEndGame.Transform.Position = new Vector3(x, y, 0f);
            _animMaskEndGame.Play("mask-show");
        }
    }

    private static void MoveCamera(float x, float y) => Camera.Main?.Transform.TweenMove(new Vector3(x, y, -10f), 1f);

    private IEnumerator IEShowEnd(bool isWin)
    {
        // Matches the one-second camera move, so the end screen opens as the camera arrives.
        yield return new WaitForSeconds(1f);
        UIManager.Instance?.ShowEndGame(isWin);
    }
}
