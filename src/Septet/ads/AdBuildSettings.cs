using Septet.Engine.Core;
using Septet.Platform;

namespace Septet.Ads;

/// <summary>
/// The ad SDK key and the four ad unit identifiers, fixed texts of the build kept in
/// assets/settings/ads.json ("build"). The key is a secret: nothing here ever prints it.
/// </summary>
public sealed record AdBuildSettings(string SdkKey, string InterstitialId, string RewardedId, string BannerId, string AppOpenId)
{
    public const string SectionName = "build";
    public const int SdkKeyLength = 86;
    public const int AdUnitLength = 16;

    private static AdBuildSettings? _current;

    /// <summary>The settings of this run: read from the assets on first use; tests set their own.</summary>
    public static AdBuildSettings Current
    {
        get => _current ??= Load(Path.Combine(GameServices.Current.AssetRoot, GameServices.AdSettingsPath));
        set => _current = value;
    }

    /// <summary>Reads the "build" object; what is missing stays empty and fails validation with a clear message.</summary>
    public static AdBuildSettings Load(string path)
    {
        var s = SettingsSection.Open(path, SectionName);
        var settings = new AdBuildSettings(
            s.Text("sdkKey", ""),
            s.Text("interstitialId", ""),
            s.Text("rewardedId", ""),
            s.Text("bannerId", ""),
            s.Text("appOpenId", ""));
        s.RejectUnknown();
        if (s.Problems.Count > 0)
        {
            Log.Error($"Ad build settings: {string.Join("; ", s.Problems)}.");
        }

        return settings;
    }

    /// <summary>What is wrong with the settings, each problem naming the field and the form it needs (never the key's value).</summary>
    public List<string> Validate()
    {
        var problems = new List<string>();
        if (SdkKey.Length != SdkKeyLength || !IsKeyText(SdkKey))
        {
            problems.Add($"sdkKey must be {SdkKeyLength} letters, digits or underscores (it has {SdkKey.Length} characters{(IsKeyText(SdkKey) ? "" : ", some of another kind")})");
        }

        Unit(InterstitialId, "interstitialId");
        Unit(RewardedId, "rewardedId");
        Unit(BannerId, "bannerId");
        Unit(AppOpenId, "appOpenId");
        return problems;

        void Unit(string value, string name)
        {
            if (value.Length != AdUnitLength || !IsLowerHex(value))
            {
                problems.Add($"{name} must be {AdUnitLength} lower-case hexadecimal digits, not \"{value}\"");
            }
        }
    }

    // A record would print every member, the key included.
    public override string ToString() =>
        $"AdBuildSettings {{ SdkKey = (hidden), InterstitialId = {InterstitialId}, RewardedId = {RewardedId}, BannerId = {BannerId}, AppOpenId = {AppOpenId} }}";

    private static bool IsKeyText(string s)
    {
        foreach (var c in s)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsLowerHex(string s)
    {
        foreach (var c in s)
        {
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f'))
            {
                return false;
            }
        }

        return true;
    }
}
