using System.Globalization;
using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Input;
using Septet.Engine.UI;
using Septet.Platform;
using Septet.Shell;

namespace Septet.Ads;

/// <summary>
/// Draws the embedded network's full-screen house ad (interstitial, rewarded, app-open) while one is on screen:
/// a card promoting another mode, a close control once the ad allows it (a countdown before), and for a rewarded
/// ad its progress. It lives on its own canvas above the game's interface, and its backdrop takes every press
/// and the keyboard, so nothing under the ad reacts while it is up. Closing a rewarded ad before it has paid
/// asks first.
/// </summary>
public sealed class HouseAdView : Component
{
    /// <summary>Above every game canvas and the banner.</summary>
    public const int CanvasSortOrder = 500;
    public const float FadeInSeconds = 0.25f;
    public const float FadeOutSeconds = 0.2f;

    /// <summary>The close control's top-right corner from the screen's.</summary>
    public static readonly Vector2 CloseOffset = new(-40f, -236f);

    public const string ConfirmText = "Close the ad? You will lose the reward.";

    private const string RewardEarned = "Reward earned! Close to collect it.";
    private static readonly string[] Seconds = new string[100];
    private static readonly string[] RewardIn = new string[100];

    private readonly Action _onClose;
    private readonly Action _onPlay;
    private readonly Action _onHidden;
    private readonly Action _onResume;
    private readonly Action _onConfirmClose;
    private SceneObject _confirm = null!;
    private InputState? _input;
    private RectTransform _screen = null!;
    private CanvasGroup _group = null!;
    private Image _backdrop = null!;
    private Image _glow = null!;
    private RectTransform _card = null!;
    private Image _header = null!;
    private Text _title = null!;
    private Image _thumb = null!;
    private Text _pitch = null!;
    private Image _playImage = null!;
    private Text _playLabel = null!;
    private UIButton _close = null!;
    private SceneObject _countdown = null!;
    private Text _countdownText = null!;
    private SceneObject _reward = null!;
    private Text _rewardText = null!;
    private Image _rewardFill = null!;
    private HouseAd? _shown;
    private Tween? _fade;
    private Tween? _pop;
    private int _shownSeconds = -1;
    private int _shownRewardSeconds = -1;

    public HouseAdView()
    {
        _onClose = () => Close();
        _onPlay = Play;
        _onHidden = Hidden;
        _onResume = Resume;
        _onConfirmClose = () => CloseNow();
    }

    /// <summary>The ad being drawn, or null (also while the last one fades out).</summary>
    public HouseAd? Shown => _shown;

    /// <summary>True while the ad screen is on the canvas, including its fade-out.</summary>
    public bool IsVisible => _screen.SceneObject.ActiveSelf;

    /// <summary>The full-screen part that takes presses.</summary>
    public Image Backdrop => _backdrop;

    public UIButton CloseButton => _close;

    public UIButton PlayButton { get; private set; } = null!;

    /// <summary>The small count of seconds shown where the close control will appear.</summary>
    public Text CountdownLabel => _countdownText;

    /// <summary>The rewarded ad's "Reward in Ns" line.</summary>
    public Text RewardLabel => _rewardText;

    public Image RewardBar => _rewardFill;

    public Text TitleLabel => _title;

    /// <summary>Makes the view on its own canvas, under <paramref name="parent"/> when given.</summary>
    public static HouseAdView Create(Transform? parent) => AdWidgets.OnOwnCanvas<HouseAdView>("HouseAdView", CanvasSortOrder, parent);

    /// <summary>The "Close the ad?" question over a rewarded ad that has not paid yet.</summary>
    public bool ConfirmShowing => _confirm.ActiveSelf;

    public UIButton ResumeButton { get; private set; } = null!;

    public UIButton ConfirmCloseButton { get; private set; } = null!;

    /// <summary>
    /// The close control: closes the ad when it allows it; false (and nothing changes) before that. A rewarded
    /// ad that has not paid yet asks first (false until the player confirms).
    /// </summary>
    public bool Close()
    {
        if (_shown is { IsRewarded: true, WatchedToEnd: false, CanClose: true })
        {
            _confirm.SetActive(true);
            return false;
        }

        return CloseNow();
    }

    private bool CloseNow()
    {
        _confirm.SetActive(false);
        var network = GameServices.Current.LocalAds;
        if (network == null || !network.CloseShowing())
        {
            return false;
        }

        Dismiss();
        return true;
    }

