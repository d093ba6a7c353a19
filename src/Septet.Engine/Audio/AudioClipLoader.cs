using System.Text.Json;
using Septet.Engine.Assets;

namespace Septet.Engine.Audio;

/// <summary>Synthesises clips from recipe files (effects, or music loops when the recipe has a tempo), once per file.</summary>
public static class AudioClipLoader
{
    private static readonly Dictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    /// <summary>Makes <c>Resources.Load&lt;AudioClip&gt;("audio/Click")</c> synthesise the recipe (once per file).</summary>
    public static void Register() => AssetDatabase.RegisterLoader(".json", static c =>
    {
        try
        {
            return Load(c.FilePath);
        }
        catch (AudioRecipeException e)
        {
            throw c.Error(e.Problem, e.Field.Length == 0 ? null : e.Field, e);
        }
    });

    /// <summary>The clip for a recipe file, synthesised the first time it is asked for.</summary>
    public static AudioClip Load(string fullPath)
    {
        var key = Path.GetFullPath(fullPath);
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var cached))
            {
                return cached;
            }
        }

        var clip = Synthesize(fullPath);
        lock (Gate)
        {
            return Cache.TryAdd(key, clip) ? clip : Cache[key];
        }
    }

    /// <summary>
    /// Synthesises recipe files (or every recipe in a folder given instead of a file) on a worker thread, so a
    /// loading scene can pay for the music loops (a tenth of a second or more each) before they are needed.
    /// A bad recipe is skipped here; loading it later reports the error.
    /// </summary>
    public static Task Preload(IEnumerable<string> paths)
    {
        var list = new List<string>();
        foreach (var path in paths)
        {
            if (Directory.Exists(path))
            {
                list.AddRange(Directory.EnumerateFiles(path, "*.json"));
            }
            else
            {
                list.Add(path);
            }
        }

        return Hosting.FirstFrameGate.Run(() => Parallel.ForEach(list, static path =>
        {
            try
            {
                Load(path);
            }
            catch (AudioRecipeException)
            {
            }
        }));
    }

    /// <summary>Synthesises a recipe file without caching it.</summary>
    public static AudioClip Synthesize(string fullPath)
    {
        var name = Path.GetFileNameWithoutExtension(fullPath);
        string text;
        try
        {
            text = File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AudioRecipeException(fullPath, "", $"cannot be read ({e.Message})", e);
        }

        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (MusicRecipe.IsMusic(root))
            {
                // A loop takes a tenth of a second or more to render: the recipe is checked now, the samples
                // are made on a worker, and a player streams silence until they are there.
                var recipe = MusicRecipe.Parse(root, fullPath);
                return new AudioClip(name, Task.Run(() => Synthesizer.Render(recipe)));
            }

            return new AudioClip(name, Synthesizer.Render(SoundRecipe.Parse(root, fullPath)));
        }
        catch (JsonException e)
        {
            throw new AudioRecipeException(fullPath, "", $"is not valid JSON (line {e.LineNumber + 1}: {e.Message})", e);
        }
    }
}
