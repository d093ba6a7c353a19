using System.Runtime.CompilerServices;
using Septet.Engine.Assets.Vector;
using Septet.Engine.Core;
using Septet.Engine.Rendering;
using SkiaSharp;
using Svg.Skia;

namespace Septet.Engine.Assets;

/// <summary>
/// Rasterises an SVG file into a sprite. The SVG is authored in pixels at the 1080 × 1920 reference; at
/// <c>scale</c> its pixels are that many times larger, and its pixels-per-unit and borders grow with it so the
/// sprite keeps its size in the world and on the canvas.
/// </summary>
public static class SvgSpriteLoader
{
    /// <summary>Makes <c>Resources.Load&lt;Sprite&gt;("sprites/...")</c> load .svg files through <see cref="SpriteCache"/> (rasterised on first use).</summary>
    public static void Register() => AssetDatabase.RegisterLoader(".svg", static c =>
    {
        try
        {
            return SpriteCache.Get(c.FilePath);
        }
        catch (SpriteLoadException e) when (e.File == c.FilePath)
        {
            throw c.Error(e.Problem, null, e);
        }
    });

    /// <summary>Loads and rasterises the sprite now (or reads its pixels from the disk cache).</summary>
    public static Sprite Load(string fullPath, float scale = 1f)
    {
        var meta = Prepare(fullPath, scale);
        var disk = SpriteCache.Disk;
        var content = disk != null ? ContentOf(fullPath) : 0;
        if (disk?.Read(content, scale) is { } stored)
        {
            return Make(fullPath, meta, scale, stored.Width, stored.Height, stored.Rgba);
        }

        var (width, height, rgba) = Rasterize(fullPath, scale);
        disk?.Write(content, scale, width, height, rgba);
        return Make(fullPath, meta, scale, width, height, rgba);
    }

    /// <summary>
    /// Loads the sprite's size, pivot, pixels-per-unit and borders now (a bad file fails here, as in
    /// <see cref="Load"/>) and rasterises it the first time its pixels are asked for.
    /// </summary>
    public static Sprite LoadDeferred(string fullPath, float scale = 1f)
    {
        var meta = Prepare(fullPath, scale);
        var (width, height) = Measure(fullPath, scale);
        return new Sprite(Path.GetFileNameWithoutExtension(fullPath), width, height, () => RasterizeLater(fullPath, width, height, scale), meta.Pivot, meta.PixelsPerUnit * scale, reproducible: true)
        {
            Border = meta.Border * scale,
            Scale = scale,
        };
    }

    /// <summary>Rasterises a deferred sprite anew for another scale (the window was resized); pixels come on next use.</summary>
    public static void Rescale(Sprite sprite, string fullPath, float scale)
    {
        var meta = Prepare(fullPath, scale);
        var (width, height) = Measure(fullPath, scale);
        sprite.Rescale(width, height, meta.PixelsPerUnit * scale, meta.Border * scale, scale, () => RasterizeLater(fullPath, width, height, scale));
    }

    // The root element gives the size at once; a file it cannot read that way is parsed in full, which also
    // reports a broken file now rather than when it is first drawn.
    private static (int Width, int Height) Measure(string fullPath, float scale)
    {
        if (SvgSize.Read(ReadFile(fullPath)) is { } size)
        {
            return Pixels(size.Width, size.Height, scale);
        }

        return MeasureByParsing(fullPath, scale);
    }

    // Apart, so a start that finds every picture on disk never loads the SVG library (the JIT would, for a caller).
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (int Width, int Height) MeasureByParsing(string fullPath, float scale)
    {
        using var svg = NewSvg();
        return SizeOf(Parse(svg, fullPath), fullPath, scale);
    }

    private static ulong ContentOf(string fullPath) => ContentHash.Of(ReadFile(fullPath));

    private static byte[] ReadFile(string fullPath)
    {
        try
        {
            return File.ReadAllBytes(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SpriteLoadException(fullPath, $"cannot be read ({e.Message.TrimEnd('.')})", e);
        }
    }

    private static (int Width, int Height) Pixels(float width, float height, float scale) =>
        (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));

    /// <summary>Straight-alpha RGBA pixels, top row first.</summary>
    public static (int Width, int Height, byte[] Rgba) Rasterize(string fullPath, float scale)
    {
        if (VectorRasterizer.Read(ReadFile(fullPath)) is { } picture)
        {
            var (width, height) = Pixels((float)picture.Width, (float)picture.Height, scale);
            if (picture.Draw(width, height) is { } rgba)
            {
                return (width, height, rgba);
            }
        }

        return RasterizeWithLibrary(fullPath, scale);
    }

    // Apart, so a run whose pictures are all drawn by our own rasteriser never loads the SVG library.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (int Width, int Height, byte[] Rgba) RasterizeWithLibrary(string fullPath, float scale)
    {
        using var svg = NewSvg();
        var picture = Parse(svg, fullPath);
        var (width, height) = SizeOf(picture, fullPath, scale);
        return (width, height, Draw(picture, fullPath, width, height));
    }

