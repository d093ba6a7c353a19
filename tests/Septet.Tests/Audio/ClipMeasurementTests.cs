/*
 * Checks the game's sounds by rendering each clip from its JSON description through Load and
 * passing the samples to ClipStats for levels, offset and pitch, and to FindClick for sudden
 * steps. Effects, music loops and notes each have their own theory with its own limits, and the
 * private Assert helpers hold the limits they share. Two further tests run the pitch measure and
 * the click check on generated tones, since the clip results mean nothing if those tools are
 * wrong. The export test writes WAV files to a temporary folder and compares them with freshly
 * rendered samples.
 */
using Septet.Engine.Audio;
using Septet.Engine.Hosting;
using Septet.Shell;
using Xunit;

namespace Septet.Tests.Audio;

/// <summary>The game's sounds, measured as exported: length, loudness, clicks, loop seams and note pitches.</summary>
public sealed class ClipMeasurementTests
{
    /// <summary>
    /// Load returns bare samples, so each measurement takes this rate for granted; a clip rendered
    /// at another rate would give wrong lengths and pitches.
    /// </summary>
    private const int Rate = AudioClip.DefaultSampleRate;

    // A click: one sample step far larger than any step around it, or a gross step anywhere.
    private const float GrossJump = 0.35f;
    /// <summary>
    /// Compared with the largest step nearby: where that is 0.05, a step has to exceed 0.15 to
    /// count as a click.
    /// </summary>
    private const float OutlierFactor = 3f;

    private static readonly string AudioFolder = Path.Combine(new EngineOptions().AssetRoot, "audio");

    /// <summary>
    /// The enum names double as file names, so a new SoundType member adds a case here that needs a
    /// JSON file of the same name.
    /// </summary>
    public static TheoryData<string> Effects() => new(Enum.GetNames<SoundType>());

    public static TheoryData<string> Music() => new(AudioExport.MusicLoops);

