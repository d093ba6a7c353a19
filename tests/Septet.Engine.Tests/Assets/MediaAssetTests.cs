/*
 * Loads sprites and audio clips by path through the asset database of a headless host, and runs
 * the sprite files under the asset root through the rasteriser. Two tests build the host with
 * default options and use the asset root that gives them; the third points it at a temporary
 * folder holding one malformed svg and one recipe with a negative frequency.
 */
using Septet.Engine.Assets;
using Septet.Engine.Audio;
using Septet.Engine.Hosting;
using Septet.Engine.Rendering;

namespace Septet.Engine.Tests.Assets;

public class MediaAssetTests
{
    [Fact]
    public void Sprites_and_clips_load_by_path_through_the_asset_database()
    {
        var host = new HeadlessHost();
        var db = host.Loop.RequireService<AssetDatabase>();

        var button = db.Load<Sprite>("sprites/shell/button");
        var click = db.Load<AudioClip>("audio/Click");

        Assert.Equal("button", button.Name);
        Assert.NotEqual(System.Numerics.Vector4.Zero, button.Border);
        // Same instance, not just equal content: the static Resources lookup has to share its
        // cache with the host's database.
        Assert.Same(button, Resources.Load<Sprite>("sprites/shell/button"));
        Assert.Equal("Click", click.Name);
        Assert.Same(click, Resources.Load<AudioClip>("audio/Click"));
    }

    [Fact]
    public void Every_shipped_sprite_rasterises()
    {
        var host = new HeadlessHost();
        var root = host.Loop.RequireService<AssetDatabase>().Root;
        var files = Directory.GetFiles(Path.Combine(root, "sprites"), "*.svg", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var sprite = SvgSpriteLoader.Load(file, 0.25f);
            Assert.True(HasVisiblePixel(sprite), $"{file} rasterised to nothing visible");

            // Loading reads the size from the root element alone; it must be the size the full parse gives.
            var deferred = SvgSpriteLoader.LoadDeferred(file, 0.25f);
            Assert.True(SvgSize.Read(file) != null, $"{file}: size not readable from the root element");
            Assert.Equal((sprite.Width, sprite.Height), (deferred.Width, deferred.Height));
        }
    }

    [Fact]
    public void A_bad_sprite_or_recipe_loaded_by_path_names_the_asset_file()
    {
        using var assets = new TempAssets()
            .Write("sprites/broken.svg", "<svg")
            .Write("audio/Bad.json", """{ "duration": 0.2, "layers": [ { "wave": "sine", "freq": -5 } ] }""");
        var host = new HeadlessHost(new EngineOptions { AssetRoot = assets.Root });
        var db = host.Loop.RequireService<AssetDatabase>();

        var sprite = Assert.Throws<AssetException>(() => db.Load<Sprite>("sprites/broken"));
        // The load path had no extension, but the error names the file itself, relative to the
        // asset root.
        Assert.Equal("sprites/broken.svg", sprite.File);
        var clip = Assert.Throws<AssetException>(() => db.Load<AudioClip>("audio/Bad"));
        Assert.Equal("audio/Bad.json", clip.File);
        Assert.Equal("layers[0].freq", clip.JsonPath);
    }

    private static bool HasVisiblePixel(Sprite s)
    {
        // Pixels take four bytes each with alpha last, so alpha sits at 3, 7, 11 and so on; a 2x1
        // picture is checked at 3 and 7.
        for (var i = 3; i < s.Pixels.Length; i += 4)
        {
            // Highlights are translucent by design; only a picture with nothing drawn fails.
            if (s.Pixels[i] > 0)
            {
                return true;
            }
        }

        return false;
    }
}
