using Septet.Engine.Core;
using Septet.Engine.Rendering;
using Septet.Engine.UI;
using Septet.Platform;

namespace Septet.Shell;

/// <summary>
/// The in-game rating dialog of the embedded review service: five stars, "Submit" and "Not now". It opens
/// while the service waits for an answer and gives the service the stars chosen (none for "Not now").
/// </summary>
public sealed class ReviewDialog : Component
{
    public static readonly RgbaColor StarOn = RgbaColor.FromHex("#FFB703");
    public static readonly RgbaColor StarOff = RgbaColor.FromHex("#D6D0C4");

    public SceneObject? Container;

    public List<UIButton> Stars = [];

    public UIButton? BtnSubmit;

    public UIButton? BtnNotNow;

    private int _chosen;

    /// <summary>True while the embedded review service has its dialog open.</summary>
    public static bool IsOpen => GameServices.Current.Review is InGameReviewService { IsDialogOpen: true };

    public int Chosen => _chosen;

    protected override void Awake() => Container?.SetActive(false);

    protected override void Start()
    {
        for (var i = 0; i < Stars.Count; i++)
        {
            var stars = i + 1;
            Stars[i].OnClick.AddListener(() => Choose(stars));
        }

        BtnSubmit?.OnClick.AddListener(OnClickSubmit);
        BtnNotNow?.OnClick.AddListener(OnClickNotNow);
    }

    protected override void Update()
    {
        if (Container == null)
        {
            return;
        }

        var open = IsOpen;
        if (open && !Container.ActiveSelf)
        {
            Choose(0);
            Container.SetActive(true);
        }
        else if (!open && Container.ActiveSelf)
        {
            Container.SetActive(false);
        }
    }

    public void Choose(int stars)
    {
        _chosen = Math.Clamp(stars, 0, Stars.Count);
        for (var i = 0; i < Stars.Count; i++)
        {
            var image = Stars[i].GetComponent<Image>();
            if (image != null)
            {
                image.Color = i < _chosen ? StarOn : StarOff;
            }
        }

        if (BtnSubmit != null)
        {
            BtnSubmit.Interactable = _chosen > 0;
        }
    }

    public void OnClickSubmit() => Finish(_chosen);

    public void OnClickNotNow() => Finish(0);

    private void Finish(int stars)
    {
        if (GameServices.Current.Review is InGameReviewService service)
        {
            service.Complete(stars);
        }

        Container?.SetActive(false);
    }
}
