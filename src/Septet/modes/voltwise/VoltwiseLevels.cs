namespace Septet.Modes.Voltwise;

/// <summary>
/// The mode screen names its levels "Levels/Level" + n; they are the shell's level files under levels/voltwise,
/// so both screens play the one set of documents. The screen counts from 1 and wraps its 50th level to
/// "Levels/Level0", so name n holds the shell's file n − 1 and name 0 the last file: a first visit opens the
/// tutorial and the screen plays the files in the shell's order.
/// </summary>
public static class VoltwiseLevels
{
    public const int Count = 50;
    public const string ScreenPrefix = "Levels/Level";
    public const string AssetFolder = "levels/voltwise";

    /// <summary>The mode screen's path of a level number: numbers wrap every 50 levels.</summary>
    public static string ScreenPath(int level) => ScreenPrefix + (((level % Count) + Count) % Count).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The asset path behind a mode screen path; other paths pass through unchanged.</summary>
    public static string Resolve(string path)
    {
        if (!path.StartsWith(ScreenPrefix, StringComparison.Ordinal) ||
            !int.TryParse(path.AsSpan(ScreenPrefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var name))
        {
            return path;
        }

        return AssetFolder + "/" + ((name + Count - 1) % Count).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
