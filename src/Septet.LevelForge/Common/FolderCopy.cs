namespace Septet.LevelForge.Common;

/// <summary>Copies the game's asset folders into a scratch folder where candidate levels are proven.</summary>
public static class FolderCopy
{
    /// <summary>Copies <paramref name="from"/> and everything below it; a folder the build did not ship is skipped.</summary>
    public static void Tree(string from, string to)
    {
        if (!Directory.Exists(from))
        {
            return;
        }

        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var dir in Directory.GetDirectories(from))
        {
            Tree(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }
}
