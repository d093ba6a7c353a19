namespace Septet.Platform;

/// <summary>Builds the store's details page for an app identifier from settings, never from free text.</summary>
public static class StorePage
{
    public const string DetailsPath = "/store/apps/details";

    /// <summary>The details page, or null when the store address or the app id is not acceptable.</summary>
    public static Uri? DetailsUri(string storeAddress, string appId)
    {
        if (!Uri.TryCreate(storeAddress, UriKind.Absolute, out var store) || !OsUrlOpener.IsAllowed(store) || !IsAppId(appId))
        {
            return null;
        }

        var builder = new UriBuilder(store) { Path = DetailsPath, Query = "id=" + Uri.EscapeDataString(appId), Fragment = "" };
        return builder.Uri;
    }

    /// <summary>Package identifiers: dot-separated segments of letters, digits and underscores.</summary>
    public static bool IsAppId(string? appId)
    {
        if (string.IsNullOrEmpty(appId) || appId.Length > 150 || appId[0] == '.' || appId[^1] == '.' || appId.Contains(".."))
        {
            return false;
        }

        foreach (var c in appId)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '.'))
            {
                return false;
            }
        }

        return true;
    }
}
