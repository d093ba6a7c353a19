using System.Globalization;
using Septet.Platform;
using Septet.Shell;

namespace Septet.Ads;

/// <summary>
/// Every analytics event the game reports, with its parameter names. The names are sent exactly as
/// written here (note the mixed "ad_" and "ads_" prefixes).
/// </summary>
public static class AnalyticsEvents
{
    // Game events.
    public const string SelectMode = "select_mode";
    public const string PlayGame = "play_game";
    public const string LevelComplete = "level_complete";
    public const string QuitGame = "quit_game";
    public const string ReplayGame = "replay_game";
    public const string ShowHint = "show_hint";
    public const string SkipLevel = "skip_level";
    public const string AdsUnlimitStamina = "ads_unlimit_stamina";

    // Ad events, all logged by the ad controller.
    public const string AdInterLoad = "ad_inter_load";
    public const string AdInterLoaded = "ad_inter_loaded";
    public const string AdInterFail = "ad_inter_fail";
    public const string AdInterShow = "ad_inter_show";
    public const string AdInterDisplayed = "ad_inter_displayed";
    public const string AdInterClick = "ad_inter_click";
    public const string AdsInterComplete = "ads_inter_complete";
    public const string AdRewardRequest = "ad_reward_request";
    public const string AdRewardOffer = "ad_reward_offer";
    public const string AdRewardFail = "ad_reward_fail";
    public const string AdsRewardShow = "ads_reward_show";
    public const string AdRewardDisplayFailed = "ad_reward_display_failed";
    public const string AdsRewardClick = "ads_reward_click";
    public const string AdRewardComplete = "ad_reward_complete";
    public const string AdBannerLoaded = "ad_banner_loaded";
    public const string AdImpression = "ad_impression";

    // Parameters.
    public const string Mode = "mode";
    public const string Level = "level";
    public const string ErrorMsg = "errormsg";
    public const string AdPlatform = "ad_platform";
    public const string AdSource = "ad_source";
    public const string AdUnitName = "ad_unit_name";
    public const string AdFormat = "ad_format";
    public const string Value = "value";
    public const string Currency = "currency";

    /// <summary>The fixed "ad_platform" text: our embedded mediation, the local ad network.</summary>
    public const string AdPlatformName = "septet_local_ads";
    public const string Usd = "USD";

    /// <summary>The game events that carry "mode" and "level".</summary>
    public static IReadOnlyList<string> ModeLevelEvents { get; } = [PlayGame, LevelComplete, QuitGame, ReplayGame, ShowHint, SkipLevel];

    /// <summary>"select_mode" with "mode".</summary>
    public static void LogSelectMode(IAnalytics analytics, GameMode mode) =>
        analytics.LogEvent(SelectMode, AnalyticsParameter.Of(Mode, mode.ToString()));

    /// <summary>One of <see cref="ModeLevelEvents"/> with "mode" and "level" (the level in play, from 0, as text).</summary>
    public static void LogModeLevel(IAnalytics analytics, string eventName, GameMode mode, int level) =>
        analytics.LogEvent(eventName, ModeLevel(mode, level));

    public static AnalyticsParameter[] ModeLevel(GameMode mode, int level) =>
    [
        AnalyticsParameter.Of(Mode, mode.ToString()),
        AnalyticsParameter.Of(Level, level.ToString(CultureInfo.InvariantCulture)),
    ];

    public static AnalyticsParameter ErrorParameter(AdError error) => AnalyticsParameter.Of(ErrorMsg, error.CodeName);

    /// <summary>The six "ad_impression" parameters, in their order.</summary>
    public static AnalyticsParameter[] Impression(AdInfo info) =>
    [
        AnalyticsParameter.Of(AdPlatform, AdPlatformName),
        AnalyticsParameter.Of(AdSource, info.NetworkName),
        AnalyticsParameter.Of(AdUnitName, info.AdUnitIdentifier),
        AnalyticsParameter.Of(AdFormat, info.AdFormat),
        AnalyticsParameter.Of(Value, info.Revenue),
        AnalyticsParameter.Of(Currency, Usd),
    ];
}
