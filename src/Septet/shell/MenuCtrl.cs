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
public sealed partial class MenuCtrl : Component
{
    public const string RateKey = "rate-game";
    public const int RatedValue = 10;
    public const int GridCells = 100;
    public const float TransitionTime = 1f;
    public const float TransitionSize = 0.3f;
    public const float SwapDelay = 0.5f;

    /// <summary>The trigger of <c>_animNoty</c> that plays the notice.</summary>
    public const string NoticeTrigger = "show";

    /// <summary>Shown at start when nothing can be saved (the log says why).</summary>
    public const string NotSavingNotice = "Progress is not saved this time";

    private static readonly LoopSingleton<MenuCtrl> Singleton = new();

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
    [Serialized] private UIButton? _btnScreen;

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
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The review flow's state keeps the name it is documented by.")]
    private bool clickLike;
    private bool _loadPending;

    // The level copy in play has been completed: it advances progress once, whoever reports again.
    private bool _levelDone;
    private bool _keyboardTaken;
    private GameMode? _modeInView;
    private bool _modeInViewTold;
    private string? _levelLoadProblem;

    /// <summary>The menu of the running scene, or null when there is none.</summary>
    public static MenuCtrl? Instance => Singleton.Instance;

    public GameMode CurrentMode => _currentMode;

    public SceneObject? LevelObject => _objLevel is { IsDestroyed: false } ? _objLevel : null;

    public int CacheLevel => _cacheLevel;

    public bool CanHint => _canHint;

    public bool ReviewRunning => clickLike;

    /// <summary>True between a level load request and its swap half-way through the transition.</summary>
    public bool LoadPending => _loadPending;

    /// <summary>The level copy in play has run its completion step.</summary>
    public bool LevelDone => _levelDone;

    public IReadOnlyList<UIButton> ListGame => _listGame;

    public IReadOnlyList<ItemLevel> ListLevel => _listLevel;

    public IReadOnlyList<string> ListExplain => _listExplain;

    public IReadOnlyList<Mode> ListMode => _listMode;

    protected override void Awake() => Singleton.Register(this);

    protected override void OnDestroy()
    {
        Singleton.Unregister(this);
        GameLoop.Current?.GetService<InputState>()?.ReleaseKeyboard(this);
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
        if (_pnComplete != null && _pnComplete.GetComponent<CompletionCelebration>() == null)
        {
            _pnComplete.AddComponent<CompletionCelebration>();
        }
        _btnScreen?.OnClick.AddListener(OnClickScreen);

        // Ads send the player to the mode they show, so they show only modes there is something to play in.
        var playable = new List<string>();
        for (var i = 0; i < _listMode.Count; i++)
        {
            if (_listMode[i].HasLevels)
            {
                playable.Add(_listMode[i].Game.ToString());
            }
        }

        GameServices.Current.LocalAds?.LimitPromotions(playable);
        if (GameServices.Current.NotSavingReason != null)
        {
            ShowNotice(NotSavingNotice);
        }
    }

    protected override void Update()
    {
        // A level solved by the player (its finale may still run) is not for sale.
        if (_btnSkip is { } skip && skip.SceneObject.ActiveSelf && LevelSolved)
        {
            skip.SceneObject.SetActive(false);
        }

        TellAdsTheModeInView();
        var input = GameLoop.Current?.GetService<InputState>();
        if (input == null)
        {
            return;
        }

        // The hint and completion panels cover the level: its keys (Space resets a drawing) must not reach it.
        var covering = _pnHint is { ActiveInHierarchy: true } || _pnComplete is { ActiveInHierarchy: true };
        if (covering != _keyboardTaken)
        {
            _keyboardTaken = covering;
            if (covering)
            {
                input.TakeKeyboard(this);
            }
            else
            {
                input.ReleaseKeyboard(this);
            }
        }

        if (_keyboardTaken ? input.KeyDownFor(this, Key.Escape) : input.KeyDown(Key.Escape))
        {
            OnBackKey();
        }
    }


    // An ad for the mode on screen is wasted on the player: the network promotes another while its grid or a level is up.
    private void TellAdsTheModeInView()
    {
        GameMode? inView = LevelObject != null || _pnGamePlay is { ActiveSelf: true } || _pnSelectLevel is { ActiveSelf: true } ? _currentMode : null;
        if (_modeInViewTold && inView == _modeInView)
        {
            return;
        }

        _modeInView = inView;
        _modeInViewTold = true;
        GameServices.Current.LocalAds?.SetModeInPlay(inView?.ToString());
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

    /// <summary>
    /// The last level the menu may open: the record's MaxLevel, bounded by the levels that ship. A mode
    /// with no level files keeps its record's bound, so its start says "coming soon".
    /// </summary>
    private int OpenableMax(Game record)
    {
        var entry = FindMode(_currentMode);
        if (entry == null)
        {
            return record.MaxLevel;
        }

        if (entry.LevelCount < 0)
        {
            entry.LevelCount = CountLevels(entry);
        }

        return entry.LevelCount <= 0 ? record.MaxLevel : Math.Min(record.MaxLevel, entry.LevelCount - 1);
    }

    private static int CountLevels(Mode entry)
    {
        var database = AssetDatabase.Current;
        if (database == null || !entry.HasLevels)
        {
            return 0;
        }

        var n = 0;
        while (n < GridCells && database.Exists<SceneObject>(entry.ResourcePath + "/" + n.ToString(CultureInfo.InvariantCulture)))
        {
            n++;
        }

        return n;
    }

    /// <summary>The player stands past the last level the menu may open, or on the record's last one.</summary>
    private bool AtTheEnd(Game record) => record.CurrentLevel == record.MaxLevel || record.CurrentLevel > OpenableMax(record);

    private void DestroyLevel()
    {
        if (_objLevel != null)
        {
            SceneObject.Destroy(_objLevel);
            _objLevel = null;
        }
    }

    private void RequestInterstitial()
    {
        // The ad may show at once, before the next Update would have told the network the new mode.
        TellAdsTheModeInView();
        AdsManager.Instance?.OnShowIntertial();
    }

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
