namespace Septet.LevelForge.Common;

/// <summary>Where each kind of generated file lives, relative to the repository root.</summary>
public static class ForgePaths
{
    public static string AuthoringFolder(string mode) => $"src/Septet.LevelForge/authoring/{mode}";

    public static string AssetFolder(string mode) => $"assets/levels/{mode}";

    public static string Authoring(string mode, int level) => $"{AuthoringFolder(mode)}/{level}.json";

    /// <summary>Where <c>--report</c> writes the mode's difficulty chart.</summary>
    public static string ReportChart(string mode) => $"src/Septet.LevelForge/authoring/{mode}-report.svg";

    public static string Asset(string mode, int level) => $"{AssetFolder(mode)}/{level}.json";

    public static string Folder(string mode, ForgeFileKind kind) =>
        kind == ForgeFileKind.Authoring ? AuthoringFolder(mode) : AssetFolder(mode);

    /// <summary>The repository root: the nearest folder at or above <paramref name="start"/> holding Septet.slnx.</summary>
    public static string? FindRepositoryRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Septet.slnx")))
            {
                return dir.FullName;
            }
        }

        return null;
    }
}
