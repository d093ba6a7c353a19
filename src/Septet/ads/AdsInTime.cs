using System.Collections;
using System.Globalization;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.UI;

namespace Septet.Ads;

/// <summary>
/// The overlay that warns "Ad in 2!", "Ad in 1!" for two seconds before an interstitial. Its container
/// must be a child of the overlay's object, so hiding it does not stop the countdown.
/// </summary>
public sealed class AdsInTime : Component
{
    private const string Prefix = "Ad in ";

    private static readonly string[] Texts = [Prefix + "0!", Prefix + "1!", Prefix + "2!"];

    private static readonly LoopSingleton<AdsInTime> Singleton = new();

    [Serialized]
    private SceneObject? _container;

    [Serialized]
    private Text? _txtInTime;

    /// <summary>The overlay, or null before it exists, after it is destroyed, or in another game loop.</summary>
    public static AdsInTime? Instance => Singleton.Instance;

    /// <summary>The countdown text the overlay's label shows.</summary>
    public string CountdownText { get; private set; } = "";

    /// <summary>The label that shows the countdown.</summary>
    public Text? Label
    {
        get => _txtInTime;
        set => _txtInTime = value;
    }

    /// <summary>The overlay's visible part, shown only during a countdown.</summary>
    public SceneObject? Container
    {
        get => _container;
        set
        {
            _container = value;
            _container?.SetActive(false);
        }
    }

    public bool IsCounting { get; private set; }

    /// <summary>The countdown: "Ad in 2!" for 1 s, "Ad in 1!" for 1 s, then hide and run <paramref name="evt"/>.</summary>
    public IEnumerator IECount(Action? evt)
    {
        IsCounting = true;
        _container?.SetActive(true);
        var counter = 2;
        do
        {
            CountdownText = CounterText(counter);
            if (_txtInTime != null)
            {
                _txtInTime.Value = CountdownText;
            }

            yield return new WaitForSeconds(1f);
            counter--;
        }
        while (counter > 0);

        _container?.SetActive(false);
        IsCounting = false;
        evt?.Invoke();
    }

    public void OnShowInter(Action evt) => StartCoroutine(IECount(evt));

    protected override void Awake()
    {
        Singleton.Register(this);
        _container?.SetActive(false);
    }

    protected override void Start() => _container?.SetActive(IsCounting);

    protected override void OnDisable() => IsCounting = false;

    protected override void OnDestroy()
    {
        Singleton.Unregister(this);
    }

    private static string CounterText(int counter) =>
        counter >= 0 && counter < Texts.Length ? Texts[counter] : Prefix + counter.ToString(CultureInfo.InvariantCulture) + "!";
}
