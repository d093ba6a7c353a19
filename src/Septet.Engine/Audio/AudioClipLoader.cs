using System.Text.Json;

namespace Septet.Engine.Audio;

/// <summary>Synthesises clips from recipe files (effects, or music loops when the recipe has a tempo), once per file.</summary>
public static class AudioClipLoader
{
    private static readonly Dictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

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
                return new AudioClip(name, Synthesizer.Render(MusicRecipe.Parse(root, fullPath)));
            }

            return new AudioClip(name, Synthesizer.Render(SoundRecipe.Parse(root, fullPath)));
        }
        catch (JsonException e)
        {
            throw new AudioRecipeException(fullPath, "", $"is not valid JSON (line {e.LineNumber + 1}: {e.Message})", e);
        }
    }
}
