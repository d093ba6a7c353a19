/*
 * Takes the files a mode generates in memory and either puts them into the repository or reports
 * how the repository differs from them. Run checks the level count, lets the mode forge, drops
 * unwanted file kinds, then hands the list to Write or Check. Both build a set of full paths and,
 * when the run covers all of the mode's levels, pass it to StaleFiles to find JSON files the run
 * did not produce. Write deletes those, while Check lists them as differences and leaves the
 * repository untouched.
 */
namespace Septet.LevelForge.Common;

/// <summary>
/// Runs a mode and either writes its files into the repository or, in a check, writes them into a
/// temporary folder and compares them with the committed ones, so nobody edits generated files by hand.
/// </summary>
public static class ForgeRunner
{
    public static ForgeResult Run(IForgeMode mode, ForgeOptions options)
    {
        // Checked before the mode forges, so a bad count fails with nothing generated, written or
        // deleted.
        if (options.LevelCount < 1 || options.LevelCount > mode.LevelCount)
        {
            throw new ArgumentOutOfRangeException(
                nameof(options), $"--levels must be between 1 and {mode.LevelCount} for {mode.Name}, not {options.LevelCount}");
        }

        // A Progress without a handler discards its reports, so the mode can report without a null
        // check.
        var progress = options.Progress ?? new Progress<ForgeStep>();
        var request = new ForgeRequest(options.Seed, options.LevelCount);
        var files = mode.Forge(request, progress);
        var kept = new List<ForgeFile>(files.Count);
        foreach (var file in files)
        {
            if (!options.AuthoringOnly || file.Kind == ForgeFileKind.Authoring)
            {
                kept.Add(file);
            }
        }

        // A partial run must not look for stale files: with 10 of 50 levels forged, the files of
        // the other 40 would count as stale and be deleted.
        var complete = options.LevelCount == mode.LevelCount;
        var result = options.Check ? Check(mode, options, kept, complete) : Write(mode, options, kept, complete);
        // The mode fills the request's report while forging; Write and Check return a result with
        // an empty one, which is replaced here.
        return result with { Report = request.Report };
    }

    private static ForgeResult Write(IForgeMode mode, ForgeOptions options, List<ForgeFile> files, bool complete)
    {
        // Holds normalised absolute paths, the same form StaleFiles looks up. A path stored in
        // another form would not match, and the file just written would be deleted.
        var written = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var path = FullPath(options.RepositoryRoot, file.RelativePath);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, file.Content);
            written.Add(Path.GetFullPath(path));
        }

        // A full run owns its folders: files of levels that no longer exist would otherwise linger.
        if (complete)
        {
            foreach (var stale in StaleFiles(mode, options, written))
            {
                File.Delete(stale);
            }
        }

        return new ForgeResult(files.Count, []);
    }

    private static ForgeResult Check(IForgeMode mode, ForgeOptions options, List<ForgeFile> files, bool complete)
    {
        var temp = Path.Combine(Path.GetTempPath(), $"levelforge-{mode.Name}-{Guid.NewGuid():N}");
        var differences = new List<string>();
        var expected = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            foreach (var file in files)
            {
                var fresh = FullPath(temp, file.RelativePath);
                Directory.CreateDirectory(Path.GetDirectoryName(fresh)!);
                File.WriteAllText(fresh, file.Content);

                var committed = FullPath(options.RepositoryRoot, file.RelativePath);
                // Recorded before the existence test, so the set covers every generated file
                // whatever the comparison finds.
                expected.Add(Path.GetFullPath(committed));
                if (!File.Exists(committed))
                {
                    differences.Add($"{file.RelativePath}: missing (run `levelforge {mode.Name}` and commit the result)");
                    continue;
                }

                // Both sides are read back from disk, so the generated text passes through the
                // same encoding and decoding as the committed text.
                var firstDifference = FirstDifferentLine(File.ReadAllText(fresh), File.ReadAllText(committed));
                if (firstDifference > 0)
                {
                    differences.Add($"{file.RelativePath}: differs from a fresh build at line {firstDifference}");
                }
            }

            if (complete)
            {
                foreach (var stale in StaleFiles(mode, options, expected))
                {
                    // Forward slashes make these entries look like the generated relative paths in
                    // the other messages on every platform.
                    differences.Add($"{Path.GetRelativePath(options.RepositoryRoot, stale).Replace('\\', '/')}: not produced by the generator");
                }
            }
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }

        return new ForgeResult(files.Count, differences);
    }

    private static IEnumerable<string> StaleFiles(IForgeMode mode, ForgeOptions options, HashSet<string> produced)
    {
        // Must match the filter in Run: with AuthoringOnly the produced set holds no asset files,
        // so scanning the asset folder would report or delete every JSON file in it.
        var kinds = options.AuthoringOnly
            ? new[] { ForgeFileKind.Authoring }
            : new[] { ForgeFileKind.Authoring, ForgeFileKind.Asset };
        foreach (var kind in kinds)
        {
            var folder = FullPath(options.RepositoryRoot, ForgePaths.Folder(mode.Name, kind));
            if (!Directory.Exists(folder))
            {
                continue;
            }

            // Sorting reads the whole listing before the first file is yielded, so Write can
            // delete while it iterates, and Check reports in a stable order.
            foreach (var file in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                if (!produced.Contains(Path.GetFullPath(file)))
                {
                    yield return file;
                }
            }
        }
    }

    /// <summary>1-based number of the first line that differs, or 0 when the texts are equal.</summary>
    private static int FirstDifferentLine(string a, string b)
    {
        if (string.Equals(a, b, StringComparison.Ordinal))
        {
            return 0;
        }

        // Only the line feed splits, so a carriage return stays part of its line and a change of
        // line endings counts as a difference.
        var linesA = a.Split('\n');
        var linesB = b.Split('\n');
        var n = Math.Min(linesA.Length, linesB.Length);
        for (var i = 0; i < n; i++)
        {
            if (!string.Equals(linesA[i], linesB[i], StringComparison.Ordinal))
            {
                return i + 1;
            }
        }

        // All shared lines match, so one text just has more of them: two lines against three gives
        // n = 2 and returns 3, the first extra line.
        return n + 1;
    }

    /// <summary>Joins a root and a generated relative path, refusing paths that would leave the root.</summary>
    private static string FullPath(string root, string relative)
    {
        // Looks for ".." as a whole segment between slashes, so a name such as "a..b.json" passes
        // while "x/../y" throws.
        if (Path.IsPathRooted(relative) || relative.Split('/').Contains(".."))
        {
            throw new InvalidOperationException($"generated path '{relative}' must stay inside the repository");
        }

        return Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar));
    }
}
