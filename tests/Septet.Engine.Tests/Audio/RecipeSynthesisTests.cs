/*
 * Synthesises the shipped audio recipes and a few written to a temporary folder, then measures the
 * samples. Effects are held to a peak level, an exact length and silent ends; music loops to an
 * average level, a whole number of bars and a join that cannot be heard as a jump. Expected
 * lengths are computed from the recipe's own JSON, so editing a shipped recipe needs no change
 * here unless it breaks one of these rules.
 */
using System.Text.Json;
using Septet.Engine.Audio;

namespace Septet.Engine.Tests.Audio;

public class RecipeSynthesisTests
{
    private static readonly string AudioDir = Path.Combine(AppContext.BaseDirectory, "assets", "audio");

    public static TheoryData<string> EffectFiles()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(AudioDir, "*.json").Order())
        {
            // Music is left out because its recipes give tempo and bars, not the duration that the
            // effect test reads. The note_ files stay in and are tested as effects.
            if (!Path.GetFileName(file).StartsWith("music_", StringComparison.Ordinal))
            {
                data.Add(Path.GetFileName(file));
            }
        }

        return data;
    }

    [Fact]
    public void Every_sound_effect_and_note_has_a_recipe()
    {
        string[] names =
        [
            "HomeCleaner", "MaySay", "Win", "OpenTiVi", "OpenIphone", "Pluged", "Coin", "DenPin", "RotNuoc", "Click",
            "Correct", "Complete", "ShowComplete", "Error", "DogBark", "CannonBlast", "EnemyDead", "ManLaugh", "SayHi", "ManDie",
            "note_0", "note_1", "note_2", "note_3", "note_4", "note_5", "note_6", "music_menu", "music_game",
        ];
        // Collecting the missing names lets a failure show the whole list at once.
        var missing = names.Where(n => !File.Exists(Path.Combine(AudioDir, n + ".json"))).ToList();
        Assert.Empty(missing);
    }

    [Theory]
    [MemberData(nameof(EffectFiles))]
    public void An_effect_peaks_at_minus_3_dBFS_starts_and_ends_silent_and_lasts_its_duration(string file)
    {
        var path = Path.Combine(AudioDir, file);
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var duration = doc.RootElement.GetProperty("duration").GetDouble();

        var clip = AudioClipLoader.Synthesize(path);

        Assert.Equal(44100, clip.Frequency);
        Assert.Equal((int)Math.Round(duration * 44100), clip.SampleCount);
        var peakDb = 20 * Math.Log10(Synthesizer.Peak(clip.Samples));
        // -3 dB is a peak amplitude of about 0.708; the range allows roughly 0.704 to 0.712.
        Assert.InRange(peakDb, -3.05, -2.95);
        Assert.Equal(0f, clip.Samples[0], 4);
        Assert.Equal(0f, clip.Samples[^1], 4);

        // The fades leave no jump near the ends.
        for (var i = 1; i < 44; i++)
        {
            // 44 samples are about 1 ms. The index from the end is i + 1 because ^1 is the last
            // sample, already checked above.
            Assert.InRange(Math.Abs(clip.Samples[i]), 0f, 0.2f);
            Assert.InRange(Math.Abs(clip.Samples[^(i + 1)]), 0f, 0.2f);
        }
    }

    [Theory]
    [InlineData("music_menu.json")]
    [InlineData("music_game.json")]
    public void A_music_loop_is_an_exact_pattern_length_at_minus_18_dBFS_and_seamless(string file)
    {
        var path = Path.Combine(AudioDir, file);
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        // GetProperty throws on a missing name, so the shipped music must state beatsPerBar; the
        // one-bar recipe in the next test leaves it out and gets four beats.
        var beats = root.GetProperty("bars").GetInt32() * root.GetProperty("beatsPerBar").GetInt32();
        var expected = (int)Math.Round(beats * 60.0 / root.GetProperty("tempo").GetDouble() * 44100);

        var clip = AudioClipLoader.Synthesize(path);

        Assert.Equal(expected, clip.SampleCount);
        // Ten times the log of the mean square equals twenty times the log of its root, so this is
        // the RMS level; -18 dB is about 0.126.
        var rmsDb = 10 * Math.Log10(clip.Samples.Average(s => (double)s * s));
        Assert.InRange(rmsDb, -19.5, -17.5);
        Assert.True(Synthesizer.Peak(clip.Samples) < 0.9f);
        AssertSeamless(clip.Samples);
    }

    [Fact]
    public void A_note_ringing_past_the_loop_end_continues_at_its_start()
    {
        // One bar of 2 s; the last beat's note rings 0.8 s past the end of the loop.
        var path = WriteTemp("ring.json", """
            { "tempo": 120, "bars": 1, "instruments": [
              { "wave": "sine", "step": 1, "pattern": ". . . A4", "envelope": { "attack": 0.01, "decay": 0, "sustain": 1, "release": 0.8 } } ] }
            """);

        var samples = AudioClipLoader.Synthesize(path).Samples;

        // Four beats at 120 a minute last 2 s, or 88200 samples: the ringing tail must not
        // lengthen the loop.
        Assert.Equal(88200, samples.Length);
        AssertSeamless(samples);
        // The first 0.1 s falls on a rest in the pattern, so sound there can only be the tail
        // wrapped round from the end.
        Assert.True(Synthesizer.Peak(samples.AsSpan(0, 4410)) > 0.05f, "the tail should sound at the loop's start");
    }

    /// <summary>
    /// The field is a path from the recipe's root with array indexes, so an author can find the
    /// entry at fault. The cut-off JSON in the last case must surface as the same exception type,
    /// not as the parser's own.
    /// </summary>
    [Theory]
    [InlineData("""{ "duration": 0.9, "layers": [ { "wave": "sine", "freq": 440 } ] }""", "duration")]
    [InlineData("""{ "duration": 0.2, "layers": [] }""", "layers")]
    [InlineData("""{ "duration": 0.2, "layers": [ { "wave": "piano", "freq": 440 } ] }""", "layers[0].wave")]
    [InlineData("""{ "duration": 0.2, "layers": [ { "wave": "sine" } ] }""", "layers[0].freq")]
    [InlineData("""{ "duration": 0.2, "layers": [ { "wave": "sine", "freq": 440, "envelope": { "sustain": 2 } } ] }""", "layers[0].envelope.sustain")]
    [InlineData("""{ "duration": 0.2, "layers": [ { "wave": "sine", "notes": [ { "at": 0, "note": "H4" } ] } ] }""", "layers[0].notes[0].note")]
    [InlineData("""{ "tempo": 90, "bars": 2, "instruments": [ { "wave": "sine", "step": 1, "pattern": "C4 E4 G4" } ] }""", "instruments[0].pattern")]
    [InlineData("""{ "tempo": 90, "bars": 1, "instruments": [ { "wave": "sine", "step": 1, "pattern": "- C4 E4 G4" } ] }""", "instruments[0].pattern")]
    [InlineData("""{ "duration": 0.2, "layers": [ { "wave": "sine", "freq": 440 } """, "")]
    public void A_bad_recipe_names_its_file_and_field(string json, string field)
    {
        var path = WriteTemp("Broken.json", json);

        var e = Assert.Throws<AudioRecipeException>(() => AudioClipLoader.Synthesize(path));

        Assert.Equal(path, e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
        Assert.Contains(field, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Loading_a_recipe_twice_gives_the_cached_clip()
    {
        var path = Path.Combine(AudioDir, "Click.json");
        // Both calls must return the same instance, not merely equal samples.
        Assert.Same(AudioClipLoader.Load(path), AudioClipLoader.Load(path));
    }

    // The jump from the last sample to the first is no bigger than the steps around it.
    private static void AssertSeamless(float[] s)
    {
        var n = s.Length;
        var largest = 0f;
        for (var k = -200; k < 200; k++)
        {
            // Step -1 runs from the last sample to the first. It is the seam under test, so it
            // must not raise the bound it is measured against.
            if (k == -1)
            {
                continue;
            }

            // The remainder of a negative number is negative in C#, so n is added and the
            // remainder taken again: with n = 88200, k = -200 gives 88000.
            var a = s[((k % n) + n) % n];
            var b = s[(((k + 1) % n) + n) % n];
            largest = Math.Max(largest, Math.Abs(b - a));
        }

        var seam = Math.Abs(s[0] - s[n - 1]);
        // The small constant keeps the bound above zero when the samples around the seam are
        // silent.
        Assert.True(seam <= (largest * 1.5f) + 1e-4f, $"seam step {seam} against neighbouring steps up to {largest}");
    }

    /// <summary>
    /// The path is the same on every run and the file is overwritten. Tests that could run at the
    /// same time need different names.
    /// </summary>
    private static string WriteTemp(string name, string text)
    {
        var dir = Path.Combine(Path.GetTempPath(), "septet-audio-tests");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, text);
        return path;
    }
}
