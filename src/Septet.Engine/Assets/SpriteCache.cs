using Septet.Engine.Core;
using Septet.Engine.Rendering;

namespace Septet.Engine.Assets;

/// <summary>
/// Sprites loaded once per (file, scale). <see cref="Get(string, float)"/> reads only a sprite's size and
/// metadata; its pixels are rasterised when first drawn, so the many pictures a game loads but rarely shows
/// cost no memory. <see cref="Preload"/> rasterises on a worker so the loading scene warms what comes next. The
/// first rasterisation in a process pays for compiling the rasteriser, so a host warms it up or preloads sprites
/// during the loading scene.
/// </summary>
public static class SpriteCache
{
    private static readonly Dictionary<(string Path, float Scale), Sprite> Sprites = [];
    private static readonly Lock Gate = new();
    private static float _scale = 1f;
    private static Task? _warmUp;

    /// <summary>The scale sprites are rasterised at when none is given: the window's canvas scale.</summary>
    public static float Scale
    {
        get => _scale;
        set => _scale = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The sprite scale must be positive.");
    }

    /// <summary>Where pixels are kept between runs (set by a window host); null rasterises every run.</summary>
    public static SpriteDiskCache? Disk { get; set; }

    public static Sprite Get(string fullPath) => Get(fullPath, _scale);

    /// <summary>
    /// Changes the window scale: sprites cached at the old one that were loaded by path get the new raster size
    /// now and their pixels on next use, so everything already holding them draws sharp at the new size without
    /// keeping pictures rasterised for a bigger window. True when anything changed.
    /// </summary>
    public static bool Rescale(float scale)
    {
        if (!(scale > 0f) || !float.IsFinite(scale))
        {
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "The sprite scale must be positive.");
        }

        var old = _scale;
        if (old == scale)
        {
            return false;
        }

        List<KeyValuePair<(string Path, float Scale), Sprite>> moved;
        lock (Gate)
        {
            _scale = scale;
            moved = [.. Sprites.Where(e => e.Key.Scale == old && e.Value.CanReleasePixels && !Sprites.ContainsKey((e.Key.Path, scale)))];
            foreach (var (key, _) in moved)
            {
                Sprites.Remove(key);
            }
        }

        foreach (var (key, sprite) in moved)
        {
            try
            {
                SvgSpriteLoader.Rescale(sprite, key.Path, scale);
            }
            catch (SpriteLoadException e)
            {
                // It keeps its old raster size; its file reports why on its next load.
                Log.Error($"Sprite '{e.File}' {e.Problem}; it stays at its old size.");
                continue;
            }

            lock (Gate)
            {
                Sprites.TryAdd((key.Path, scale), sprite);
            }
        }

        return true;
    }

    /// <summary>The cached sprite, or one loaded now whose pixels wait for their first use.</summary>
    public static Sprite Get(string fullPath, float scale) => Get(fullPath, scale, rasterize: false);

    /// <summary>True when the sprite is cached with its pixels rasterised (or already on the GPU), so drawing it costs no rasterisation.</summary>
    public static bool IsCached(string fullPath, float scale)
    {
        lock (Gate)
        {
            return Sprites.TryGetValue((Path.GetFullPath(fullPath), scale), out var sprite) && (sprite.HasPixels || sprite.Texture.IsValid);
        }
    }

    /// <summary>
    /// Rasterises the given SVG files (or every SVG under a folder given instead of a file) on a worker thread.
    /// A file that fails is skipped here; loading it later reports the error.
    /// </summary>
    public static Task Preload(IEnumerable<string> paths, float? scale = null)
    {
        var s = scale ?? _scale;
        var list = new List<string>();
        foreach (var path in paths)
        {
            if (Directory.Exists(path))
            {
                list.AddRange(Directory.EnumerateFiles(path, "*.svg", SearchOption.AllDirectories));
            }
            else
            {
                list.Add(path);
            }
        }

        return Hosting.FirstFrameGate.Run(() =>
        {
            foreach (var path in list)
            {
                try
                {
                    _ = Get(path, s, rasterize: true).Pixels;
                }
                catch (SpriteLoadException)
                {
                }
            }
        });
    }

    /// <summary>Pays the rasteriser's start-up cost on a worker thread, with a one-pixel picture; once per process.</summary>
    public static Task WarmUp()
    {
        lock (Gate)
        {
            // Not held back by the first frame: a direct level start rasterises soon after it.
            return _warmUp ??= Task.Run(static () =>
                _ = SvgSpriteLoader.RasterizeText("""<svg xmlns="http://www.w3.org/2000/svg" width="1" height="1"><rect width="1" height="1"/></svg>""", "warm-up", 1f));
        }
    }

    // A sprite first met here while rasterising is loaded eagerly, so its SVG is parsed once, not twice.
    private static Sprite Get(string fullPath, float scale, bool rasterize)
    {
        var key = (Path.GetFullPath(fullPath), scale);
        lock (Gate)
        {
            if (Sprites.TryGetValue(key, out var sprite))
            {
                return sprite;
            }
        }

        var loaded = rasterize ? SvgSpriteLoader.Load(key.Item1, scale) : SvgSpriteLoader.LoadDeferred(key.Item1, scale);
        lock (Gate)
        {
            return Sprites.TryAdd(key, loaded) ? loaded : Sprites[key];
        }
    }

    public static void Clear()
    {
        lock (Gate)
        {
            Sprites.Clear();
        }
    }
}
