using Septet.LevelForge.Common;

namespace Septet.LevelForge.Twistoff;

/// <summary>
/// A throwaway assets folder holding the game's prefabs and pictures, where candidate levels are written so the
/// game can load them by path as it loads its own.
/// </summary>
public sealed class TwistoffScratchAssets : IDisposable
{
    private static readonly string[] SharedFolders = ["prefabs", "anim", "sprites", "settings"];

    public TwistoffScratchAssets()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "assets");
        Root = Path.Combine(Path.GetTempPath(), "septet-twistoff-" + Guid.NewGuid().ToString("N"));
        foreach (var folder in SharedFolders)
        {
            FolderCopy.Tree(Path.Combine(source, folder), Path.Combine(Root, folder));
        }

        Directory.CreateDirectory(Path.Combine(Root, "levels", "twistoff-forge"));
    }

    public string Root { get; }

    /// <summary>Writes a level asset and returns the path the game loads it by.</summary>
    public string Write(int index, string assetText)
    {
        File.WriteAllText(Path.Combine(Root, "levels", "twistoff-forge", $"{index}.json"), assetText);
        return $"levels/twistoff-forge/{index}";
    }

    public void Dispose()
    {
        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, recursive: true);
        }
    }
}
