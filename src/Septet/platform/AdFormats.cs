namespace Septet.Platform;

/// <summary>The format labels the SDK puts in an ad's information.</summary>
public static class AdFormats
{
    public const string Interstitial = "INTER";
    public const string Rewarded = "REWARDED";
    public const string Banner = "BANNER";
    public const string AppOpen = "APPOPEN";
}
