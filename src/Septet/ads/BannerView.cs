/*
 * Mirrors the embedded network's banner as a strip on its own canvas, by polling rather than by
 * events. Awake builds the widgets with the strip inactive and below the canvas edge. Each Update
 * then reads the network's banner, dresses the panel again when the promotion changes, and starts
 * a slide when the shown state differs from _up. The component sits on the strip's parent, so
 * hiding the strip does not stop the polling that brings it back.
 */
using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Engine.UI;
using Septet.Platform;
using Septet.Shell;

namespace Septet.Ads;

/// <summary>
/// The banner strip at the bottom centre of the window while the network's banner is loaded and shown: a slim
/// panel advertising a mode; a tap on it is the banner's click. It slides up when it appears and down when it goes.
/// Panels that must stay clear of it carry <see cref="BannerSpace"/>.
/// </summary>
public sealed class BannerView : Component
{
    /// <summary>Above the game's canvases, below the full-screen house ads.</summary>
    public const int CanvasSortOrder = 400;
    public const float SlideSeconds = 0.3f;

    private readonly Func<float> _getY;
    private readonly Action<float> _setY;
    private readonly Action _onClick;
    private readonly Action _onGone;
    private RectTransform _strip = null!;
    private Image _background = null!;
    private Image _thumb = null!;
    private Text _title = null!;
    private Text _pitch = null!;
    private Text _playLabel = null!;
    private Image _playImage = null!;
    /// <summary>
    /// The promotion the panel is dressed for, null before the first banner. It is kept when the
    /// banner goes, so the same promotion coming back needs no new Dress.
    /// </summary>
    private string? _promotion;
    /// <summary>
    /// The direction last asked for, not the position: it turns false when the slide down starts,
    /// while the strip is still active and moving.
    /// </summary>
    private bool _up;
    private Tween? _slide;

    public BannerView()
    {
        _getY = () => _strip.AnchoredPosition.Y;
        _setY = y => _strip.AnchoredPosition = new Vector2(0f, y);
        _onClick = Click;
        _onGone = () => _strip.SceneObject.SetActive(false);
    }

    /// <summary>True while the strip is up (or sliding up).</summary>
    public bool IsShowing => _up;

    /// <summary>The strip: full width, <see cref="LocalAdNetwork.BannerHeight"/> tall, at the bottom.</summary>
    public RectTransform Strip => _strip;

    public UIButton Panel { get; private set; } = null!;

    public Text TitleLabel => _title;

    public static BannerView Create(Transform? parent) => AdWidgets.OnOwnCanvas<BannerView>("BannerView", CanvasSortOrder, parent);

    protected override void Awake() => Build();

    protected override void Update()
    {
        var network = GameServices.Current.LocalAds;
        var banner = network?.Banner;
        var showing = banner is { IsShowing: true };
        if (showing)
        {
            var b = banner!.Value;
            _background.Color = b.Background;
            if (b.Promotion != _promotion)
            {
                Dress(b.Promotion);
            }
        }

        // Runs after Dress, so a new promotion that arrives with a hidden banner is dressed while
        // _up is still false and slides in without the nod.
        if (showing != _up)
        {
            Slide(showing);
        }
    }

    private void Click()
    {
        // A tap that lands during the slide down is still reported to the network, but with _up
        // already false it opens no mode.
        GameServices.Current.LocalAds?.ClickBanner();

        // The banner stays up, so its "Play" opens the promoted mode at once.
        if (_up && _promotion != null)
        {
            MenuCtrl.Instance?.OpenPromotedMode(_promotion);
        }
    }

    private void Dress(string promotion)
    {
        _promotion = promotion;
        var look = HouseAdStyle.LookOf(promotion);
        _title.Value = look.Name;
        _pitch.Value = look.Pitch;
        _playImage.Color = look.Accent;
        _playLabel.Color = TextContrast.On(look.Accent);
        AdWidgets.SetThumbnail(_thumb, look.Thumbnail);
        if (_up)
        {
            // A refreshed banner: a small nod so the change does not pop.
            Panel.Transform.LocalScale = new Vector3(0.96f, 0.96f, 1f);
            Panel.Transform.TweenScale(Panel.vec3Default, 0.25f).SetEase(Ease.OutBack);
        }
    }

