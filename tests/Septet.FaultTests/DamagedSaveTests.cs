/*
 * Writes one damaged save per row into a fresh data folder, runs the real program on it for 30
 * headless frames, then inspects what is left on disk. Each row states whether a backup copy is
 * expected and whether the readable preference survives. Bytes and Quote build the file contents.
 */
using System.Text;
using Septet.Platform;

namespace Septet.FaultTests;

/// <summary>
/// Damaged save files, one row each: the real game starts on them headless, sets the damaged file aside
/// (never deletes it) and keeps what can be read.
/// </summary>
public sealed class DamagedSaveTests
{
    private const string Record = "{\"SoundOn\":false,\"MusicOn\":true}";

    public static TheoryData<string, byte[], bool, bool> Files() => new()
    {
        // name, file bytes, whether the original must be found set aside, whether "rate-game" 10 survives
        { "an invalid UTF-8 byte in a value", Bytes("{\"rate-game\": 10, \"game-data\": \"{\\\"SoundOn\\\":fa\u00ffse}\"}", invalidByte: true), true, true },
        { "a lone surrogate in a value", Bytes("{\"rate-game\": 10, \"game-data\": \"\\ud800\"}"), true, true },
        { "a byte-order mark before good JSON", [0xEF, 0xBB, 0xBF, .. Bytes($"{{\"rate-game\": 10, \"game-data\": {Quote(Record)}}}")], false, true },
        { "game-data that is a number", Bytes("{\"rate-game\": 10, \"game-data\": 42}"), false, true },
        { "game-data that is an object", Bytes("{\"rate-game\": 10, \"game-data\": {\"a\": 1}}"), true, true },
        { "a file cut short", Bytes("{\"rate-game\": 10, \"game-da"), true, false },
        { "zero bytes", [], true, false },
        { "binary noise", [0x00, 0xFF, 0x13, 0x37, 0xC3, 0x28], true, false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_game_starts_on_a_damaged_save_keeping_it_aside_and_what_can_be_read(string name, byte[] content, bool setAside, bool rateKept)
    {
        var dir = Path.Combine(Path.GetTempPath(), "septet-damaged-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var prefs = Path.Combine(dir, FilePreferenceStore.FileName);
        File.WriteAllBytes(prefs, content);
        try
        {
            // Main runs inside the test process and must return before the folder is inspected, so
            // the checks see what a finished run left behind.
            var code = Septet.Program.Main(["--headless", "--frames", "30", "--data-dir", dir]);
            Assert.True(code == 0, $"{name}: exit {code}");

            var aside = Directory.GetFiles(dir, FilePreferenceStore.FileName + ".bak*");
            Assert.Equal(setAside, aside.Length == 1);
            if (setAside)
            {
                // The copy must match byte for byte; a decoded and rewritten file would already
                // have lost the damage.
                Assert.Equal(content, File.ReadAllBytes(aside[0]));
            }

            // The store is disposed on leaving the try block, so it is closed before the finally
            // block deletes its folder.
            using var store = new FilePreferenceStore(dir);
            // A lost key reads as 0, which is how a row that cannot keep "rate-game" is told from
            // one that keeps 10.
            Assert.Equal(rateKept ? 10 : 0, store.GetInt("rate-game"));
            Assert.StartsWith("{\"SoundOn\"", store.GetString("game-data"), StringComparison.Ordinal);
            // Here the file itself is valid JSON, so only the odd value is kept, under its own
            // key. The text must match the row's name in Files exactly.
            if (name == "game-data that is a number")
            {
                Assert.Equal("42", store.GetString("game-data.bak"));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Turns the record into a JSON string literal with its inner quotes escaped, because
    /// "game-data" holds JSON as text and not as a nested object.
    /// </summary>
    private static string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s);

    private static byte[] Bytes(string text, bool invalidByte = false)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (invalidByte)
        {
            // ÿ is two bytes in UTF-8; keep only its second, which cannot start a character.
            var i = Array.IndexOf(bytes, (byte)0xC3);
            bytes = [.. bytes[..i], .. bytes[(i + 1)..]];
        }

        return bytes;
    }
}
