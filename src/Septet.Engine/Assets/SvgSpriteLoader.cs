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
    /// <summary>Makes <c>Resources.Load&lt;Sprite&gt;("sprites/...")</c> rasterise .svg files through <see cref="SpriteCache"/>.</summary>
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

    public static Sprite Load(string fullPath, float scale = 1f)
    {
        if (!(scale > 0f) || !float.IsFinite(scale))
        {
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "The sprite scale must be a positive number.");
        }

        if (!File.Exists(fullPath))
        {
            throw new SpriteLoadException(fullPath, "sprite file not found");
        }

        var meta = SpriteMetadata.ReadFor(fullPath);
        var (width, height, rgba) = Rasterize(fullPath, scale);
        var name = Path.GetFileNameWithoutExtension(fullPath);
        return new Sprite(name, width, height, rgba, meta.Pivot, meta.PixelsPerUnit * scale)
        {
            Border = meta.Border * scale,
        };
    }

    /// <summary>Straight-alpha RGBA pixels, top row first.</summary>
    public static (int Width, int Height, byte[] Rgba) Rasterize(string fullPath, float scale)
    {
        using var svg = new SKSvg();
        SKPicture? picture;
        try
        {
            picture = svg.Load(fullPath);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new SpriteLoadException(fullPath, $"is not a readable SVG ({e.Message})", e);
        }

        if (picture == null)
        {
            throw new SpriteLoadException(fullPath, "is not a readable SVG");
        }

        return Rasterize(picture, fullPath, scale);
    }

    /// <summary>Rasterises SVG text held in memory; <paramref name="name"/> names it in errors.</summary>
    public static (int Width, int Height, byte[] Rgba) RasterizeText(string svgText, string name, float scale)
    {
        using var svg = new SKSvg();
        var picture = svg.FromSvg(svgText) ?? throw new SpriteLoadException(name, "is not a readable SVG");
        return Rasterize(picture, name, scale);
    }

    private static (int Width, int Height, byte[] Rgba) Rasterize(SKPicture picture, string fullPath, float scale)
    {
        var bounds = picture.CullRect;
        if (!(bounds.Width > 0f) || !(bounds.Height > 0f))
        {
            throw new SpriteLoadException(fullPath, "the SVG has no size (give it a viewBox, or a width and height)");
        }

        var width = Math.Max(1, (int)MathF.Round(bounds.Width * scale));
        var height = Math.Max(1, (int)MathF.Round(bounds.Height * scale));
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

        return (width, height, rgba);
    }
}
