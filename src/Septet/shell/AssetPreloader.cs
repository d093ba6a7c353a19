using Septet.Engine.Assets;
using Septet.Engine.Audio;
using Septet.Engine.Core;
using Septet.Engine.Rendering;

namespace Septet.Shell;

/// <summary>
/// Rasterises sprites and synthesises sounds on worker threads while the loading screen runs, so the next scene
/// is built from the caches instead of stalling. Paths are asset paths of files without their extension, or
/// folders (everything under them). Nothing waits for the work: whatever is not ready yet loads as usual.
/// </summary>
public sealed class AssetPreloader : Component
{
    /// <summary>Sprite files ("sprites/shell/panel") or folders ("sprites/shell").</summary>
    public List<string> Sprites { get; set; } = [];

    /// <summary>Sound recipe files ("audio/music_menu") or folders ("audio").</summary>
    public List<string> Audio { get; set; } = [];

    /// <summary>All the work started, finished when every file was tried; null before the start.</summary>
    public Task? Work { get; private set; }

    protected override void Start()
    {
        if (AssetDatabase.Current is not { } db)
        {
            return;
        }

        var work = new List<Task>();

        // Music first: the loops take longest to synthesise.
        var audio = Files(db.Root, Audio, ".json");
        if (audio.Count > 0)
        {
            work.Add(AudioClipLoader.Preload(audio));
        }

        // One task per picture, so the pool rasterises them side by side; a run that draws nothing needs none.
        if (!RenderSystem.CurrentSkipsDrawing)
        {
            foreach (var file in Files(db.Root, Sprites, ".svg"))
            {
                work.Add(SpriteCache.Preload([file]));
            }
        }

        Work = Task.WhenAll(work);
    }

    private static List<string> Files(string root, List<string> paths, string extension)
    {
        var files = new List<string>();
        foreach (var path in paths)
        {
            var full = Path.GetFullPath(Path.Combine(root, path));
            if (Path.IsPathRooted(path) || !full.StartsWith(Path.GetFullPath(root), StringComparison.Ordinal))
            {
                Log.Error($"Preload '{path}': the path leaves the assets folder.");
                continue;
            }

            if (Directory.Exists(full))
            {
                files.AddRange(Directory.EnumerateFiles(full, "*" + extension, SearchOption.AllDirectories));
            }
            else if (File.Exists(full + extension))
            {
                files.Add(full + extension);
            }
            else
            {
                Log.Warning($"Preload '{path}': no such file or folder under the assets folder.");
            }
        }

        // Music loops are the slow ones; put them at the front of the queue.
        files.Sort(static (a, b) => IsMusic(b).CompareTo(IsMusic(a)));
        return files;
    }

    private static bool IsMusic(string file) => Path.GetFileName(file).StartsWith("music_", StringComparison.Ordinal);
}
