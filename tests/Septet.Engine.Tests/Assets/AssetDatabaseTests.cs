/*
 * Checks how assets are found by path, cached, confined to their folder and read by registered
 * loaders. Tests write files into a TempAssets folder and load them either through the static
 * Resources, which needs a HeadlessHost set up with that folder, or from an AssetDatabase built on
 * it directly. The two report failure differently: Resources logs and returns null, the database
 * throws AssetException.
 */
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Hosting;

namespace Septet.Engine.Tests.Assets;

public class AssetDatabaseTests
{
    [Fact]
    public void Text_assets_load_by_path_and_are_cached()
    {
        using var assets = new TempAssets().Write("notes/a.txt", "hello");
        _ = new HeadlessHost(new EngineOptions { AssetRoot = assets.Root });

        var text = Resources.Load<TextAsset>("notes/a");

        Assert.Equal("hello", text?.Text);
        Assert.Same(text, Resources.Load<TextAsset>("notes/a"));
    }

    [Fact]
    public void A_missing_asset_is_null_with_a_logged_error_and_an_exception_from_the_database()
    {
        using var assets = new TempAssets();
        var host = new HeadlessHost(new EngineOptions { AssetRoot = assets.Root });
        Log.Clear();

        Assert.Null(Resources.Load<TextAsset>("notes/missing"));
        Assert.True(Log.Contains("notes/missing"));
        var e = Assert.Throws<AssetException>(() => host.Loop.RequireService<AssetDatabase>().Load<TextAsset>("notes/missing"));
        // The caller gives a path without an extension; the message has to name the real file,
        // with the .txt of the requested type.
        Assert.Contains("notes/missing.txt", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row pairs a path with words its message must contain, so a path refused for some other
    /// reason, such as a missing file, fails the test.
    /// </summary>
    [Theory]
    [InlineData("../secret", "'..'")]
    [InlineData("notes/../../secret", "'..'")]
    [InlineData("/etc/passwd", "rooted")]
    [InlineData("notes\\a", "backslash")]
    [InlineData("notes//a", "empty folder")]
    [InlineData("./notes/a", "'.'")]
    [InlineData("", "empty")]
    public void Paths_that_could_leave_the_folder_are_refused(string path, string fragment)
    {
        using var assets = new TempAssets().Write("notes/a.txt", "hello");
        var database = new AssetDatabase(assets.Root);

        var e = Assert.Throws<AssetException>(() => database.Load<TextAsset>(path));

        Assert.Contains(fragment, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Links_out_of_the_folder_are_refused_and_links_inside_it_followed()
    {
        using var assets = new TempAssets().Write("notes/a.txt", "inside");
        // The target lies in the outer folder, beyond the asset root. A linked file and a linked
        // folder both lead there, while "alias" stays within the root, so the decision has to rest
        // on where a link ends.
        var secret = Path.Combine(assets.Outer, "secret");
        Directory.CreateDirectory(secret);
        File.WriteAllText(Path.Combine(secret, "key.txt"), "outside");
        File.CreateSymbolicLink(Path.Combine(assets.Root, "notes", "key.txt"), Path.Combine(secret, "key.txt"));
        Directory.CreateSymbolicLink(Path.Combine(assets.Root, "out"), secret);
        Directory.CreateSymbolicLink(Path.Combine(assets.Root, "alias"), Path.Combine(assets.Root, "notes"));
        var database = new AssetDatabase(assets.Root);

        Assert.Contains("outside the assets folder", Assert.Throws<AssetException>(() => database.Load<TextAsset>("notes/key")).Message, StringComparison.Ordinal);
        Assert.Contains("outside the assets folder", Assert.Throws<AssetException>(() => database.Load<TextAsset>("out/key")).Message, StringComparison.Ordinal);
        Assert.Equal("inside", database.Load<TextAsset>("alias/a").Text);
    }

    [Fact]
    public void Registered_loaders_serve_their_type_and_report_bad_files_by_name()
    {
        using var assets = new TempAssets().Write("things/ok.thing", "42").Write("things/bad.thing", "x");
        // Loaders are registered on the class, not on one database, so this is done before
        // loading. For "x", int.Parse throws, and the database must turn that into an
        // AssetException naming the file.
        AssetDatabase.RegisterLoader(".thing", static c => new Thing(int.Parse(c.ReadAllText(), System.Globalization.CultureInfo.InvariantCulture)));
        var database = new AssetDatabase(assets.Root);

        Assert.Equal(42, database.Load<Thing>("things/ok").Value);
        var e = Assert.Throws<AssetException>(() => database.Load<Thing>("things/bad"));
        Assert.Contains("things/bad.thing", e.Message, StringComparison.Ordinal);
    }

    private sealed record Thing(int Value);
}
