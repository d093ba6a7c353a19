using System.Text.Json;

namespace Septet.Engine.Audio;

/// <summary>
/// A music loop written as note patterns. JSON: { "tempo": bpm, "bars": n, "beatsPerBar": 4, "level": dBFS,
/// "instruments": [ { "wave", "step": beats per token, "pattern": "C4 - E4 . G4+B4 ...", and the layer fields of a sound
/// recipe (gain, envelope, lowpass, duty, vibrato, tremolo) } ] }. Pattern tokens: a note or chord ("C4", "C4+E4"),
/// "x" a hit of the instrument's "freq" (or of noise), "-" holds the previous token, "." is a rest, "|" marks bars and is
/// ignored. A pattern shorter than the loop repeats; its length must divide the loop.
/// </summary>
public sealed class MusicRecipe
{
    public MusicRecipe(string name, float tempo, int beats, float level, IReadOnlyList<SoundLayer> layers, int sampleCount)
    {
        Name = name;
        Tempo = tempo;
        Beats = beats;
        Level = level;
        Layers = layers;
        SampleCount = sampleCount;
    }

    public string Name { get; }

    public float Tempo { get; }

    public int Beats { get; }

    /// <summary>Target loudness (RMS) in dBFS.</summary>
    public float Level { get; }

    /// <summary>The instruments, with note times in seconds inside one loop.</summary>
    public IReadOnlyList<SoundLayer> Layers { get; }

    /// <summary>The loop's exact length in samples.</summary>
    public int SampleCount { get; }

    public static bool IsMusic(JsonElement root) => root.ValueKind == JsonValueKind.Object && root.TryGetProperty("tempo", out _);

    public static MusicRecipe Parse(JsonElement root, string file, int sampleRate = AudioClip.DefaultSampleRate)
    {
        var r = new RecipeReader(file);
        var tempo = r.Number(root, "tempo", "", 30f, 240f);
        var bars = (int)r.Number(root, "bars", "", 1f, 64f);
        var beatsPerBar = (int)r.Number(root, "beatsPerBar", "", 1f, 12f, 4f);
        var level = r.Number(root, "level", "", -40f, -6f, -18f);
        var beats = bars * beatsPerBar;
        var sampleCount = (int)Math.Round(beats * 60.0 / tempo * sampleRate);

        // Note times come from the loop's sample count so the pattern fits it exactly.
        var secondsPerBeat = (double)sampleCount / sampleRate / beats;
        var layers = new List<SoundLayer>();
        var index = 0;
        foreach (var inst in r.Array(root, "instruments", "", required: true).EnumerateArray())
        {
            var path = $"instruments[{index++}]";
            var notes = ReadPattern(r, inst, path, beats, secondsPerBeat);
            layers.Add(r.Voice(inst, path, notes));
        }

        return new MusicRecipe(Path.GetFileNameWithoutExtension(file), tempo, beats, level, layers, sampleCount);
    }

    private static List<SoundNote> ReadPattern(RecipeReader r, JsonElement inst, string path, int beats, double secondsPerBeat)
    {
        var step = r.Number(inst, "step", path, 1f / 16f, 16f, 0.5f);
        var noise = r.Wave(inst, path) == Waveform.Noise;
        var hit = r.Optional(inst, "freq", path) is { } f ? r.Frequency(f, RecipeReader.Join(path, "freq")) : 0f;
        var patternField = RecipeReader.Join(path, "pattern");
        var tokens = r.String(inst, "pattern", path).Split([' ', '|', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (tokens.Length == 0)
        {
            throw r.Fail(patternField, "has no steps");
        }

        var patternBeats = tokens.Length * step;
        var repeats = beats / patternBeats;
        if (Math.Abs(repeats - Math.Round(repeats)) > 1e-4 || Math.Round(repeats) < 1)
        {
            throw r.Fail(patternField, $"lasts {patternBeats} beats ({tokens.Length} steps of {step}), which does not divide the loop's {beats} beats");
        }

        // Each token: frequencies (a chord) and how many steps it lasts, holds included.
        var events = new List<(int Step, float[] Freqs, int Steps)>();
        for (var i = 0; i < tokens.Length; i++)
        {
            var token = tokens[i];
            if (token == "-")
            {
                if (events.Count == 0 || events[^1].Step + events[^1].Steps != i)
                {
                    throw r.Fail(patternField, $"step {i + 1}: '-' holds nothing (it must follow a note or another '-')");
                }

                events[^1] = (events[^1].Step, events[^1].Freqs, events[^1].Steps + 1);
                continue;
            }

            if (token == ".")
            {
                continue;
            }

            float[] freqs;
            if (token == "x")
            {
                if (hit == 0f && !noise)
                {
                    throw r.Fail(patternField, $"step {i + 1}: 'x' needs the instrument's 'freq' (or a noise wave)");
                }

                freqs = [hit];
            }
            else
            {
                var parts = token.Split('+');
                freqs = new float[parts.Length];
                for (var k = 0; k < parts.Length; k++)
                {
                    if (!NoteName.TryParse(parts[k], out freqs[k]))
                    {
                        throw r.Fail(patternField, $"step {i + 1}: '{token}' is not a note, chord, 'x', '-' or '.'");
                    }
                }
            }

            events.Add((i, freqs, 1));
        }

        var notes = new List<SoundNote>();
        for (var rep = 0; rep < (int)Math.Round(repeats); rep++)
        {
            foreach (var (s, freqs, steps) in events)
            {
                var at = ((rep * patternBeats) + (s * step)) * secondsPerBeat;
                var length = steps * step * secondsPerBeat;
                foreach (var freq in freqs)
                {
                    notes.Add(new SoundNote((float)at, freq, (float)length));
                }
            }
        }

        return notes;
    }
}
