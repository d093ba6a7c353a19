/*
 * Checks the on-disk store of rasterised sprite pixels, whose entries are looked up by a hash of
 * the svg bytes together with the scale. The constructor makes a private folder, opens a cache in
 * it and hangs it on the static SpriteCache.Disk, which SvgSpriteLoader then reads from and writes
 * to. The tests load sprites, look into or spoil the stored entries, and load again. Dispose takes
 * the cache off the static before the folder is deleted.
 */
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Rendering;

namespace Septet.Engine.Tests.Assets;

public sealed class SpriteDiskCacheTests : IDisposable
{
    // Left half opaque red, right half blue at half opacity.
    private const string Picture = """
        <svg xmlns="http://www.w3.org/2000/svg" width="40" height="20" viewBox="0 0 40 20">
          <rect x="0" y="0" width="20" height="20" fill="#FF0000"/>
          <rect x="20" y="0" width="20" height="20" fill="#0000FF" fill-opacity="0.5"/>
        </svg>
        """;

    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives each test its own folder and
    /// entry counts start from zero.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"septet-disk-cache-{Guid.NewGuid():N}");
    private readonly string _svg;
    private readonly SpriteDiskCache _disk;

    public SpriteDiskCacheTests()
    {
        Directory.CreateDirectory(_dir);
        _svg = Path.Combine(_dir, "picture.svg");
        File.WriteAllText(_svg, Picture);
        _disk = SpriteDiskCache.Open(Path.Combine(_dir, "cache"))!;
        // Tidying goes on after Open has returned; waiting for it keeps it from touching the
        // folder while a test counts or edits entries.
        _disk.Tidy.Wait();
        SpriteCache.Disk = _disk;
        Log.Clear();
    }

