using System.Globalization;
using Septet.Engine.Core;

namespace Septet.Platform;

/// <summary>
/// How the local ad network behaves. Defaults come from assets/settings/ads.json ("network"); tests build
/// their own with <c>with</c> to provoke every path (no fill, failures, instant loads).
/// </summary>
public sealed record AdNetworkSettings
{
    public const string SectionName = "network";

    /// <summary>Chance that a load finds an ad; otherwise it fails with <see cref="AdErrorCode.NoFill"/>.</summary>
    public double FillRate { get; init; } = 0.9;

    /// <summary>Seconds a load takes, drawn uniformly from this range.</summary>
    public (double Min, double Max) LoadLatencySeconds { get; init; } = (0.3, 1.5);

    public double InitLatencySeconds { get; init; } = 0.2;

    /// <summary>Chance that a load fails outright (before fill is decided), with <see cref="LoadFailureCode"/>.</summary>
    public double LoadFailureRate { get; init; } = 0.03;

    /// <summary>A name from <see cref="AdErrorCode"/> or a number.</summary>
    public string LoadFailureCode { get; init; } = nameof(AdErrorCode.NetworkError);

    public double DisplayFailureRate { get; init; } = 0.01;

    public string DisplayFailureCode { get; init; } = nameof(AdErrorCode.DisplayFailed);

    public double InterstitialCloseAfterSeconds { get; init; } = 5;

    public double AppOpenCloseAfterSeconds { get; init; } = 3;

    public double RewardedCloseAfterSeconds { get; init; } = 5;

    /// <summary>How long a rewarded ad must be watched to pay.</summary>
    public double RewardedDurationSeconds { get; init; } = 15;

    /// <summary>Seconds between banner reloads; 0 loads it once.</summary>
    public double BannerRefreshSeconds { get; init; } = 30;

    /// <summary>Revenue per thousand impressions in USD, per format.</summary>
    public (double Min, double Max) InterstitialCpm { get; init; } = (4, 12);

    public (double Min, double Max) RewardedCpm { get; init; } = (8, 20);

    public (double Min, double Max) BannerCpm { get; init; } = (0.3, 1.2);

    public (double Min, double Max) AppOpenCpm { get; init; } = (3, 8);

    public string NetworkName { get; init; } = "Septet House";

    public string RewardLabel { get; init; } = "reward";

    /// <summary>What the house ads promote; one is picked per ad.</summary>
    public IReadOnlyList<string> Promotions { get; init; } = ["Quench", "Inkpath", "Brimful", "Voltwise", "Boltdrop", "Twistoff", "Slideout"];

    /// <summary>Seed of the network's random draws; null draws a fresh one each run.</summary>
    public int? Seed { get; init; }

    /// <summary>Loads instantly and always fills; nothing fails. The start of most tests.</summary>
    public static AdNetworkSettings Reliable { get; } = new()
    {
        FillRate = 1,
        LoadLatencySeconds = (0, 0),
        InitLatencySeconds = 0,
        LoadFailureRate = 0,
        DisplayFailureRate = 0,
        BannerRefreshSeconds = 0,
        Seed = 1,
    };

    public static AdErrorCode? ParseCodeName(string text) => Enum.TryParse<AdErrorCode>(text, ignoreCase: false, out var code) && Enum.IsDefined(code) ? code : null;

    /// <summary>The error code a setting names: a name of the list, or any integer.</summary>
    public static int CodeOf(string text) =>
        ParseCodeName(text) is { } code ? (int)code
        : int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n
        : (int)AdErrorCode.Unspecified;