    /// <summary>
    /// The index is the suffix of the note's file name. The scale leaves out F and B, so index 5 is
    /// already the C an octave above index 0.
    /// </summary>
    public static TheoryData<int, string> Notes() => new()
    {
        { 0, "C5" }, { 1, "D5" }, { 2, "E5" }, { 3, "G5" }, { 4, "A5" }, { 5, "C6" }, { 6, "D6" },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effects_are_short_loud_enough_unclipped_and_faded(string name)
    {
        var samples = Load(name);
        var stats = ClipStats.Of(samples, Rate);

        Assert.InRange(stats.Seconds, 0.05f, 0.6f);
        Assert.InRange(stats.PeakDb, -6f, -1f);
        Assert.Equal(0, stats.Clipped);
        AssertNoOffset(name, stats);
        AssertFadedEnds(name, samples);
        AssertNoClicks(name, samples);
    }

    [Theory]
    [MemberData(nameof(Music))]
    public void Music_loops_sit_near_minus_18_dbfs_and_join_without_a_seam(string name)
    {
        var samples = Load(name);
        var stats = ClipStats.Of(samples, Rate);

        Assert.InRange(stats.RmsDb, -19.5f, -16.5f);
        Assert.InRange(stats.PeakDb, -12f, -1f);
        Assert.Equal(0, stats.Clipped);
        AssertNoOffset(name, stats);
        AssertNoClicks(name, samples);

        // Played on repeat, the end runs into the start: that seam must look like any other stretch of the loop.
        var seam = 20 * Rate / 1000;
        // Takes 20 ms from each side of the join. FindClick compares a step with those up to 2 ms
        // away, so the join sees a full neighbourhood on both sides.
        var joined = new float[2 * seam];
        samples.AsSpan(samples.Length - seam).CopyTo(joined);
        samples.AsSpan(0, seam).CopyTo(joined.AsSpan(seam));
        AssertNoClicks(name + " (loop point)", joined);
        // FindClick passes over steps below 0.05, so this comparison is what notices a small jump
        // at the loop point of a very smooth loop.
        Assert.True(stats.LoopJump <= stats.MaxJump, $"{name}: the loop point jumps {stats.LoopJump:0.000}, more than any step inside ({stats.MaxJump:0.000})");
    }

    [Theory]
    [MemberData(nameof(Notes))]
    public void Notes_ring_at_their_pentatonic_pitch(int index, string note)
    {
        Assert.True(NoteName.TryParse(note, out var expected));
        var samples = Load($"note_{index}");

        // Skips the first 20 ms, where the note is still fading in, and measures the next 200 ms,
        // so a note has to last at least 220 ms.
        var pitch = ClipStats.Pitch(samples, Rate, from: Rate / 50, length: Rate / 5);

        // Cents measure a ratio, so the tolerance is equally strict for low and high notes: 5
        // cents is a twentieth of a semitone, about 1.5 Hz at C5.
        Assert.True(MathF.Abs(ClipStats.Cents(pitch, expected)) < 5f, $"note_{index} should be {note} ({expected:0.00} Hz) but measures {pitch:0.00} Hz");
        Assert.InRange(ClipStats.Of(samples, Rate).PeakDb, -6f, -1f);
    }

    [Fact]
    public void Pitch_measure_finds_a_known_tone_and_not_its_octave()
    {
        // A 440 Hz tone with a strong second harmonic: the measure must not jump to 880.
        var tone = new float[Rate / 4];
        for (var i = 0; i < tone.Length; i++)
        {
            var t = (float)i / Rate;
            // The harmonic is louder than the fundamental, yet the sum still repeats 440 times a
            // second, so a measure that picks the strongest partial would fail here.
            tone[i] = (0.4f * MathF.Sin(2f * MathF.PI * 440f * t)) + (0.5f * MathF.Sin(2f * MathF.PI * 880f * t));
        }

        Assert.InRange(ClipStats.Cents(ClipStats.Pitch(tone, Rate, 0, tone.Length), 440f), -1f, 1f);
    }

    [Fact]
    public void Click_check_catches_a_step_and_passes_a_smooth_tone()
    {
        var tone = new float[Rate / 10];
        for (var i = 0; i < tone.Length; i++)
        {
            // The steepest step of this tone is about 1885 / Rate, or 0.043 at 44100 Hz, far below
            // the bump of 0.2 added later.
            tone[i] = 0.5f * MathF.Sin(2f * MathF.PI * 600f * i / Rate);
        }

        Assert.Null(FindClick(tone));
        // Raising one sample makes two large steps, into 2000 and out at 2001; the check has to
        // report the first.
        tone[2000] += 0.2f;
        Assert.Equal(2000, FindClick(tone));
    }

    [Fact]
    public void Export_writes_every_clip_as_a_wav_that_reads_back_to_its_samples()
    {
        var folder = Path.Combine(Path.GetTempPath(), "septet-audio-" + Guid.NewGuid().ToString("N"));
        try
        {
            var report = new StringWriter();
            AudioExport.Run(new EngineOptions().AssetRoot, folder, report);

            var names = AudioExport.ClipNames();
            // The total is pinned, so adding or removing an exported clip means changing this
            // number too.
            Assert.Equal(29, names.Count);
            foreach (var name in names)
            {
                var (samples, rate) = WavFile.Read(Path.Combine(folder, name + ".wav"));
                var original = Load(name);
                Assert.Equal(Rate, rate);
                Assert.Equal(original.Length, samples.Length);
                // Only the middle sample is compared. The tolerance of 0.0000625 leaves about two
                // steps of a 16-bit sample for rounding.
                Assert.InRange(MathF.Abs(samples[original.Length / 2] - original[original.Length / 2]), 0f, 1f / 16000f);
                Assert.Contains(name, report.ToString(), StringComparison.Ordinal);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static float[] Load(string name) => AudioClipLoader.Synthesize(Path.Combine(AudioFolder, name + ".json")).Samples;

    // A constant offset thumps in and out with every note and wastes headroom; keep it under −46 dBFS.
    private static void AssertNoOffset(string name, ClipStats stats) =>
        Assert.True(MathF.Abs(stats.Offset) < 0.005f, $"{name} carries a constant offset of {stats.Offset:0.0000}");

    private static void AssertFadedEnds(string name, float[] samples)
    {
        // Limits scale with the clip's own peak: at a peak of 0.6 the end samples must stay under
        // 0.006. A silent clip fails, because zero is not less than zero.
        var peak = Synthesizer.Peak(samples);
        var ms = Rate / 1000;
        Assert.True(MathF.Abs(samples[0]) < 0.01f * peak && MathF.Abs(samples[^1]) < 0.01f * peak, $"{name} starts or ends away from silence");

        // A 5 ms fade is still below a tenth of the peak after its first millisecond.
        Assert.True(Synthesizer.Peak(samples.AsSpan(0, ms)) <= 0.1f * peak, $"{name} fades in faster than 5 ms");
        Assert.True(Synthesizer.Peak(samples.AsSpan(samples.Length - ms)) <= 0.1f * peak, $"{name} fades out faster than 5 ms");
    }

    private static void AssertNoClicks(string name, float[] samples)
    {
        var click = FindClick(samples);
        Assert.True(click == null, $"{name}: click at sample {click} ({click * 1000f / Rate:0.0} ms)");
    }

    /// <summary>The first sample whose step from the one before is gross, or stands far above every step near it.</summary>
    private static int? FindClick(float[] x)
    {
        var near = 2 * Rate / 1000;
        for (var i = 1; i < x.Length; i++)
        {
            var step = MathF.Abs(x[i] - x[i - 1]);
            if (step > GrossJump)
            {
                return i;
            }

            // Without this floor, a tiny step in a near-silent passage would stand out from its
            // neighbours and be reported.
            if (step < 0.05f)
            {
                continue;
            }

            var around = 0f;
            for (var k = Math.Max(1, i - near); k < Math.Min(x.Length, i + near); k++)
            {
                // Leaves out the step itself and two on each side: a single bad sample makes a
                // second step just as large right after the first, which would otherwise hide it.
                if (Math.Abs(k - i) > 2)
                {
                    around = MathF.Max(around, MathF.Abs(x[k] - x[k - 1]));
                }
            }

            // In silence around is 0, so a lone step of 0.05 or more is a click. Beside a tone
            // whose steps reach 0.043, it takes more than 0.129.
            if (step > OutlierFactor * around)
            {
                return i;
            }
        }

        return null;
    }
}
