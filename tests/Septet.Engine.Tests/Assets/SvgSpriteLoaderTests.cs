/*
 * Checks turning svg files and their optional JSON metadata into sprites, both eagerly and with
 * pixels made on first use, and how SpriteCache shares, rescales and refills them. Tests write
 * their files into a common temporary folder through Write and load them back by path. SpriteCache
 * is static, so tests that use it clear it first, and the one that changes the window scale sets
 * it back to 1.
 */
using System.Numerics;
using Septet.Engine.Assets;
using Septet.Engine.Core;

namespace Septet.Engine.Tests.Assets;

public class SvgSpriteLoaderTests
{
    // Left half opaque red, right half blue at half opacity.
    private const string Fixture = """
        <svg xmlns="http://www.w3.org/2000/svg" width="40" height="20" viewBox="0 0 40 20">
          <rect x="0" y="0" width="20" height="20" fill="#FF0000"/>
          <rect x="20" y="0" width="20" height="20" fill="#0000FF" fill-opacity="0.5"/>
        </svg>
        """;

    private static readonly string Dir = Path.Combine(Path.GetTempPath(), "septet-sprite-tests");

    /// <summary>
    /// Writes the svg and, if given, its metadata as the same name plus ".json". The folder
    /// outlives a run, so without metadata a leftover file is deleted; otherwise it would quietly
    /// change the pivot or pixels per unit.
    /// </summary>
    private static string Write(string name, string text, string? meta = null)
    {
        Directory.CreateDirectory(Dir);
        var path = Path.Combine(Dir, name);
        File.WriteAllText(path, text);
        var metaPath = path + ".json";
        if (meta != null)
        {
            File.WriteAllText(metaPath, meta);
        }
        else if (File.Exists(metaPath))
        {
            File.Delete(metaPath);
        }

        return path;
    }

    /// <summary>
    /// Rows are stored one after another at four bytes a pixel: in a sprite 40 wide, (5, 10) starts
    /// at byte (10 * 40 + 5) * 4 = 1620.
    /// </summary>
    private static byte[] Pixel(Engine.Rendering.Sprite s, int x, int y) => s.Pixels.AsSpan(((y * s.Width) + x) * 4, 4).ToArray();

    [Fact]
    public void An_svg_becomes_straight_alpha_pixels_with_default_pivot_and_ppu()
    {
        var sprite = SvgSpriteLoader.Load(Write("fixture.svg", Fixture));

        Assert.Equal((40, 20), (sprite.Width, sprite.Height));
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(100f, sprite.PixelsPerUnit);
        Assert.Equal([255, 0, 0, 255], Pixel(sprite, 5, 10));
        var blue = Pixel(sprite, 30, 10);
        // Straight alpha keeps blue at 255 although the pixel is half transparent; premultiplied
        // it would be about 128. The alpha itself is 0.5 * 255 = 127.5, so a small range allows
        // for rounding.
        Assert.Equal([0, 0, 255], blue[..3]);
        Assert.InRange(blue[3], 126, 129);
    }

