/*
 * Takes the player from a timed loading bar to the start button, then through levels spawned one
 * at a time. Start wires the buttons, reads the stored level number and runs IEFakeLoading. Start,
 * replay and the end panel's button all lead to IESpawnLevel, which swaps the level object for the
 * one _currentLevel selects. ShowEndGame closes the loop: it shows the panel and, on a win,
 * advances the counter before the button is pressed, so one handler serves both next and replay.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Input;
using Septet.Engine.Rendering;
using Septet.Engine.UI;
using Septet.Platform;
using Septet.Shell;

namespace Septet.Modes.Boltdrop;

/// <summary>
/// The mode's own screen: a title with a short loading bar, then one level after another with a random
/// background, and an end panel to go on or try again. Its level counter is its own preference.
/// </summary>
public sealed class UIManager : Component
{
    public const string LevelKey = "level";

    /// <summary>The screen's level documents are the shell's: "Maps/Level{k}" is level k − 1 there.</summary>
    public const string MapsPath = "Maps/Level{0}";

    /// <summary>
    /// AssetPath appends k − 1, so asset number 1 is loaded from "levels/boltdrop/0".
    /// </summary>
    public const string LevelsFolder = "levels/boltdrop/";

    public const int MapCount = 65;

    public const string MenuScene = "Main";

    public const float LoadingSeconds = 1.5f;

    private static readonly LoopSingleton<UIManager> _instance = new();

#pragma warning disable CS0649, IDE0044 // set by the scene document
    [Serialized]
    private Text? _txtTitle;

    [Serialized]
    private Text? _txtLevel;

    [Serialized]
    private Button? _btnAction;

    [Serialized]
    private Sprite? _sprBtnNext;

    [Serialized]
    private Sprite? _sprBtnReplay;

    /// <summary>A world picture behind the level (the interface draws over the world).</summary>
    [Serialized]
    private SpriteRenderer? _imgBg;

    [Serialized]
    private List<Sprite> _listBG = [];

    [Serialized]
    private Button? _btnSkip;

    [Serialized]
    private Button? _btnReplay;

    [Serialized]
    private Animator? _animLogo;

    [Serialized]
    private Image? _slideLoading;

    [Serialized]
    private Text? _txtLevelStart;

    [Serialized]
    private Button? _btnStart;

    [Serialized]
    private SceneObject? _objCouple;

    /// <summary>Back to the menu; this screen is reached from the menu's level grid.</summary>
    [Serialized]
    private Button? _btnBack;
#pragma warning restore CS0649, IDE0044

    private SceneObject? _objLevel;
    /// <summary>
    /// Starts at 1 when nothing is stored and keeps growing past MapCount; AssetNumber folds it
    /// back into range.
    /// </summary>
    private int _currentLevel;
    /// <summary>
    /// Result of the latest ShowEndGame; spawning a level does not reset it.
    /// </summary>
    private bool _isWin;

    public static UIManager? Instance => _instance.Instance;

    public int CurrentLevel => _currentLevel;

    public bool IsWin => _isWin;

    public SceneObject? LevelObject => _objLevel;

    /// <summary>The asset number of a level number: 1 to 65, then again from 1 (with 1 twice in a row).</summary>
    public static int AssetNumber(int level)
    {
        // The divisor is 66, so level 65 gives 65, level 66 gives 0 and is turned into 1, level 67
        // gives 1 and level 68 gives 2.
        var k = level % (MapCount + 1);
        return k == 0 ? 1 : k;
    }

    /// <summary>Where "Maps/Level{k}" lives among the shared level documents.</summary>
    public static string AssetPath(int k) => LevelsFolder + (k - 1).ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        // The first screen to wake registers; a later one leaves Instance as it is.
        if (Instance == null)
        {
            _instance.Register(this);
        }
    }

    protected override void OnDestroy() => _instance.Unregister(this);

    protected override void Start()
    {
        _btnAction?.OnClick.AddListener(OnClickActionEndGame);
        _btnStart?.OnClick.AddListener(OnClickStart);
        _btnReplay?.OnClick.AddListener(OnClickReplay);
        _btnSkip?.OnClick.AddListener(OnClickSkip);
        _btnBack?.OnClick.AddListener(OnClickBack);
        _currentLevel = GameServices.Current.Preferences.GetInt(LevelKey, 1);
        StartCoroutine(IEFakeLoading());
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            OnClickBack();
        }
    }

    public void ShowEndGame(bool isWin)
    {
        ActiveUI(true);
        _txtTitle?.Value = isWin ? "LEVEL COMPLETE" : "LEVEL FAIL";
        if (_btnAction != null)
        {
            if (_btnAction.SceneObject.GetComponent<Image>() is { } image)
            {
                image.Sprite = isWin ? _sprBtnNext : _sprBtnReplay;
            }

            if (_btnAction.SceneObject.GetComponentInChildren<Text>() is { } label)
            {
                label.Value = isWin ? "NEXT" : "REPLAY";
            }
        }

        _isWin = isWin;
        if (isWin)
        {
            // Stored right away, so going back to the menu without pressing NEXT keeps the
            // progress. A loss leaves the number alone and the button spawns the same level. Call
            // this once per finished level, since a second winning call would skip one.
            _currentLevel += 1;
            GameServices.Current.Preferences.SetInt(LevelKey, _currentLevel);
        }
    }

    public void ActiveUI(bool active)
    {
        _txtTitle?.SceneObject.SetActive(active);
        _btnAction?.SceneObject.SetActive(active);
    }

    public void OnClickActionEndGame() => StartCoroutine(IESpawnLevel());

    public void OnClickStart()
    {
        // Hides the logo's parent, and with it whatever else sits under that object.
        _animLogo?.Transform.Parent?.SceneObject.SetActive(false);
        SoundMgr.Instance?.OnPlayMusic(false);
        StartCoroutine(IESpawnLevel());
    }

    public void OnClickReplay() => StartCoroutine(IESpawnLevel());

    public void OnClickSkip()
    {
    }

    /// <summary>Back to the game's menu (also Esc).</summary>
    public void OnClickBack() => SceneManager.LoadScene(MenuScene);

    public void OnClickMoreGame()
    {
        var settings = StoreSettings.Load(GameServices.Current.AssetRoot);
        var address = StorePage.DetailsUri(settings.StoreAddress, settings.AppId);
        // A null address never reaches the opener; it ends in the same warning as a failed open.
        if (address == null || !GameServices.Current.UrlOpener.Open(address))
        {
            Log.Warning("The store page could not be opened.");
        }
    }

    public void SpawnLevel() => StartCoroutine(IESpawnLevel());

    private IEnumerator IEFakeLoading()
    {
        var count = 0f;
        do
        {
            count += Time.DeltaTime;
            if (_slideLoading != null)
            {
                // Share of the loading time passed: 0.75 s of 1.5 s fills half the bar. The loop
                // stops after the pass that reaches the full time.
                _slideLoading.FillAmount = count / LoadingSeconds;
            }

            yield return null;
        }
        while (count < LoadingSeconds);

        yield return new WaitForSeconds(0.2f);
        _slideLoading?.Transform.Parent?.SceneObject.SetActive(false);
        _animLogo?.Play("logo-fade");
        _txtLevelStart?.Value = string.Format(CultureInfo.InvariantCulture, "Level {0}", _currentLevel);
        // The start button appears only now, after the bar and the short pause, so a level cannot
        // be started from it during loading.
        _btnStart?.SceneObject.SetActive(true);
        yield return new WaitForSeconds(1f);
        _objCouple?.SetActive(true);
    }

    private IEnumerator IESpawnLevel()
    {
        if (_objLevel != null)
        {
            SceneObject.Destroy(_objLevel);
            // Cleared at once, so LevelObject is null during the wait below and stays null if the
            // asset cannot be loaded.
            _objLevel = null;
        }

        // With no pictures listed the current background stays.
        if (_imgBg != null && _listBG.Count > 0)
        {
            _imgBg.Sprite = _listBG[Rand.Range(0, _listBG.Count)];
        }

        yield return new WaitForEndOfFrame();
        // The stage is cleared after the wait and before the new level is created, so the clearing
        // cannot touch the new level's objects.
        EntitiesMgr.Instance?.ClearStage();
        ActiveUI(false);
        var k = AssetNumber(_currentLevel);
        var asset = Resources.Load<SceneObject>(AssetPath(k));
        // A missing asset is logged and leaves the screen without a level, but the label below is
        // still updated.
        if (asset == null)
        {
            Log.Error($"Boltdrop: no level asset for {string.Format(CultureInfo.InvariantCulture, MapsPath, k)}.");
        }
        else
        {
            _objLevel = SceneObject.Instantiate(asset);
            _objLevel.Transform.Position = Vector3.Zero;
        }

        // Shows the running number, not the asset number: level 67 reads "Level 67" though it
        // loads asset 1.
        _txtLevel?.Value = string.Format(CultureInfo.InvariantCulture, "Level {0}", _currentLevel);
    }
}