    private void Resume() => _confirm.SetActive(false);

    protected override void Awake() => Build();

    protected override void OnDisable() => ReleaseKeyboard();

    protected override void OnDestroy() => ReleaseKeyboard();

    protected override void Update()
    {
        TakeKeysWhileVisible();
        var ad = GameServices.Current.LocalAds?.Showing;
        if (ad != _shown)
        {
            if (ad != null)
            {
                Present(ad);
            }
            else
            {
                Dismiss();
            }
        }

        if (_shown != null)
        {
            Refresh(_shown);
        }
    }

    private void TakeKeysWhileVisible()
    {
        if (!IsVisible)
        {
            ReleaseKeyboard();
            return;
        }

        // Taken again every frame: the ad is drawn above everything, so it stays the one reading keys.
        _input ??= GameLoop.Current?.GetService<InputState>();
        if (_input == null)
        {
            return;
        }

        _input.TakeKeyboard(this);
        if (_shown == null || !_input.KeyDownFor(this, Key.Escape))
        {
            return;
        }

        // Esc is the close control, and works only where that control is showing.
        if (ConfirmShowing)
        {
            Resume();
        }
        else if (_close.SceneObject.ActiveSelf)
        {
            Close();
        }
    }

    private void ReleaseKeyboard()
    {
        _input?.ReleaseKeyboard(this);
        _input = null;
    }

    private void Play()
    {
        if (_shown != null)
        {
            AdsManager.Instance?.OpenAfterClose(_shown.Promotion);
        }

        GameServices.Current.LocalAds?.ClickShowing();
        _pop?.Kill();
        _card.LocalScale = Vector3.One;
        _pop = _card.TweenScale(1.04f, 0.12f).SetLoops(2, LoopType.Yoyo);
    }

    private void Present(HouseAd ad)
    {
        _shown = ad;
        var look = HouseAdStyle.LookOf(ad.Promotion);
        _backdrop.Color = look.Deep;
        _glow.Color = look.Accent;
        _header.Color = look.Accent;
        _playImage.Color = look.Accent;
        _title.Value = look.Name;
        _title.Color = TextContrast.On(look.Accent);
        _playLabel.Color = TextContrast.On(look.Accent);
        _pitch.Value = look.Pitch;
        AdWidgets.SetThumbnail(_thumb, look.Thumbnail);
                _reward.SetActive(ad.IsRewarded);
        _close.SceneObject.SetActive(false);
        _confirm.SetActive(false);
        _countdown.SetActive(true);
        _shownSeconds = -1;
        _shownRewardSeconds = -1;
        _screen.SceneObject.SetActive(true);

        _fade?.Kill();
        _group.Alpha = 0f;
        _fade = _group.TweenFade(1f, FadeInSeconds);
        _pop?.Kill();
        _card.LocalScale = new Vector3(0.85f, 0.85f, 1f);
        _pop = _card.TweenScale(1f, 0.35f).SetEase(Ease.OutBack);
        Refresh(ad);
    }

    private void Dismiss()
    {
        if (_shown == null)
        {
            return;
        }

        // The screen keeps taking presses until it has faded, so a tap meant for the close control cannot land below.
        _shown = null;
        _confirm.SetActive(false);
        _fade?.Kill();
        _fade = _group.TweenFade(0f, FadeOutSeconds).OnComplete(_onHidden);
        _pop?.Kill();
        _pop = _card.TweenScale(0.92f, FadeOutSeconds).SetEase(Ease.InQuad);
    }

    private void Hidden() => _screen.SceneObject.SetActive(false);

    private void Refresh(HouseAd ad)
    {
        var canClose = ad.CanClose;
        if (_close.SceneObject.ActiveSelf != canClose)
        {
            _close.SceneObject.SetActive(canClose);
            _countdown.SetActive(!canClose);
            if (canClose)
            {
                _close.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1f);
                _close.Transform.TweenScale(_close.vec3Default, 0.3f).SetEase(Ease.OutBack);
            }
        }

        if (!canClose)
        {
            var s = (int)Math.Ceiling(ad.SecondsUntilClose - 1e-6);
            if (s != _shownSeconds)
            {
                _shownSeconds = s;
                _countdownText.Value = Cached(Seconds, s, "", "");
            }
        }