    private void Slide(bool up)
    {
        _up = up;
        // Killed before the strip is activated, so a slide down cut short cannot later hide a
        // strip that is coming back.
        _slide?.Kill();
        if (up)
        {
            _strip.SceneObject.SetActive(true);
            // Starts from the current Y through _getY, so a banner that returns halfway down rises
            // from there instead of jumping.
            _slide = Tween.To(_getY, _setY, 0f, SlideSeconds, this).SetEase(Ease.OutCubic);
        }
        else
        {
            _slide = Tween.To(_getY, _setY, -LocalAdNetwork.BannerHeight, SlideSeconds, this).SetEase(Ease.InCubic).OnComplete(_onGone);
        }
    }

    private void Build()
    {
        var root = SceneObject.UseTransform<RectTransform>();
        var bottom = new Vector2(0.5f, 0f);
        // Anchored across the bottom edge with its pivot at the bottom, so Y 0 is fully up, and
        // minus the banner height puts its top edge level with the canvas bottom.
        _strip = AdWidgets.Rect("Strip", root, Vector2.Zero, new Vector2(1f, 0f), bottom, new Vector2(0f, LocalAdNetwork.BannerHeight), new Vector2(0f, -LocalAdNetwork.BannerHeight));
        _background = AdWidgets.Image(_strip, HouseAdStyle.Cloud.WithAlpha(0f), raycast: true);

        var centre = new Vector2(0.5f, 0.5f);
        var panel = AdWidgets.At("Panel", _strip, centre, new Vector2(1040f, 132f), Vector2.Zero);
        AdWidgets.Image(panel, HouseAdStyle.Cloud, HouseAdStyle.ButtonSprite, ImageType.Sliced, raycast: true);
        Panel = panel.SceneObject.AddComponent<UIButton>();
        Panel.OnClick.AddListener(_onClick);

        var thumb = AdWidgets.At("Thumbnail", panel, new Vector2(0f, 0.5f), new Vector2(100f, 100f), new Vector2(128f, 2f));
        _thumb = AdWidgets.Image(thumb, HouseAdStyle.Cloud);
        _thumb.PreserveAspect = true;

        var left = new Vector2(0f, 0.5f);
        // Title and pitch meet at the panel's middle line: the title's pivot is at its bottom, so
        // it fills 4 to 56 above, and the pitch's is at its top, so it fills 0 to 44 below.
        var title = AdWidgets.Rect("Title", panel, left, left, new Vector2(0f, 0f), new Vector2(520f, 52f), new Vector2(196f, 4f));
        _title = AdWidgets.Label(title, "", 40f, HouseAdStyle.Ink, bold: true, UiAlignment.BottomLeft);
        var pitch = AdWidgets.Rect("Pitch", panel, left, left, new Vector2(0f, 1f), new Vector2(560f, 44f), new Vector2(196f, 0f));
        _pitch = AdWidgets.Label(pitch, "", 28f, HouseAdStyle.Ink.WithAlpha(0.8f), alignment: UiAlignment.TopLeft);
        _pitch.WordWrap = false;

        var tag = AdWidgets.Rect("AdTag", panel, left, left, left, new Vector2(54f, 36f), new Vector2(18f, 2f));
        AdWidgets.Image(tag, HouseAdStyle.Ink, HouseAdStyle.ButtonSprite, ImageType.Sliced);
        AdWidgets.Label(AdWidgets.Stretch("Text", tag), "Ad", 22f, HouseAdStyle.Cloud, bold: true);

        // Play has no UIButton of its own; the whole panel is the press target.
        var play = AdWidgets.At("Play", panel, new Vector2(1f, 0.5f), new Vector2(210f, 92f), new Vector2(-130f, 2f));
        _playImage = AdWidgets.Image(play, HouseAdStyle.Sea, HouseAdStyle.ButtonSprite, ImageType.Sliced);
        _playLabel = AdWidgets.Label(AdWidgets.Stretch("Text", play), "Play", 40f, HouseAdStyle.Cloud, bold: true);

        _strip.SceneObject.SetActive(false);
    }
}
