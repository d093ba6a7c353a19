namespace Septet.Platform;

/// <summary>
/// A full-screen house ad on screen, as the game draws it: what it promotes, when its close control
/// appears and, for a rewarded ad, whether it has been watched to its end. Times are game seconds.
/// </summary>
public sealed class HouseAd
{
    private readonly Func<double> _clock;

    internal HouseAd(AdKind kind, AdInfo info, string promotion, double closeAfter, double duration, Func<double> clock)
    {
        Kind = kind;
        Info = info;
        Promotion = promotion;
        CloseAfterSeconds = closeAfter;
        DurationSeconds = duration;
        _clock = clock;
        ShownAt = clock();
    }

    public AdKind Kind { get; }

    public AdInfo Info { get; }

    public string AdUnit => Info.AdUnitIdentifier;

    /// <summary>The mode the ad promotes.</summary>
    public string Promotion { get; }

    public double ShownAt { get; }

    public double CloseAfterSeconds { get; }

    /// <summary>How long a rewarded ad must run to pay; 0 for the other kinds.</summary>
    public double DurationSeconds { get; }

    public double Elapsed => Math.Max(0, _clock() - ShownAt);

    public bool CanClose => Elapsed + 1e-6 >= CloseAfterSeconds;

    /// <summary>Seconds until the close control appears (0 once it is there), for the countdown on the button.</summary>
    public double SecondsUntilClose => Math.Max(0, CloseAfterSeconds - Elapsed);

    public bool IsRewarded => Kind == AdKind.Rewarded;

    /// <summary>A rewarded ad that has run to its end; closing it now pays.</summary>
    public bool WatchedToEnd => IsRewarded && Elapsed + 1e-6 >= DurationSeconds;

    /// <summary>0..1 through a rewarded ad's run; 1 for the other kinds.</summary>
    public double Progress => IsRewarded && DurationSeconds > 0 ? Math.Min(1, Elapsed / DurationSeconds) : 1;
}
