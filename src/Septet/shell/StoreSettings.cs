using Septet.Engine.Core;
using Septet.Platform;

namespace Septet.Shell;

/// <summary>The store address and the app's identifier, read from assets/settings/store.json ("store").</summary>
public sealed record StoreSettings
{
    public const string FilePath = "settings/store.json";
    public const string SectionName = "store";

    public string StoreAddress { get; init; } = "https://play.google.com";

    public string AppId { get; init; } = "com.septet.puzzles";

    /// <summary>The settings under the asset root; a broken file is reported and the defaults are used.</summary>
    public static StoreSettings Load(string assetRoot)
    {
        var defaults = new StoreSettings();
        var section = SettingsSection.Open(Path.Combine(assetRoot, FilePath), SectionName);
        var settings = new StoreSettings
        {
            StoreAddress = section.Text("address", defaults.StoreAddress),
            AppId = section.Text("appId", defaults.AppId),
        };
        section.RejectUnknown();
        foreach (var problem in section.Problems)
        {
            Log.Warning($"Store settings: {problem}");
        }

        return settings;
    }
}
