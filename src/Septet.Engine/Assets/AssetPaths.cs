namespace Septet.Engine.Assets;

/// <summary>Checks asset paths and maps them to files that really lie under the asset root.</summary>
internal static class AssetPaths
{
    private const int MaxLinkHops = 40;

    /// <summary>Returns null when the path is acceptable, else why it is not.</summary>
    public static string? Problem(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return "an asset path may not be empty";
        }

        if (path.Contains('\\', StringComparison.Ordinal))
        {
            return $"asset path '{path}' contains a backslash; separate folders with '/'";
        }

        if (path[0] == '/' || Path.IsPathRooted(path) || path.Contains(':', StringComparison.Ordinal))
        {
            return $"asset path '{path}' is rooted; paths are relative to the assets folder";
        }

        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0)
            {
                return $"asset path '{path}' has an empty folder name";
            }

            if (segment is "." or "..")
            {
                return $"asset path '{path}' may not contain '{segment}'; it would leave the assets folder";
            }

            if (segment.IndexOfAny(['\0', '*', '?']) >= 0)
            {
                return $"asset path '{path}' contains a character not allowed in file names";
            }
        }

        return null;
    }

    /// <summary>The fully resolved form of an absolute path: every symbolic link along it followed.</summary>
    public static string RealPath(string fullPath) => RealPath(Path.GetFullPath(fullPath), 0);

    /// <summary>True when <paramref name="realPath"/> is <paramref name="realRoot"/> or lies inside it.</summary>
    public static bool IsUnder(string realPath, string realRoot)
    {
        var root = Path.TrimEndingDirectorySeparator(realRoot);
        return realPath.Length > root.Length
            && realPath.StartsWith(root, StringComparison.Ordinal)
            && realPath[root.Length] == Path.DirectorySeparatorChar;
    }

    private static string RealPath(string fullPath, int hops)
    {
        var root = Path.GetPathRoot(fullPath) ?? "/";
        var current = root;
        var rest = fullPath[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        foreach (var segment in rest)
        {
            var next = Path.Combine(current, segment);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            var target = info.Exists ? info.LinkTarget : null;
            if (target != null)
            {
                if (hops >= MaxLinkHops)
                {
                    throw new IOException($"Too many symbolic links under '{fullPath}'.");
                }

                next = RealPath(Path.GetFullPath(Path.IsPathRooted(target) ? target : Path.Combine(current, target)), hops + 1);
            }

            current = next;
        }

        return current;
    }
}