        if (ad.IsRewarded)
        {
            _rewardFill.FillAmount = (float)ad.Progress;
            var left = ad.WatchedToEnd ? 0 : Math.Max(1, (int)Math.Ceiling(ad.DurationSeconds - ad.Elapsed - 1e-6));
            if (left != _shownRewardSeconds)
            {
                _shownRewardSeconds = left;
                _rewardText.Value = left == 0 ? RewardEarned : Cached(RewardIn, left, "Reward in ", "s");
            }
        }
    }

    // Texts are made once per value, so the countdowns allocate nothing frame to frame.
    private static string Cached(string[] table, int value, string prefix, string suffix)
    {
        if (value < 0 || value >= table.Length)
        {
            return prefix + value.ToString(CultureInfo.InvariantCulture) + suffix;
        }

        return table[value] ??= prefix + value.ToString(CultureInfo.InvariantCulture) + suffix;
    }

    private void Build()
    {
        var root = SceneObject.UseTransform<RectTransform>();
        _screen = AdWidgets.Stretch("Screen", root);
        _group = _screen.SceneObject.AddComponent<CanvasGroup>();

        // Two neighbouring colours: the accent glowing down into the deeper one.
        _backdrop = AdWidgets.Image(AdWidgets.Stretch("Backdrop", _screen), HouseAdStyle.Deep, raycast: true);
        _glow = AdWidgets.Image(AdWidgets.Stretch("Glow", _screen), HouseAdStyle.Sea, HouseAdStyle.FadeSprite);

        var tag = AdWidgets.Rect("AdTag", _screen, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(112f, 64f), new Vector2(48f, -56f));
        AdWidgets.Image(tag, HouseAdStyle.Ink, HouseAdStyle.ButtonSprite, ImageType.Sliced);
        AdWidgets.Label(AdWidgets.Stretch("Text", tag), "Ad", 28f, HouseAdStyle.Cloud, bold: true);

        BuildCloseControls();
        BuildCard();
        BuildReward();
        BuildConfirm();
        _screen.SceneObject.SetActive(false);
    }

    private void BuildCloseControls()
    {
        var corner = new Vector2(1f, 1f);
        // Below the height of the game's header row, so the control never lies over replay or skip.
        var closeRt = AdWidgets.Rect("Close", _screen, corner, corner, corner, new Vector2(120f, 126f), CloseOffset);
        AdWidgets.Image(closeRt, HouseAdStyle.Cloud, HouseAdStyle.RoundSprite, raycast: true).PreserveAspect = true;
        _close = closeRt.SceneObject.AddComponent<UIButton>();
        _close.OnClick.AddListener(_onClose);
        for (var i = 0; i < 2; i++)
        {
            var bar = AdWidgets.At(i == 0 ? "Bar1" : "Bar2", closeRt, new Vector2(0.5f, 0.5f), new Vector2(56f, 10f), new Vector2(0f, 4f));
            bar.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (i == 0 ? 45f : -45f) * MathF.PI / 180f);
            AdWidgets.Image(bar, HouseAdStyle.Ink);
        }

        var countRt = AdWidgets.Rect("Countdown", _screen, corner, corner, corner, new Vector2(96f, 96f), CloseOffset + new Vector2(-12f, -15f));
        AdWidgets.Image(countRt, HouseAdStyle.Ink.WithAlpha(0.45f), HouseAdStyle.CircleSprite);
        _countdownText = AdWidgets.Label(AdWidgets.Stretch("Text", countRt), "", 40f, HouseAdStyle.Cloud, bold: true);
        _countdown = countRt.SceneObject;
    }

    private void BuildCard()
    {
        var centre = new Vector2(0.5f, 0.5f);
        _card = AdWidgets.At("Card", _screen, centre, new Vector2(900f, 1180f), Vector2.Zero);
        AdWidgets.Image(_card, HouseAdStyle.Cloud, HouseAdStyle.PanelSprite, ImageType.Sliced, raycast: true);

        var top = new Vector2(0.5f, 1f);
        var header = AdWidgets.Rect("Header", _card, new Vector2(0f, 1f), new Vector2(1f, 1f), top, new Vector2(-96f, 190f), new Vector2(0f, -44f));
        _header = AdWidgets.Image(header, HouseAdStyle.Sea, HouseAdStyle.ButtonSprite, ImageType.Sliced);
        _title = AdWidgets.Label(AdWidgets.Stretch("Title", header), "", 80f, HouseAdStyle.Cloud, bold: true);

        var thumb = AdWidgets.At("Thumbnail", _card, centre, new Vector2(420f, 430f), new Vector2(0f, 90f));
        _thumb = AdWidgets.Image(thumb, HouseAdStyle.Cloud);
        _thumb.PreserveAspect = true;
        thumb.TweenScale(1.04f, 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var pitch = AdWidgets.At("Pitch", _card, centre, new Vector2(760f, 140f), new Vector2(0f, -230f));
        _pitch = AdWidgets.Label(pitch, "", 40f, HouseAdStyle.Ink);

        var play = AdWidgets.At("Play", _card, centre, new Vector2(560f, 164f), new Vector2(0f, -420f));
        _playImage = AdWidgets.Image(play, HouseAdStyle.Sea, HouseAdStyle.ButtonSprite, ImageType.Sliced, raycast: true);
        _playLabel = AdWidgets.Label(AdWidgets.Rect("Text", play, Vector2.Zero, Vector2.One, centre, Vector2.Zero, new Vector2(0f, 6f)), "Play", 56f, HouseAdStyle.Cloud, bold: true);
        PlayButton = play.SceneObject.AddComponent<UIButton>();
        PlayButton.OnClick.AddListener(_onPlay);
    }

    private void BuildReward()
    {
        var bottom = new Vector2(0.5f, 0f);
        var reward = AdWidgets.Rect("Reward", _screen, bottom, bottom, bottom, new Vector2(860f, 130f), new Vector2(0f, 90f));
        // On its own dark pill: the glow behind it is as light as the mode's accent.
        var hint = AdWidgets.Rect("Hint", reward, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(640f, 64f), Vector2.Zero);
        AdWidgets.Image(hint, HouseAdStyle.Deep, HouseAdStyle.ButtonSprite, ImageType.Sliced);
        _rewardText = AdWidgets.Label(AdWidgets.Stretch("Text", hint), "", 40f, HouseAdStyle.Cloud, bold: true);
        var track = AdWidgets.Rect("Track", reward, Vector2.Zero, new Vector2(1f, 0f), bottom, new Vector2(0f, 36f), new Vector2(0f, 8f));
        AdWidgets.Image(track, HouseAdStyle.Ink.WithAlpha(0.45f));
        var fill = AdWidgets.Stretch("Fill", track);
        _rewardFill = AdWidgets.Image(fill, HouseAdStyle.Sun, type: ImageType.Filled);
        _rewardFill.FillMethod = FillMethod.Horizontal;
        _rewardFill.FillAmount = 0f;
        _reward = reward.SceneObject;
    }

    private void BuildConfirm()
    {
        var dim = AdWidgets.Stretch("Confirm", _screen);
        AdWidgets.Image(dim, HouseAdStyle.Ink.WithAlpha(0.6f), raycast: true);
        var centre = new Vector2(0.5f, 0.5f);
        var card = AdWidgets.At("Card", dim, centre, new Vector2(820f, 460f), Vector2.Zero);
        AdWidgets.Image(card, HouseAdStyle.Cloud, HouseAdStyle.PanelSprite, ImageType.Sliced, raycast: true);
        AdWidgets.Label(AdWidgets.At("Text", card, centre, new Vector2(720f, 200f), new Vector2(0f, 90f)), ConfirmText, 48f, HouseAdStyle.Ink, bold: true);
        ResumeButton = ConfirmButton(card, "Resume", new Vector2(-190f, -120f), HouseAdStyle.Deep, HouseAdStyle.Cloud, _onResume);
        ConfirmCloseButton = ConfirmButton(card, "Close", new Vector2(190f, -120f), HouseAdStyle.Paper, HouseAdStyle.Ink, _onConfirmClose);
        _confirm = dim.SceneObject;
        _confirm.SetActive(false);
    }

    private static UIButton ConfirmButton(RectTransform card, string text, Vector2 at, Engine.Rendering.RgbaColor fill, Engine.Rendering.RgbaColor ink, Action onClick)
    {
        var rt = AdWidgets.At(text, card, new Vector2(0.5f, 0.5f), new Vector2(320f, 130f), at);
        AdWidgets.Image(rt, fill, HouseAdStyle.ButtonSprite, ImageType.Sliced, raycast: true);
        AdWidgets.Label(AdWidgets.Stretch("Text", rt), text, 48f, ink, bold: true);
        var button = rt.SceneObject.AddComponent<UIButton>();
        button.OnClick.AddListener(onClick);
        return button;
    }
}