    public void Dispose()
    {
        SpriteCache.Disk = null;
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Hashes the file anew on each use, so after a test rewrites the svg this names the new
    /// content's entry.
    /// </summary>
    private ulong Content => ContentHash.Of(File.ReadAllBytes(_svg));

    private static byte[] Solid(int width, int height, byte r, byte g, byte b)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, 255);
        }

        return rgba;
    }

    private static byte[] Rasterized(string svg, float scale) => SvgSpriteLoader.Rasterize(svg, scale).Rgba;

    [Fact]
    public void A_first_load_stores_the_pixels_and_a_later_one_reads_them_instead_of_rasterising()
    {
        var first = SvgSpriteLoader.Load(_svg, 0.5f);
        var stored = _disk.Read(Content, 0.5f);
        Assert.NotNull(stored);
        Assert.Equal((20, 10), (stored.Value.Width, stored.Value.Height));
        Assert.Equal(first.Pixels, stored.Value.Rgba);

        // What is on disk is what a later run gets, eagerly or on first use: here a green stand-in proves it was read.
        _disk.Write(Content, 0.5f, 20, 10, Solid(20, 10, 0, 255, 0));
        Assert.Equal(Solid(20, 10, 0, 255, 0), SvgSpriteLoader.Load(_svg, 0.5f).Pixels);
        Assert.Equal(Solid(20, 10, 0, 255, 0), SvgSpriteLoader.LoadDeferred(_svg, 0.5f).Pixels);

        // Another scale is another entry.
        Assert.Null(_disk.Read(Content, 1f));
        Assert.Equal(Rasterized(_svg, 1f), SvgSpriteLoader.LoadDeferred(_svg, 1f).Pixels);
        Assert.NotNull(_disk.Read(Content, 1f));
        Assert.Equal(0, Log.Lines.Count(l => l.Level != LogLevel.Info));
    }

    [Fact]
    public void An_edited_file_is_rasterised_afresh_not_taken_from_the_entry_of_its_old_content()
    {
        _ = SvgSpriteLoader.Load(_svg, 0.5f);
        File.WriteAllText(_svg, Picture.Replace("#FF0000", "#00FF00", StringComparison.Ordinal));

        var edited = SvgSpriteLoader.LoadDeferred(_svg, 0.5f);

        // The first pixel lies in the left half, which the edit turned from red to green; red here
        // would mean the old entry had been used.
        Assert.Equal([0, 255, 0, 255], edited.Pixels[..4]);
        Assert.Equal(edited.Pixels, _disk.Read(Content, 0.5f)!.Value.Rgba);
    }

    /// <summary>
    /// Each row pairs a label, shown when the pixels differ, with an action that spoils the entry
    /// at the given path. The last row needs a second entry saved beside it with ".other" added to
    /// its name, which the test prepares first: that file is intact but belongs to another picture.
    /// </summary>
    public static TheoryData<string, Action<string>> Damage => new()
    {
        { "cut short", path => { using var f = File.Open(path, FileMode.Open); f.SetLength(f.Length - 7); } },
        { "a pixel flipped", path => Flip(path, ^5) },
        { "the size in the header flipped", path => Flip(path, 4) },
        { "emptied", path => File.WriteAllBytes(path, []) },
        { "written for another picture", path => File.Copy(path + ".other", path, overwrite: true) },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_entry_is_ignored_with_a_warning_and_written_again(string damage, Action<string> spoil)
    {
        var good = SvgSpriteLoader.Load(_svg, 0.5f).Pixels;
        // Taken while the folder holds just one file; once the second picture is loaded, the other
        // entry is found by excluding this one.
        var entry = Assert.Single(Directory.GetFiles(_disk.Folder));
        var other = Path.Combine(_dir, "other.svg");
        File.WriteAllText(other, Picture.Replace("#FF0000", "#00FF00", StringComparison.Ordinal));
        _ = SvgSpriteLoader.Load(other, 0.5f);
        File.Copy(Assert.Single(Directory.GetFiles(_disk.Folder), f => f != entry), entry + ".other");
        spoil(entry);

        var again = SvgSpriteLoader.LoadDeferred(_svg, 0.5f);

        Assert.Equal((20, 10), (again.Width, again.Height));
        // Reading Pixels is what makes the deferred sprite go to the disk entry, so this line has
        // to come before the checks for the warning and the rewritten entry.
        Assert.True(good.AsSpan().SequenceEqual(again.Pixels), damage);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(Path.GetFileName(entry), StringComparison.Ordinal));
        Assert.Equal(good, _disk.Read(Content, 0.5f)?.Rgba);
    }

    [Fact]
    public async Task Opening_removes_other_rasteriser_versions_and_trims_the_least_recently_used_beyond_the_limit()
    {
        var root = Path.Combine(_dir, "cache");
        var oldVersion = Path.Combine(root, "sprites", "0123456789abcdef");
        Directory.CreateDirectory(oldVersion);
        File.WriteAllBytes(Path.Combine(oldVersion, "x.px"), new byte[64]);
        var contents = new List<ulong>();
        for (var i = 0; i < 3; i++)
        {
            var svg = Path.Combine(_dir, $"p{i}.svg");
            // Gives the fills #0000FF, #0010FF and #0020FF, so the three files differ in content
            // and get an entry each.
            File.WriteAllText(svg, Picture.Replace("#FF0000", $"#00{i}0FF", StringComparison.Ordinal));
            _ = SvgSpriteLoader.Load(svg, 0.5f);
            contents.Add(ContentHash.Of(File.ReadAllBytes(svg)));
            // The entries are dated 30, 20 and 10 hours back, so their order of use doesn't hang
            // on how fast the loop runs.
            File.SetLastWriteTimeUtc(Entry(contents[i]), DateTime.UtcNow.AddHours(-30 + (10 * i)));
        }

        // Reading the oldest makes it the most recently used: the second one goes first.
        Assert.NotNull(_disk.Read(contents[0], 0.5f));
        var entryBytes = (20 * 10 * 4) + 40;

        // An entry takes 20 * 10 * 4 + 40 = 840 bytes, so the limit is 1681: two entries (1680)
        // fit and three (2520) don't. Exactly one has to go.
        var reopened = SpriteDiskCache.Open(root, limitBytes: (2 * entryBytes) + 1)!;
        await reopened.Tidy;

        Assert.False(Directory.Exists(oldVersion));
        Assert.Equal(2, Directory.GetFiles(reopened.Folder).Length);
        Assert.Empty(Directory.GetFiles(reopened.Folder, $"{contents[1]:x16}-*"));
        Assert.NotNull(reopened.Read(contents[0], 0.5f));
        Assert.NotNull(reopened.Read(contents[2], 0.5f));
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_is_reported_and_sprites_load_without_it()
    {
        // A plain file stands where the cache folder would be, so the directory can't be created.
        var blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "");

        Assert.Null(SpriteDiskCache.Open(blocker));
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(blocker, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_preloaded_sprite_lets_its_pixels_go_once_on_the_gpu_and_follows_a_window_rescale()
    {
        // SpriteCache is static, so its contents and scale are set to a known state here and put
        // back in the finally block for the tests that follow.
        SpriteCache.Clear();
        SpriteCache.Rescale(1f);
        try
        {
            await SpriteCache.Preload([_svg]);
            var sprite = SpriteCache.Get(_svg);
            Assert.True(sprite.HasPixels);

            new SpriteAtlas(new NullRenderBackend()).Prepare(sprite);
            Assert.False(sprite.HasPixels);

            SpriteCache.Rescale(0.5f);
            // Rescaling changes the sprite in place: holders of the old reference see 40x20 become
            // 20x10, and the released pixels are made again at the new scale.
            Assert.Same(sprite, SpriteCache.Get(_svg));
            Assert.Equal((20, 10), (sprite.Width, sprite.Height));
            Assert.Equal(Rasterized(_svg, 0.5f), sprite.Pixels);
        }
        finally
        {
            SpriteCache.Rescale(1f);
            SpriteCache.Clear();
        }
    }

    /// <summary>
    /// Single also demands that just one entry exists for the content, so this works only while a
    /// picture is stored at one scale.
    /// </summary>
    private string Entry(ulong content) => Assert.Single(Directory.GetFiles(_disk.Folder, $"{content:x16}-*"));

    private static void Flip(string path, Index at)
    {
        var bytes = File.ReadAllBytes(path);
        // XOR with a nonzero value is certain to change the byte, and the file keeps its length.
        bytes[at] ^= 0x5A;
        File.WriteAllBytes(path, bytes);
    }
}
