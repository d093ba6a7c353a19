/*
 * Runs the flow from level to level on the mode screen and keeps two saved counters, level and
 * coins. Start restores the coins and builds the current level; the start button hides the menu
 * and half a second later sets the game ready. ShowComplete saves the next level number and starts
 * the reward count-up. OnClickNext then builds that level and slides it in, and OnLevelDone makes
 * it the current one and sets the game ready.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Rendering;
using Septet.Engine.UI;
using Septet.Platform;
using Septet.Shell;

namespace Septet.Modes.Voltwise;

/// <summary>The mode screen: digit displays, coin count-up, completion panel and the slide to the next level.</summary>
public sealed class UIMgr : Component
{
    public const string LevelKey = "current-level";
    public const string CoinKey = "total-coin";
    public const int LevelReward = 60;
    public const int ClaimReward = 300;

    /// <summary>
    /// Indexed by digit value, so the sprite for 0 must come first and the rest follow in order.
    /// </summary>
    [Serialized] internal List<Sprite> _listNumber = [];
    [Serialized] internal List<Image> _listCoin = [];
    [Serialized] internal List<Image> _listLevel = [];
    [Serialized] internal List<Image> _listReward = [];
    [Serialized] internal Animator? _animComplete;
    [Serialized] internal Animator? _animMainMenu;
    [Serialized] internal UIButton? _btnClaimX5;
    [Serialized] internal UIButton? _btnContinue;
    [Serialized] internal UIButton? _btnStart;
    [Serialized] internal ParticleSystem? _confetiLeft;
    [Serialized] internal ParticleSystem? _confetiRight;
    [Serialized] internal Transform? _coin;
    [Serialized] internal List<RgbaColor> _colorBG = [];
    [Serialized] internal Camera? _mainCam;
    internal int _totalCoin;
    internal int _currentLevel;
    internal SceneObject? _objLevel;
    /// <summary>
    /// Holds a level only while it slides in; OnLevelDone clears it, which lets OnClickNext work
    /// again.
    /// </summary>
    internal SceneObject? _nextLV;

    public int TotalCoin => _totalCoin;

    public int CurrentLevel => _currentLevel;

    public SceneObject? LevelObject => _objLevel;

    public SceneObject? NextLevelObject => _nextLV;

    /// <summary>Rounds to the nearest whole number, halves to the even neighbour.</summary>
    public static int RoundHalfEven(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>A stored counter, or its default when it is missing, not a number, or below zero.</summary>
    public static int ReadCounter(IPreferenceStore store, string key, int defaultValue)
    {
        if (!store.HasKey(key))
        {
            return defaultValue;
        }

        // The lowest integer acts as a marker for "no integer read", since a real counter is not
        // negative.
        var value = store.GetInt(key, int.MinValue);
        if (value == int.MinValue)
        {
            // Stored as text: take it if it is a plain number.
            var text = store.GetString(key, "");
            // NumberStyles.None accepts digits alone: "12" gives 12, while "-5" or " 12" falls
            // back to the default.
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value))
            {
                return defaultValue;
            }
        }

        return value < 0 ? defaultValue : value;
    }

    /// <summary>
    /// Fills the slots from the left and hides the rest: 305 in five slots shows 3, 0, 5 and two
    /// hidden images. A negative number is shown as 0.
    /// </summary>
    public void FormatNumber(List<Image> display, int number)
    {
        var text = Math.Max(0, number).ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < display.Count; i++)
        {
            var slot = display[i];
            if (i < text.Length && text[i] - '0' < _listNumber.Count)
            {
                slot.SceneObject.SetActive(true);
                slot.Sprite = _listNumber[text[i] - '0'];
                slot.SetNativeSize();
            }
            else
            {
                slot.SceneObject.SetActive(false);
            }
        }
    }

    public void SetLevel(int level) => FormatNumber(_listLevel, level);

    /// <summary>
    /// Changes and saves the total without redrawing the digits; the caller must do that.
    /// </summary>
    public void AddCoin(int coin)
    {
        _totalCoin += coin;
        GameServices.Current.Preferences.SetInt(CoinKey, _totalCoin);
    }

    public void AddCoin(int coin, float time) => StartCoroutine(IECountCoin(coin, time));

    public Vector2 CoinPosition() => _coin != null ? new Vector2(_coin.Position.X, _coin.Position.Y) : Vector2.Zero;

    public void ShowComplete()
    {
        if (_animComplete != null)
        {
            _animComplete.SceneObject.SetActive(true);
            _animComplete.Play("panelcomplete-show");
        }

        _confetiLeft?.Play();
        _confetiRight?.Play();
        // The number is raised and saved here, not on the continue button, so quitting at the
        // panel still resumes at the next level. OnClickNext relies on it being raised already.
        _currentLevel++;
        GameServices.Current.Preferences.SetInt(LevelKey, _currentLevel);
        StartCoroutine(IECountCoin(LevelReward, 0.5f));
        SoundMgr.Instance?.OnPlaySound(SoundType.Win);
    }

    public void OnClickStart()
    {
        _animMainMenu?.Play("Menu-hide");
        StartCoroutine(IEStart());
    }

    public void OnClickNext()
    {
        // A second press while the next level slides in would stack another copy on it.
        if (_nextLV != null)
        {
            return;
        }

        _nextLV = CreateLevel(_currentLevel);
        if (_nextLV != null)
        {
            // The new level starts ten units up and moves down to 0 in the same second in which
            // the old one moves to -10.
            _nextLV.Transform.Position = new Vector3(0f, 10f, 0f);
            _objLevel?.Transform.TweenMoveY(-10f, 1f);
            _nextLV.Transform.TweenMoveY(0f, 1f).OnComplete(OnLevelDone);
        }

        _animComplete?.Play("panelcomplete-hide");
        StartCoroutine(IEHideComplete());
        SetLevel(_currentLevel);
        PickBackground();
        var ads = AdsManager.Instance;
        if (ads != null && ads._timeAds >= AdsManager.InterstitialGap)
        {
            ads._timeAds = 0f;
        }
    }

    public void OnLevelDone()
    {
        if (_objLevel != null)
        {
            SceneObject.Destroy(_objLevel);
        }

        // The old level is destroyed first, because this assignment drops the last reference held
        // here to it.
        _objLevel = _nextLV;
        _nextLV = null;
        GameMgr.Instance?.SetReady(true);
    }

    /// <summary>
    /// The coins are paid from the callback given to ShowAds, so pressing the button alone adds
    /// nothing.
    /// </summary>
    public void OnClickRewardX5() => AdsManager.Instance?.ShowAds(() => StartCoroutine(IECountCoin(ClaimReward, 0.5f)));

    /// <summary>
    /// Animates the digits first and credits the coins only after the loop. With a total of 100, a
    /// reward of 60 and a time of 0.5, the display reads 130 after 0.25 seconds while the total is
    /// still 100. A time of zero skips the loop, and so the division, and credits at once.
    /// </summary>
    public IEnumerator IECountCoin(int coinReward, float time)
    {
        var elapsed = 0f;
        while (elapsed < time)
        {
            elapsed += Time.DeltaTime;
            FormatNumber(_listCoin, _totalCoin + RoundHalfEven(elapsed / time * coinReward));
            yield return null;
        }

        AddCoin(coinReward);
        FormatNumber(_listCoin, _totalCoin);
    }

    public IEnumerator IEStart()
    {
        yield return new WaitForSeconds(0.5f);
        _animMainMenu?.SceneObject.SetActive(false);
        GameMgr.Instance?.SetReady(true);
    }

    public IEnumerator IEHideComplete()
    {
        yield return new WaitForSeconds(0.5f);
        _animComplete?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Read in Awake, so the level number is in place before Start uses it; a first visit gets
    /// level 1.
    /// </summary>
    protected override void Awake() => _currentLevel = ReadCounter(GameServices.Current.Preferences, LevelKey, 1);

    protected override void Start()
    {
        _totalCoin = ReadCounter(GameServices.Current.Preferences, CoinKey, 0);
        FormatNumber(_listCoin, _totalCoin);
        SetLevel(_currentLevel);
        // The level is built while the menu is still up; IEStart sets the game ready later.
        _objLevel = CreateLevel(_currentLevel);
        _btnStart?.OnClick.AddListener(OnClickStart);
        _btnContinue?.OnClick.AddListener(OnClickNext);
        _btnClaimX5?.OnClick.AddListener(OnClickRewardX5);
        PickBackground();
    }

    /// <summary>
    /// Level 1 becomes "Levels/Level1" and loads "levels/voltwise/0"; level 50 becomes
    /// "Levels/Level0" and loads "levels/voltwise/49". A missing asset is logged and gives null, so
    /// callers must check.
    /// </summary>
    private static SceneObject? CreateLevel(int level)
    {
        var path = VoltwiseLevels.ScreenPath(level);
        var asset = Resources.Load<SceneObject>(VoltwiseLevels.Resolve(path));
        if (asset == null)
        {
            Log.Error($"Voltwise: no level at '{path}'.");
            return null;
        }

        return SceneObject.Instantiate(asset, asset.Transform.Position, asset.Transform.Rotation);
    }

    private void PickBackground()
    {
        if (_mainCam != null && _colorBG.Count > 0)
        {
            _mainCam.BackgroundColor = _colorBG[Rand.Range(0, _colorBG.Count)];
        }
    }
}