    [Fact]
    public void Metadata_and_scale_set_pivot_ppu_and_borders_so_the_world_size_stays()
    {
        var path = Write("meta.svg", Fixture, """{ "pivot": [0.5, 0], "ppu": 20, "border": [4, 2, 4, 2] }""");

        var sprite = SvgSpriteLoader.Load(path, 2f);

        Assert.Equal((80, 40), (sprite.Width, sprite.Height));
        Assert.Equal(new Vector2(0.5f, 0f), sprite.Pivot);
        // Pixels per unit grow with the scale, 20 * 2 = 40, so 80 by 40 pixels still measure 2 by
        // 1 units. The border is in pixels and doubles too.
        Assert.Equal(40f, sprite.PixelsPerUnit);
        Assert.Equal(new Vector2(2f, 1f), sprite.UnitSize);
        Assert.Equal(new Vector4(8, 4, 8, 4), sprite.Border);
        // At scale 2 this is the point (5, 10) of the unscaled picture, in the red half.
        Assert.Equal([255, 0, 0, 255], Pixel(sprite, 10, 20));
    }

    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect", null, "broken.svg")]
    [InlineData("this is not svg", null, "text.svg")]
    [InlineData(Fixture, """{ "pivot": [0.5] }""", "badmeta.svg.json")]
    [InlineData(Fixture, """{ "pivto": [0.5, 0.5] }""", "typo.svg.json")]
    public void A_broken_svg_or_metadata_is_an_error_naming_the_file(string svg, string? meta, string blamed)
    {
        // When the metadata is to blame, cutting the five characters of ".json" gives the name of
        // the svg it belongs to.
        var name = blamed.EndsWith(".json", StringComparison.Ordinal) ? blamed[..^5] : blamed;
        var path = Write(name, svg, meta);

        var e = Assert.Throws<SpriteLoadException>(() => SvgSpriteLoader.Load(path));

        Assert.EndsWith(blamed, e.File, StringComparison.Ordinal);
        Assert.Contains(blamed, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_svg_is_an_error_naming_the_file()
    {
        var path = Path.Combine(Dir, "nowhere", "gone.svg");
        var e = Assert.Throws<SpriteLoadException>(() => SvgSpriteLoader.Load(path));
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
        Assert.Contains("not found", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_cache_rasterises_once_per_file_and_scale()
    {
        var path = Write("cached.svg", Fixture);
        SpriteCache.Clear();

        var a = SpriteCache.Get(path, 1f);
        Assert.Same(a, SpriteCache.Get(path, 1f));
        var half = SpriteCache.Get(path, 0.5f);
        Assert.NotSame(a, half);
        Assert.Equal(20, half.Width);

        // Preload is given the folder here, not the file, and has to find the svg inside it.
        await SpriteCache.Preload([Dir], 0.25f);
        Assert.True(SpriteCache.IsCached(path, 0.25f));
    }

    [Fact]
    public async Task A_loaded_sprite_knows_its_shape_before_its_pixels_and_rasterises_them_as_eager_loading_does()
    {
        var path = Write("deferred.svg", Fixture, """{ "pivot": [0.5, 0], "ppu": 20, "border": [4, 2, 4, 2] }""");
        SpriteCache.Clear();
        var eager = SvgSpriteLoader.Load(path, 2f);

        var lazy = SpriteCache.Get(path, 2f);

        // These two checks must come before Pixels is read, since reading makes the pixels. A
        // sprite the cache holds without pixels doesn't count as cached.
        Assert.False(lazy.HasPixels);
        Assert.False(SpriteCache.IsCached(path, 2f));
        Assert.Equal((eager.Width, eager.Height, eager.Pivot, eager.PixelsPerUnit, eager.Border), (lazy.Width, lazy.Height, lazy.Pivot, lazy.PixelsPerUnit, lazy.Border));
        Assert.Equal(eager.Pixels, lazy.Pixels);
        Assert.Same(lazy.Pixels, lazy.Pixels);

        // Preloading rasterises a sprite the cache holds without pixels yet.
        var other = SpriteCache.Get(path, 1f);
        await SpriteCache.Preload([path], 1f);
        Assert.True(other.HasPixels);
        Assert.True(SpriteCache.IsCached(path, 1f));
    }

    [Fact]
    public void A_window_scale_change_rasterises_cached_sprites_anew_keeping_their_size_in_the_world_and_on_the_canvas()
    {
        var path = Write("rescaled.svg", Fixture, """{ "ppu": 20, "border": [4, 2, 4, 2] }""");
        SpriteCache.Clear();
        SpriteCache.Rescale(1f);
        var sprite = SpriteCache.Get(path);
        // Values that mustn't depend on the scale. The left border, for example, is 4 / 1 at full
        // size and 2 / 0.5 at half, both 4.
        var atFull = (sprite.UnitSize, sprite.ReferenceSize, sprite.Border / sprite.Scale);
        // Makes the full-size pixels now, so that HasPixels being false after the rescale shows
        // they were dropped.
        _ = sprite.Pixels;

        try
        {
            Assert.True(SpriteCache.Rescale(0.5f));
            Assert.Same(sprite, SpriteCache.Get(path));
            Assert.Equal((20, 10, 0.5f), (sprite.Width, sprite.Height, sprite.Scale));
            Assert.False(sprite.HasPixels);
            Assert.Equal(atFull, (sprite.UnitSize, sprite.ReferenceSize, sprite.Border / sprite.Scale));
            Assert.Equal(20 * 10 * 4, sprite.Pixels.Length);
            // Asking for the scale already in force changes nothing and returns false.
            Assert.False(SpriteCache.Rescale(0.5f));
        }
        finally
        {
            SpriteCache.Rescale(1f);
        }
    }

    [Fact]
    public void Once_on_the_gpu_a_file_sprite_lets_its_pixels_go_and_makes_them_again_if_asked()
    {
        var path = Write("released.svg", Fixture);
        var fromFile = SvgSpriteLoader.LoadDeferred(path);
        var inMemory = new Engine.Rendering.Sprite("made", 2, 2, new byte[16]);
        var atlas = new Engine.Rendering.SpriteAtlas(new Engine.Rendering.NullRenderBackend());

        atlas.Prepare(fromFile);
        atlas.Prepare(inMemory);

        Assert.False(fromFile.HasPixels);
        // This sprite was built from a byte array and has no file to make its pixels from again,
        // so it must keep them.
        Assert.True(inMemory.HasPixels);
        Assert.Equal([255, 0, 0, 255], Pixel(fromFile, 5, 10));
    }

    [Fact]
    public void A_sprite_file_broken_after_loading_is_drawn_transparent_with_a_logged_error()
    {
        var path = Write("broken-later.svg", Fixture);
        var sprite = SvgSpriteLoader.LoadDeferred(path);
        // The size was read while the file was still good, but the pixels weren't made yet, so the
        // damage shows up only at the first read of Pixels. That read gives 40 * 20 * 4 zero bytes
        // and a log entry, not an exception.
        File.WriteAllText(path, "<svg");
        Log.Clear();

        Assert.Equal(new byte[40 * 20 * 4], sprite.Pixels);
        Assert.True(Log.Contains("broken-later.svg"));
    }
}
