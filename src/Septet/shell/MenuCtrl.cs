using System.Collections;
using System.Globalization;
using System.Numerics;
using Septet.Ads;
using Septet.Engine.Animation;
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Input;
using Septet.Engine.Rendering;
using Septet.Engine.UI;
using Septet.Platform;

namespace Septet.Shell;

/// <summary>
/// The main menu: the mode list, the level grid of one mode, and the gameplay and completion panels around
/// the one level copy in play. Level controllers report through <see cref="Instance"/>.
/// </summary>
public sealed class MenuCtrl : Component
{
    public const string RateKey = "rate-game";
    public const int RatedValue = 10;
    public const int GridCells = 100;
    public const float TransitionTime = 1f;
    public const float TransitionSize = 0.3f;
    public const float SwapDelay = 0.5f;

    /// <summary>The trigger of <c>_animNoty</c> that plays the notice.</summary>
    public const string NoticeTrigger = "show";

    private static MenuCtrl? _instance;
    private static GameLoop? _instanceLoop;

#pragma warning disable CS0649, IDE0044 // set by the scene document
    [Serialized] private ItemLevel? _prfLevel;
    [Serialized] private List<Mode> _listMode = [];
    [Serialized] private Text? _txtGameMode;
    [Serialized] private Text? _txtProgress;
    [Serialized] private Text? _txtnotify;
    [Serialized] private Image? _imgThumnail;
    [Serialized] private SceneObject? _pnSelectLevel;
    [Serialized] private Animator? _animNoty;
    [Serialized] private SceneObject? _pnGamePlay;
    [Serialized] private UIButton? _btnBackGameplay;
    [Serialized] private UIButton? _btnReplayGameplay;
    [Serialized] private UIButton? _btnHint;
    [Serialized] private UIButton? _btnSkip;
    [Serialized] private Text? _txtLevel;
    [Serialized] private Text? _txtGameName;
    [Serialized] private SceneObject? _pnComplete;
    [Serialized] private Text? _txtExplain;
    [Serialized] private UIButton? _btnHome;
    [Serialized] private UIButton? _btnNextLevel;
    [Serialized] private SceneObject? _pnGameList;
    [Serialized] private SceneObject? _pnHint;
    [Serialized] private Text? _txtHint;
    [Serialized] private Image? _imgHint;
    [Serialized] private UIButton? _btnLike;

    // Closing controls the layout adds around the operations above.
    [Serialized] private UIButton? _btnCloseHint;
    [Serialized] private UIButton? _btnCloseSelectLevel;
    [Serialized] private Image? _imgHeader;
#pragma warning restore CS0649, IDE0044

    private readonly List<UIButton> _listGame = [];
    private readonly List<ItemLevel> _listLevel = [];
    private readonly List<string> _listExplain =
    [
        "That\u2019s right!",
        "Good job!",
        "You are so excellent!",
        "It's hard for you!",
        "Invincible!",
        "logical genius!",
        "you are a prodigy!",
    ];

    private GameMode _currentMode;
    private SceneObject? _objLevel;
    private int _cacheLevel;
    private bool _canHint;
    private bool clickLike;
    private bool _loadPending;

    /// <summary>The menu of the running scene, or null when there is none.</summary>
    public static MenuCtrl? Instance => _instance is { IsDestroyed: false } i && _instanceLoop == GameLoop.Current ? i : null;

    public GameMode CurrentMode => _currentMode;

    public SceneObject? LevelObject => _objLevel is { IsDestroyed: false } ? _objLevel : null;

    public int CacheLevel => _cacheLevel;

    public bool CanHint => _canHint;

    public bool ReviewRunning => clickLike;

    /// <summary>True between a level load request and its swap half-way through the transition.</summary>
    public bool LoadPending => _loadPending;

    public IReadOnlyList<UIButton> ListGame => _listGame;

    public IReadOnlyList<ItemLevel> ListLevel => _listLevel;

    public IReadOnlyList<string> ListExplain => _listExplain;

    public IReadOnlyList<Mode> ListMode => _listMode;

