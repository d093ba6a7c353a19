/*
 * Checks how the progress record is created, read, mended and saved as JSON text. A rig is given a
 * stored text, or none for a first run, and the tests compare what DataManager reports with what
 * is then in storage. Progress reads as current index over last index plus one. Changes stay in
 * memory until a save writes the whole record.
 */
using Septet.Shell;

namespace Septet.Tests.Shell;

public class ProgressStoreTests
{
    /// <summary>
    /// Compared as exact text, so property order and spacing matter as well as values.
    /// </summary>
    private const string FirstRecord =
        "{\"SoundOn\":true,\"MusicOn\":true,\"Quench\":{\"MaxLevel\":99,\"CurrentLevel\":0},\"Inkpath\":{\"MaxLevel\":84,\"CurrentLevel\":0},"
        + "\"Brimful\":{\"MaxLevel\":99,\"CurrentLevel\":0},\"Voltwise\":{\"MaxLevel\":49,\"CurrentLevel\":0},\"Boltdrop\":{\"MaxLevel\":64,\"CurrentLevel\":0},"
        + "\"Twistoff\":{\"MaxLevel\":99,\"CurrentLevel\":0},\"Slideout\":{\"MaxLevel\":99,\"CurrentLevel\":0}}";

    [Fact]
    public void First_run_through_the_loading_scene_stores_the_default_record_byte_for_byte()
    {
        var rig = new ShellRig(startInMain: false);
        Assert.Equal(FirstRecord, rig.StoredRecord);
        Assert.Equal(
            ["0/100", "0/85", "0/100", "0/50", "0/65", "0/100", "0/100"],
            Enum.GetValues<GameMode>().Select(DataManager.GetProgress));
        // Seven modes have the values 0 to 6. One past the end gives an empty text and -1 gives
        // null, without an exception.
        Assert.Equal("", DataManager.GetProgress((GameMode)7));
        Assert.Null(DataManager.GetGame((GameMode)(-1)));

        // The store outlives the loading scene.
        rig.Host.Advance(2.1f);
        Assert.NotNull(MenuCtrl.Instance);
        Assert.NotNull(DataManager.Instance);
    }

    [Fact]
    public void A_stored_record_is_read_as_it_is_with_its_own_level_counts()
    {
        // Quench gets its own last index of 9, which must be kept and not raised to the default
        // 99.
        var stored = FirstRecord.Replace("\"Quench\":{\"MaxLevel\":99,\"CurrentLevel\":0}", "\"Quench\":{\"MaxLevel\":9,\"CurrentLevel\":9}")
            .Replace("\"SoundOn\":true", "\"SoundOn\":false");
        var rig = new ShellRig(stored);
        Assert.Equal(stored, rig.StoredRecord);
        Assert.False(rig.Data.SoundOn);
        Assert.Equal("9/10", DataManager.GetProgress(GameMode.Quench));
        // A backup is written for damaged records, so a sound one must leave no such key.
        Assert.False(rig.Preferences.HasKey("game-data.bak"));
    }

    /// <summary>
    /// Text that is no JSON, or whose root is no object, falls back to the defaults. A partial
    /// record keeps its valid values, such as sound off and level 5. A current level of 500 is
    /// brought down to the last index, 99.
    /// </summary>
    [Theory]
    [InlineData("{not json", "0/100", true)]
    [InlineData("[1,2,3]", "0/100", true)]
    [InlineData("{\"SoundOn\":false,\"Quench\":{\"MaxLevel\":99,\"CurrentLevel\":5}}", "5/100", false)]
    [InlineData("{\"SoundOn\":false,\"MusicOn\":true,\"Quench\":{\"MaxLevel\":99,\"CurrentLevel\":500}}", "99/100", false)]
    public void A_damaged_record_keeps_the_original_aside_and_fills_in_only_what_is_missing(string stored, string quench, bool soundOn)
    {
        var rig = new ShellRig(stored);
        Assert.Equal(stored, rig.Preferences.GetString("game-data.bak"));
        Assert.Equal(quench, DataManager.GetProgress(GameMode.Quench));
        Assert.Equal(soundOn, rig.Data.SoundOn);
        Assert.True(rig.Data.MusicOn);
        Assert.Equal("0/85", DataManager.GetProgress(GameMode.Inkpath));
        Assert.Equal("0/65", DataManager.GetProgress(GameMode.Boltdrop));

        // The mended record is complete and reads back cleanly next time.
        Assert.Equal(GameDataCodec.Write(rig.Data), rig.StoredRecord);
        GameDataCodec.Read(rig.StoredRecord, out var mended, out _);
        Assert.False(mended);
    }

    [Fact]
    public void Switches_reach_storage_only_with_the_next_save()
    {
        var rig = new ShellRig();
        var settings = rig.Get<SettingCtrl>("Canvas/Menu/GameList/Safe/TopBar/Settings");
        settings.OnClickSound();
        settings.OnClickMusic();
        Assert.False(rig.Data.SoundOn);
        // The switch has changed in memory, but the stored text is still the first record.
        Assert.Equal(FirstRecord, rig.StoredRecord);

        rig.Play(GameMode.Brimful);
        rig.Menu.OnShowComplete();
        // Completing a level writes the whole record, so both switches are stored along with the
        // new level.
        Assert.StartsWith("{\"SoundOn\":false,\"MusicOn\":false,", rig.StoredRecord);
        Assert.Contains("\"Brimful\":{\"MaxLevel\":99,\"CurrentLevel\":1}", rig.StoredRecord);
    }

    [Fact]
    public void The_last_level_shows_one_less_than_the_level_count()
    {
        var rig = new ShellRig(FirstRecord.Replace("\"Twistoff\":{\"MaxLevel\":99,\"CurrentLevel\":0}", "\"Twistoff\":{\"MaxLevel\":99,\"CurrentLevel\":99}"));
        Assert.Equal("99/100", DataManager.GetProgress(GameMode.Twistoff));
    }
}
