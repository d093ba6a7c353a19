namespace Septet.Modes.Voltwise;

/// <summary>
/// The mode screen names its levels "Levels/Level" + n; they are the shell's level files under levels/voltwise,
/// so both screens play the one set of documents.
/// </summary>
public static class VoltwiseLevels
{
    public const int Count = 50;
    public const string ScreenPrefix = "Levels/Level";
    public const string AssetFolder = "levels/voltwise";

    /// <summary>The mode screen's path of a level number: numbers wrap every 50 levels.</summary>
    public static string ScreenPath(int level) => ScreenPrefix + (((level % Count) + Count) % Count).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The asset path behind a mode screen path; other paths pass through unchanged.</summary>
    public static string Resolve(string path) =>
        path.StartsWith(ScreenPrefix, StringComparison.Ordinal) ? AssetFolder + "/" + path[ScreenPrefix.Length..] : path;
}
