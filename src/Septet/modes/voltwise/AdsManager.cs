/*
 * Counts the seconds since the last interstitial and stores the latest reward callback; other code
 * reaches it through `Instance`, which Awake fills and OnDestroy gives up.
 */
using Septet.Engine.Core;

namespace Septet.Modes.Voltwise;

/// <summary>The mode screen's ad placeholder: keeps the interstitial timer and the last reward asked for.</summary>
public sealed class AdsManager : Component
{
    public const float InterstitialGap = 25f;

    private static readonly LoopSingleton<AdsManager> Singleton = new();

    internal Action? _rewardAds;
    internal float _timeAds;

    public static AdsManager? Instance => Singleton.Instance;

    public float TimeAds => _timeAds;

    public void ShowInterAds()
    {
        // A call before the gap has passed leaves the timer running: at 24 seconds nothing
        // changes, at 25 it restarts from zero.
        if (_timeAds >= InterstitialGap)
        {
            _timeAds = 0f;
        }
    }

    public void ShowAds(Action callback) => _rewardAds = callback;

    protected override void Awake()
    {
        if (Singleton.Instance == null)
        {
            Singleton.Register(this);
        }

        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy() => Singleton.Unregister(this);

    protected override void Update() => _timeAds += Time.DeltaTime;
}
