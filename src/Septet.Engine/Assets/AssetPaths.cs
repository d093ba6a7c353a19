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

    /// <summary>
    /// The same for a path under <paramref name="root"/>, whose real form <paramref name="realRoot"/> is known: only the
    /// part below the root is walked, and only a link found there costs more than a look at its attributes.
    /// </summary>
    public static string RealPathUnder(string fullPath, string root, string realRoot)
    {
        var trimmed = Path.TrimEndingDirectorySeparator(root);
        if (!IsUnder(fullPath, trimmed))
        {
            return RealPath(fullPath);
        }

        var current = realRoot;
        var segments = fullPath[(trimmed.Length + 1)..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < segments.Length; i++)
        {
            var next = Path.Combine(current, segments[i]);
            if (IsLink(next))
            {
                // From a link on, the whole walk (links to links, relative targets).
                return RealPath(Path.Combine(current, string.Join(Path.DirectorySeparatorChar, segments[i..])));
            }

            current = next;
        }

        return current;
    }

    private static bool IsLink(string path)
    {
        try
        {
            return (File.GetAttributes(path) & FileAttributes.ReparsePoint) != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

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