    /// <summary>Reads the settings file; any problem is logged clearly and the defaults stand in for what was wrong.</summary>
    public static AdNetworkSettings Load(string path)
    {
        var d = new AdNetworkSettings();
        var s = SettingsSection.Open(path, SectionName);
        var settings = new AdNetworkSettings
        {
            FillRate = s.Number("fillRate", d.FillRate),
            LoadLatencySeconds = s.Range("loadLatencySeconds", d.LoadLatencySeconds),
            InitLatencySeconds = s.Number("initLatencySeconds", d.InitLatencySeconds),
            LoadFailureRate = s.Number("loadFailureRate", d.LoadFailureRate),
            LoadFailureCode = s.TextOrNumber("loadFailureCode", d.LoadFailureCode),
            DisplayFailureRate = s.Number("displayFailureRate", d.DisplayFailureRate),
            DisplayFailureCode = s.TextOrNumber("displayFailureCode", d.DisplayFailureCode),
            InterstitialCloseAfterSeconds = s.Number("interstitialCloseAfterSeconds", d.InterstitialCloseAfterSeconds),
            AppOpenCloseAfterSeconds = s.Number("appOpenCloseAfterSeconds", d.AppOpenCloseAfterSeconds),
            RewardedCloseAfterSeconds = s.Number("rewardedCloseAfterSeconds", d.RewardedCloseAfterSeconds),
            RewardedDurationSeconds = s.Number("rewardedDurationSeconds", d.RewardedDurationSeconds),
            BannerRefreshSeconds = s.Number("bannerRefreshSeconds", d.BannerRefreshSeconds),
            InterstitialCpm = s.Range("interstitialCpm", d.InterstitialCpm),
            RewardedCpm = s.Range("rewardedCpm", d.RewardedCpm),
            BannerCpm = s.Range("bannerCpm", d.BannerCpm),
            AppOpenCpm = s.Range("appOpenCpm", d.AppOpenCpm),
            NetworkName = s.Text("networkName", d.NetworkName),
            RewardLabel = s.Text("rewardLabel", d.RewardLabel),
            Promotions = s.TextList("promotions", d.Promotions),
            Seed = s.OptionalInt("seed"),
        };
        s.RejectUnknown();
        var problems = s.Problems;
        problems.AddRange(settings.Validate());
        if (problems.Count > 0)
        {
            Log.Error($"Ad network settings: {string.Join("; ", problems)}. Defaults are used where a value was wrong.");
            return settings.Validate().Count == 0 ? settings : d;
        }

        return settings;
    }

    public List<string> Validate()
    {
        var problems = new List<string>();
        Rate(FillRate, "fillRate");
        Rate(LoadFailureRate, "loadFailureRate");
        Rate(DisplayFailureRate, "displayFailureRate");
        NonNegative(LoadLatencySeconds.Min, "loadLatencySeconds");
        NonNegative(InitLatencySeconds, "initLatencySeconds");
        NonNegative(InterstitialCloseAfterSeconds, "interstitialCloseAfterSeconds");
        NonNegative(AppOpenCloseAfterSeconds, "appOpenCloseAfterSeconds");
        NonNegative(RewardedCloseAfterSeconds, "rewardedCloseAfterSeconds");
        NonNegative(RewardedDurationSeconds, "rewardedDurationSeconds");
        NonNegative(BannerRefreshSeconds, "bannerRefreshSeconds");
        NonNegative(InterstitialCpm.Min, "interstitialCpm");
        NonNegative(RewardedCpm.Min, "rewardedCpm");
        NonNegative(BannerCpm.Min, "bannerCpm");
        NonNegative(AppOpenCpm.Min, "appOpenCpm");
        Code(LoadFailureCode, "loadFailureCode");
        Code(DisplayFailureCode, "displayFailureCode");
        if (string.IsNullOrWhiteSpace(NetworkName))
        {
            problems.Add("networkName is empty");
        }

        if (Promotions.Count == 0)
        {
            problems.Add("promotions is empty");
        }

        return problems;

        void Rate(double v, string name)
        {
            if (!(v >= 0 && v <= 1))
            {
                problems.Add($"{name} must be between 0 and 1");
            }
        }

        void NonNegative(double v, string name)
        {
            if (!(v >= 0) || double.IsInfinity(v))
            {
                problems.Add($"{name} must be zero or more");
            }
        }

        void Code(string text, string name)
        {
            if (ParseCodeName(text) == null && !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            {
                problems.Add($"{name} \"{text}\" is neither a known error code nor a number");
            }
        }
    }
}
