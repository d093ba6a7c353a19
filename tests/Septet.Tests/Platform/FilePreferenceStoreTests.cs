/*
 * Exercises the preference store through its folder: a test writes values or plants a file, opens
 * a store there and compares what the store reports with what lies on disk. Reopening the same
 * folder stands for a restart, so stores are disposed before the next one opens, except where two
 * holders are the point. Covered are the normal round trip, leftovers of an interrupted write,
 * files that cannot be read in full, and the lock that leaves a second store read-only.
 */
using System.Text.Json;
using Septet.Engine.Core;
using Septet.Platform;

namespace Septet.Tests.Platform;

public sealed class FilePreferenceStoreTests
{
    [Fact]
    public void Every_change_is_on_disk_as_readable_json_and_a_new_store_reads_it_back()
    {
        using var dir = new TempDir();
        var store = new FilePreferenceStore(dir.Path);
        store.SetString("game-data", "{\"a\":1}");
        store.SetInt("rate-game", 10);
        // Set and then deleted, to show that a deletion reaches the file as well as the store in
        // memory.
        store.SetInt("gone", 3);
        store.DeleteKey("gone");

        var text = File.ReadAllText(dir.File(FilePreferenceStore.FileName));
        Assert.Contains("\n", text);
        // A value that is itself JSON is stored as an escaped string, not nested as an object, so
        // it comes back character for character.
        Assert.Contains("\"{\\\"a\\\":1}\"", text);
        using (var doc = JsonDocument.Parse(text))
        {
            Assert.Equal(10, doc.RootElement.GetProperty("rate-game").GetInt32());
            Assert.Equal("{\"a\":1}", doc.RootElement.GetProperty("game-data").GetString());
            Assert.False(doc.RootElement.TryGetProperty("gone", out _));
        }

        // The store is still open here, so its lock file is listed, while a temporary file left
        // behind by any of the four changes would break the match. Sorting removes the file
        // system's own order.
        Assert.Equal([FilePreferenceStore.FileName, FilePreferenceStore.LockFileName], Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        store.Dispose();
        using var again = new FilePreferenceStore(dir.Path);
        Assert.Equal(10, again.GetInt("rate-game"));
        Assert.Equal("{\"a\":1}", again.GetString("game-data"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(7, again.GetInt("missing", 7));
        Assert.Equal("", again.GetString("rate-game"));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_mid_write_leaves_the_saved_values_intact()
    {
        using var dir = new TempDir();
        using (var first = new FilePreferenceStore(dir.Path))
        {
            first.SetInt("level", 4);
        }

        // Both leftovers are cut off and hold level 9, so reading 4 below proves that neither was
        // taken for the save.
        File.WriteAllText(dir.File(FilePreferenceStore.FileName + ".tmp"), "{\"level\": 9, \"half");
        File.WriteAllText(dir.File(FilePreferenceStore.FileName + ".123.abc.tmp"), "{\"level\": 9, \"half");

        using (var store = new FilePreferenceStore(dir.Path))
        {
            Assert.Equal(4, store.GetInt("level"));
            store.SetInt("level", 5);
        }

        using var again = new FilePreferenceStore(dir.Path);
        Assert.Equal(5, again.GetInt("level"));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    /// <summary>
    /// The first three rows give nothing usable: a cut-off object, valid JSON whose root is an
    /// array, and text that is not JSON. The last is a valid object with a fraction and a boolean
    /// in it; the file is still set aside, yet level 4 is kept.
    /// </summary>
    [ExpectsLoggedErrors("unreadable files are reported")]
    [Theory]
    [InlineData("{\"level\": 4,", 0)]
    [InlineData("[1, 2]", 0)]
    [InlineData("\u0000\u0001 not json", 0)]
    [InlineData("{\"level\": 4, \"ratio\": 0.5, \"flag\": true}", 4)]
    public void An_unreadable_file_is_kept_aside_with_a_clear_message_and_loses_nothing(string content, int readableLevel)
    {
        using var dir = new TempDir();
        var path = dir.File(FilePreferenceStore.FileName);
        File.WriteAllText(path, content);
        Log.Clear();

        using var store = new FilePreferenceStore(dir.Path);

        Assert.Equal(path + ".bak", store.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(path + ".bak"));
        Assert.True(Log.Contains($"Preferences file {path} could not be read"));
        // A readable level of 0 marks the rows where nothing survives. GetInt returns 0 for a
        // missing key too, so HasKey is what tells the two apart.
        Assert.Equal(readableLevel != 0, store.HasKey("level"));
        Assert.Equal(readableLevel, store.GetInt("level"));

        // This change writes a new save, which must leave the copy set aside untouched.
        store.SetInt("x", 1);
        Assert.Equal(content, File.ReadAllText(path + ".bak"));
    }

    [ExpectsLoggedErrors("unreadable files are reported")]
    [Fact]
    public void A_second_unreadable_file_does_not_overwrite_the_first_one_kept_aside()
    {
        using var dir = new TempDir();
        var path = dir.File(FilePreferenceStore.FileName);
        File.WriteAllText(path, "first {");
        // Opening the store is enough to move the bad file to .bak; disposing it frees the folder
        // for the next one.
        new FilePreferenceStore(dir.Path).Dispose();
        File.WriteAllText(path, "second {");

        using var store = new FilePreferenceStore(dir.Path);

        Assert.Equal("first {", File.ReadAllText(path + ".bak"));
        Assert.Equal("second {", File.ReadAllText(path + ".bak2"));
        Assert.Equal(path + ".bak2", store.SetAsidePath);
    }

    [Fact]
    public void A_second_store_on_a_held_folder_reads_the_save_but_writes_nothing_until_the_first_is_gone()
    {
        using var dir = new TempDir();
        using (var first = new FilePreferenceStore(dir.Path))
        {
            first.SetInt("level", 4);
            using var second = new FilePreferenceStore(dir.Path);
            Assert.Null(first.ReadOnlyReason);
            Assert.Contains(dir.Path, second.ReadOnlyReason, StringComparison.Ordinal);
            Assert.Equal(4, second.GetInt("level"));
            // The change lives only in the second store's memory: it reads back 0 while the file
            // still says 4.
            second.SetInt("level", 0);
            Assert.Equal(0, second.GetInt("level"));
            Assert.Contains("\"level\": 4", File.ReadAllText(dir.File(FilePreferenceStore.FileName)), StringComparison.Ordinal);
        }

        using var third = new FilePreferenceStore(dir.Path);
        Assert.Null(third.ReadOnlyReason);
        // Still 4, so disposing the read-only store did not write its 0 either.
        Assert.Equal(4, third.GetInt("level"));
    }
}