    protected override void Awake()
    {
        _instance = this;
        _instanceLoop = GameLoop.Current;
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    protected override void Start()
    {
        if (_prfLevel != null)
        {
            var parent = _prfLevel.Transform.Parent;
            for (var i = 0; i < GridCells; i++)
            {
                var copy = SceneObject.Instantiate(_prfLevel.SceneObject, parent).GetComponent<ItemLevel>()!;
                copy.SceneObject.Name = "Level " + (i + 1).ToString(CultureInfo.InvariantCulture);
                var level = i;
                copy.BtnSelect?.OnClick.AddListener(() => OnClickLevel(level));
                if (copy.TxtLevel != null)
                {
                    copy.TxtLevel.Value = (i + 1).ToString(CultureInfo.InvariantCulture);
                }

                _listLevel.Add(copy);
            }
        }

        _btnBackGameplay?.OnClick.AddListener(OnClickBackFromGameplay);
        _btnReplayGameplay?.OnClick.AddListener(OnClickReplay);
        _btnHome?.OnClick.AddListener(OnClickLevelList);
        _btnNextLevel?.OnClick.AddListener(OnClickNextLevel);
        _btnHint?.OnClick.AddListener(OnClickHint);
        _btnSkip?.OnClick.AddListener(OnClickSkipLevel);
        _btnLike?.OnClick.AddListener(OnClickReview);
        _btnCloseHint?.OnClick.AddListener(OnCloseHint);
        _btnCloseSelectLevel?.OnClick.AddListener(OnCloseSelectLevel);
    }

    protected override void Update()
    {
        var input = GameLoop.Current?.GetService<InputState>();
        if (input != null && input.KeyDown(Key.Escape))
        {
            OnBackKey();
        }
    }

    public void OnAddButton(UIButton btn) => _listGame.Add(btn);

    public void OnActiveButton(bool active)
    {
        for (var i = 0; i < _listGame.Count; i++)
        {
            _listGame[i].Interactable = active;
        }
    }

    public void OnSelectGame(GameMode game)
    {
        _currentMode = game;
        var record = DataManager.GetGame(game);
        if (record == null)
        {
            return;
        }

        if (record.MaxLevel == record.CurrentLevel)
        {
            OnShowSelectLevel();
        }
        else
        {
            OnLoadGame(record.CurrentLevel);
        }

        Analytics.LogEvent(AnalyticsEvents.SelectMode, AnalyticsParameter.Of(AnalyticsEvents.Mode, game.ToString()));
    }

    /// <summary>Starts a level of a mode directly (the command line's start): its current level when none is given.</summary>
    public void PlayLevel(GameMode mode, int? level)
    {
        var record = DataManager.GetGame(mode);
        if (record == null)
        {
            return;
        }

        _currentMode = mode;
        OnLoadGame(Math.Clamp(level ?? record.CurrentLevel, 0, record.MaxLevel));
    }

    public void OnShowSelectLevel()
    {
        var entry = FindMode(_currentMode);
        ShowPanel(_pnSelectLevel);
        if (_txtGameMode != null)
        {
            _txtGameMode.Value = entry?.Name ?? _currentMode.ToString();
        }

        if (_txtProgress != null)
        {
            _txtProgress.Value = DataManager.GetProgress(_currentMode);
        }

        if (_imgThumnail != null)
        {
            _imgThumnail.Sprite = entry?.Thumnail;
        }

        var record = DataManager.GetGame(_currentMode);
        var max = record?.MaxLevel ?? -1;
        var cur = record?.CurrentLevel ?? 0;
        for (var i = 0; i < _listLevel.Count; i++)
        {
            var cell = _listLevel[i];
            cell.SceneObject.SetActive(i <= max);
            cell.ShowState(i, cur);
        }
    }

    public void OnClickLevel(int n)
    {
        var record = DataManager.GetGame(_currentMode);
        if (record == null)
        {
            return;
        }

        if (n > record.CurrentLevel)
        {
            ShowNotice("Unlock Lv." + (record.CurrentLevel + 1).ToString(CultureInfo.InvariantCulture));
            return;
        }

        Log.Info("zo game : " + n.ToString(CultureInfo.InvariantCulture));
        OnLoadGame(n);
    }

    public void OnLoadGame(int lv)
    {
        // A second request inside the same transition would swap twice and log the level twice.
        if (_loadPending)
        {
            return;
        }

        _loadPending = true;
        ScreenTransition.Current?.Play(null, TransitionTime, TransitionSize);
        StartCoroutine(IELoadGame(lv));
    }

    private IEnumerator IELoadGame(int lv)
    {
        yield return new WaitForSeconds(SwapDelay);
        _loadPending = false;
        SwapLevel(lv);
    }

    private void SwapLevel(int lv)
    {
        var entry = FindMode(_currentMode);
        var path = (entry?.ResourcePath ?? "") + "/" + lv.ToString(CultureInfo.InvariantCulture);
        var asset = entry == null ? null : Resources.Load<SceneObject>(path);

        DestroyLevel();
        if (asset == null)
        {
            // Modes still being built have no levels yet: stay on the menu and say so.
            ShowMenuAfterMissingLevel(entry);
            return;
        }

        ShowPanel(_pnGamePlay);
        if (_imgHeader != null)
        {
            _imgHeader.Color = entry!.Accent;
        }

        if (_txtGameName != null)
        {
            _txtGameName.Value = (entry!.Name).ToUpperInvariant();
        }

        if (_txtLevel != null)
        {
            _txtLevel.Value = "LEVEL " + (lv + 1).ToString(CultureInfo.InvariantCulture);
        }

        _canHint = false;
        _cacheLevel = lv;
        _objLevel = SceneObject.Instantiate(asset);
        if (_currentMode == GameMode.Quench && _pnGamePlay != null)
        {
            _objLevel.Transform.SetParent(_pnGamePlay.Transform, false);
            _objLevel.Transform.LocalScale = Vector3.One;
        }

        _objLevel.Transform.Position = _currentMode == GameMode.Boltdrop ? new Vector3(0f, 1f, 0f) : Vector3.Zero;
        _pnComplete?.SetActive(false);
        _pnGameList?.SetActive(false);

        // Interface panels draw over the world, so the grid must not stay up over a level drawn in the world.
        _pnSelectLevel?.SetActive(false);
        if (_btnHint != null)
        {
            _btnHint.SceneObject.SetActive(_currentMode is GameMode.Quench or GameMode.Inkpath);
            SetFirstChildActive(_btnHint, true);
        }

        SoundMgr.Instance?.OnPlayMusic(false);
        RequestInterstitial();
        LogLevelEvent(AnalyticsEvents.PlayGame);
    }

    public void OnShowComplete()
    {
        var record = DataManager.GetGame(_currentMode);
        if (record != null)
        {
            record.CurrentLevel = Math.Min(record.CurrentLevel + 1, record.MaxLevel);
        }

        DataManager.Save();
        ShowPanel(_pnComplete);
        if (_txtExplain != null)
        {
            _txtExplain.Value = _listExplain[Rand.Range(0, _listExplain.Count)];
        }

        SoundMgr.Instance?.OnPlaySound(SoundType.ShowComplete);
        LogLevelEvent(AnalyticsEvents.LevelComplete);
    }

    public void OnClickBackFromGameplay()
    {
        DestroyLevel();
        _pnGamePlay?.SetActive(false);
        OnShowSelectLevel();
        SoundMgr.Instance?.OnPlayMusic(true);
        RequestInterstitial();
        LogLevelEvent(AnalyticsEvents.QuitGame);
    }

    public void OnClickReplay()
    {
        if ((int)_currentMode > 1)
        {
            OnLoadGame(_cacheLevel);
        }
        else
        {
            LevelObject?.GetComponent<BaseLevel>()?.OnReset();
        }

        RequestInterstitial();
        LogLevelEvent(AnalyticsEvents.ReplayGame);
    }

    public void OnClickLevelList()
    {
        DestroyLevel();
        _pnComplete?.SetActive(false);
        _pnGamePlay?.SetActive(false);
        OnShowSelectLevel();
        RequestInterstitial();
    }

    public void OnClickNextLevel()
    {
        var record = DataManager.GetGame(_currentMode);
        if (record == null)
        {
            return;
        }

        if (record.MaxLevel == record.CurrentLevel)
        {
            OnClickLevelList();
        }
        else
        {
            OnLoadGame(record.CurrentLevel);
        }
    }

    public void OnClickHint()
    {
        if (_canHint)
        {
            ShowHint();
            return;
        }

        RequestReward(OnHintPaid);
    }

    private void OnHintPaid()
    {
        _canHint = true;
        if (_btnHint != null)
        {
            SetFirstChildActive(_btnHint, false);
        }

        ShowHint();
        LogLevelEvent(AnalyticsEvents.ShowHint);
    }

    public void ShowHint()
    {
        if (_pnHint != null)
        {
            _pnHint.SetActive(true);
            _pnHint.Transform.SetAsLastSibling();
        }

        var level = LevelObject?.GetComponent<BaseLevel>();
        if (_currentMode == GameMode.Inkpath)
        {
            if (_imgHint != null)
            {
                _imgHint.SceneObject.SetActive(true);
                _imgHint.Sprite = level?.HintImage;
                _imgHint.SetNativeSize();
            }

            _txtHint?.SceneObject.SetActive(false);
        }
        else if (_currentMode == GameMode.Quench)
        {
            if (_txtHint != null)
            {
                _txtHint.SceneObject.SetActive(true);
                _txtHint.Value = level?.HintText ?? "";
            }

            _imgHint?.SceneObject.SetActive(false);

            // The Quench controller lives in its own folder; a message keeps the shell free of it.
            LevelObject?.SendMessage("OnShowLabel");
        }
    }

    public void OnClickSkipLevel() => RequestReward(OnSkipPaid);

    private void OnSkipPaid()
    {
        OnShowComplete();
        LogLevelEvent(AnalyticsEvents.SkipLevel);
    }

    public void OnClickReview()
    {
        if (!clickLike && GameServices.Current.Preferences.GetInt(RateKey, 0) == 0)
        {
            StartCoroutine(IEReview());
        }
    }

    public void OnCloseHint() => _pnHint?.SetActive(false);

    /// <summary>Back from the level grid to the mode list (the grid lies over the list).</summary>
    public void OnCloseSelectLevel()
    {
        // A level start hid the list; it comes back when the grid goes.
        _pnGameList?.SetActive(true);
        _pnSelectLevel?.SetActive(false);
    }

    /// <summary>Esc does what the back control of the screen on top does.</summary>
    public void OnBackKey()
    {
        if (_loadPending || ReviewDialog.IsOpen)
        {
            return;
        }

        if (_pnHint is { ActiveSelf: true })
        {
            OnCloseHint();
        }
        else if (_pnComplete is { ActiveSelf: true })
        {
            OnClickLevelList();
        }
        else if (_pnGamePlay is { ActiveSelf: true })
        {
            OnClickBackFromGameplay();
        }
        else if (_pnSelectLevel is { ActiveSelf: true })
        {
            OnCloseSelectLevel();
        }
    }

    private IEnumerator IEReview()
    {
        clickLike = true;
        yield return new WaitForEndOfFrame();
        var review = GameServices.Current.Review;
        yield return new WaitForSeconds(1f);

        var requested = (bool?)null;
        review.RequestReview(ok => requested = ok);
        yield return new WaitUntil(() => requested != null);
        if (requested != true)
        {
            OpenStorePage();
            yield break;
        }

        var launched = (bool?)null;
        review.LaunchReview(ok => launched = ok);
        yield return new WaitUntil(() => launched != null);
        if (launched != true)
        {
            OpenStorePage();
            yield break;
        }

        clickLike = false;
        GameServices.Current.Preferences.SetInt(RateKey, RatedValue);
    }

    private static void OpenStorePage()
    {
        var settings = StoreSettings.Load(GameServices.Current.AssetRoot);
        var address = StorePage.DetailsUri(settings.StoreAddress, settings.AppId);
        if (address == null || !GameServices.Current.UrlOpener.Open(address))
        {
            Log.Warning($"The store page could not be opened (store \"{settings.StoreAddress}\", app \"{settings.AppId}\").");
        }
    }

    private Mode? FindMode(GameMode game)
    {
        for (var i = 0; i < _listMode.Count; i++)
        {
            if (_listMode[i].Game == game)
            {
                return _listMode[i];
            }
        }

        return null;
    }

    private void DestroyLevel()
    {
        if (_objLevel != null)
        {
            SceneObject.Destroy(_objLevel);
            _objLevel = null;
        }
    }

    private void ShowMenuAfterMissingLevel(Mode? entry)
    {
        var wasPlaying = _pnGamePlay is { ActiveSelf: true };
        _pnGamePlay?.SetActive(false);
        _pnComplete?.SetActive(false);
        _pnGameList?.SetActive(true);
        if (wasPlaying)
        {
            SoundMgr.Instance?.OnPlayMusic(true);
        }

        var name = entry?.Name ?? _currentMode.ToString();
        ShowNotice(name + ": coming soon!");
    }

    private void ShowNotice(string text)
    {
        if (_txtnotify != null)
        {
            _txtnotify.Value = text;
        }

        _animNoty?.SetTrigger(NoticeTrigger);
    }

    private static void RequestInterstitial() => AdsManager.Instance?.OnShowIntertial();

    private static void RequestReward(Action action) => AdsManager.Instance?.OnShowReward(action);

    private void LogLevelEvent(string name) =>
        Analytics.LogEvent(name, AnalyticsParameter.Of(AnalyticsEvents.Mode, _currentMode.ToString()), AnalyticsParameter.Of(AnalyticsEvents.Level, _cacheLevel.ToString(CultureInfo.InvariantCulture)));

    private static IAnalytics Analytics => GameServices.Current.Analytics;

    private static void SetFirstChildActive(Component owner, bool active)
    {
        if (owner.Transform.ChildCount > 0)
        {
            owner.Transform.GetChild(0).SceneObject.SetActive(active);
        }
    }

    private static void ShowPanel(SceneObject? panel) => panel?.SetActive(true);
}