    /// <summary>Rasterises SVG text held in memory; <paramref name="name"/> names it in errors.</summary>
    public static (int Width, int Height, byte[] Rgba) RasterizeText(string svgText, string name, float scale)
    {
        if (VectorRasterizer.Read(svgText) is { } picture)
        {
            var (width, height) = Pixels((float)picture.Width, (float)picture.Height, scale);
            if (picture.Draw(width, height) is { } rgba)
            {
                return (width, height, rgba);
            }
        }

        return RasterizeTextWithLibrary(svgText, name, scale);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (int Width, int Height, byte[] Rgba) RasterizeTextWithLibrary(string svgText, string name, float scale)
    {
        using var svg = NewSvg();
        var picture = svg.FromSvg(svgText) ?? throw new SpriteLoadException(name, "is not a readable SVG");
        var (width, height) = SizeOf(picture, name, scale);
        return (width, height, Draw(picture, name, width, height));
    }

    private static SpriteMetadata Prepare(string fullPath, float scale)
    {
        if (!(scale > 0f) || !float.IsFinite(scale))
        {
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "The sprite scale must be a positive number.");
        }

        if (!File.Exists(fullPath))
        {
            throw new SpriteLoadException(fullPath, "sprite file not found");
        }

        return SpriteMetadata.ReadFor(fullPath);
    }

    // Its pixels can be made again from the file, so they are let go once on the GPU.
    private static Sprite Make(string fullPath, SpriteMetadata meta, float scale, int width, int height, byte[] rgba) =>
        new(Path.GetFileNameWithoutExtension(fullPath), width, height, rgba, () => RasterizeLater(fullPath, width, height, scale), meta.Pivot, meta.PixelsPerUnit * scale)
        {
            Border = meta.Border * scale,
            Scale = scale,
        };

    // Drawn into the size measured at load, so the sprite never changes shape under its users. A file that broke
    // since then is reported and drawn transparent rather than failing in the middle of a frame.
    private static byte[] RasterizeLater(string fullPath, int width, int height, float scale)
    {
        try
        {
            var disk = SpriteCache.Disk;
            var content = disk != null ? ContentOf(fullPath) : 0;
            if (disk?.Read(content, scale) is { } stored && stored.Width == width && stored.Height == height)
            {
                return stored.Rgba;
            }

            var (rgba, ownSize) = DrawOwn(fullPath, width, height, scale) ?? DrawFile(fullPath, width, height, scale);

            // A file whose size changed since load is drawn into the old size: not a picture to keep for its content.
            if (disk != null && ownSize)
            {
                disk.Write(content, scale, width, height, rgba);
            }

            return rgba;
        }
        catch (SpriteLoadException e)
        {
            Log.Error($"Sprite '{e.File}' {e.Problem}; it is drawn transparent.");
            return new byte[width * height * 4];
        }
    }

    private static (byte[] Rgba, bool OwnSize)? DrawOwn(string fullPath, int width, int height, float scale) =>
        VectorRasterizer.Read(ReadFile(fullPath)) is { } picture && picture.Draw(width, height) is { } rgba
            ? (rgba, Pixels((float)picture.Width, (float)picture.Height, scale) == (width, height))
            : null;

    /// <summary>The SVG library's drawing of a file into the given size (the reference our own rasteriser is held to).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static byte[] RasterizeWithLibrary(string fullPath, int width, int height)
    {
        using var svg = NewSvg();
        return Draw(Parse(svg, fullPath), fullPath, width, height);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (byte[] Rgba, bool OwnSize) DrawFile(string fullPath, int width, int height, float scale)
    {
        using var svg = NewSvg();
        var picture = Parse(svg, fullPath);
        return (Draw(picture, fullPath, width, height), SizeOf(picture, fullPath, scale) == (width, height));
    }

    private static SKSvg NewSvg()
    {
        SkiaSetup.Once();
        return new SKSvg();
    }

    private static SKPicture Parse(SKSvg svg, string fullPath)
    {
        SKPicture? picture;
        try
        {
            picture = svg.Load(fullPath);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new SpriteLoadException(fullPath, $"is not a readable SVG ({e.Message})", e);
        }

        return picture ?? throw new SpriteLoadException(fullPath, "is not a readable SVG");
    }

    private static (int Width, int Height) SizeOf(SKPicture picture, string fullPath, float scale)
    {
        var bounds = picture.CullRect;
        if (!(bounds.Width > 0f) || !(bounds.Height > 0f))
        {
            throw new SpriteLoadException(fullPath, "the SVG has no size (give it a viewBox, or a width and height)");
        }

        return Pixels(bounds.Width, bounds.Height, scale);
    }

    private static byte[] Draw(SKPicture picture, string fullPath, int width, int height)
    {
        var bounds = picture.CullRect;
        if (!(bounds.Width > 0f) || !(bounds.Height > 0f))
        {
            throw new SpriteLoadException(fullPath, "the SVG has no size (give it a viewBox, or a width and height)");
        }

        var drawn = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(drawn);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / bounds.Width, height / bounds.Height);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }

        // Skia draws premultiplied; the renderer wants straight alpha.
        var rgba = new byte[width * height * 4];
        var straight = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* p = rgba)
            {
                if (!bitmap.PeekPixels().ReadPixels(straight, (IntPtr)p, straight.RowBytes, 0, 0))
                {
                    throw new SpriteLoadException(fullPath, "could not read the rasterised pixels");
                }
            }
        }

        return rgba;
    }

    // Apart, so nothing touches Skia before a picture is really drawn.
    private static class SkiaSetup
    {
        // Skia keeps blurred masks and such for reuse, up to 32 MB by default; each picture here is drawn once.
        private static readonly long PreviousLimit = SKGraphics.SetResourceCacheTotalByteLimit(1 << 20);

        public static void Once() => _ = PreviousLimit;
    }
}
