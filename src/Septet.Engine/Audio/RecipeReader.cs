/*
 * Pulls typed, range-checked values out of parsed JSON and reports a mismatch as an
 * AudioRecipeException carrying the file and a dotted field path. Optional is the base lookup:
 * Required, Number and Array go through it, and String and Wave build on Required. Voice combines
 * them into a SoundLayer around notes its caller has already read. The file name is the only
 * state, so calls may come in any order.
 */
using System.Text.Json;

namespace Septet.Engine.Audio;

/// <summary>Reads recipe fields from JSON with errors that say which file and field are wrong.</summary>
internal sealed class RecipeReader
{
    private readonly string _file;

    public RecipeReader(string file) => _file = file;

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// ?? and switch expressions.
    /// </summary>
    public AudioRecipeException Fail(string field, string problem) => new(_file, field, problem);

    /// <summary>
    /// The root object has an empty path, so ("", "duration") gives "duration" while ("layers[0]",
    /// "wave") gives "layers[0].wave".
    /// </summary>
    public static string Join(string path, string name) => path.Length == 0 ? name : $"{path}.{name}";

    /// <summary>
    /// A missing property and an explicit JSON null both come back as null, so callers treat them
    /// alike.
    /// </summary>
    public JsonElement? Optional(JsonElement obj, string name, string path)
    {
        // TryGetProperty throws its own error on a non-object, so the kind is tested first to name
        // the field at fault.
        if (obj.ValueKind != JsonValueKind.Object)
        {
            throw Fail(path, $"expected an object, found {Describe(obj)}");
        }

        return obj.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null ? value : null;
    }

    public JsonElement Required(JsonElement obj, string name, string path) =>
        Optional(obj, name, path) ?? throw Fail(Join(path, name), "is required");

    /// <summary>
    /// A fallback is returned without the range check, which lets Voice use 0 for "lowpass"
    /// although given values start at 20. With no fallback the field is required.
    /// </summary>
    public float Number(JsonElement obj, string name, string path, float min, float max, float? fallback = null)
    {
        var field = Join(path, name);
        var value = Optional(obj, name, path);
        if (value == null)
        {
            return fallback ?? throw Fail(field, "is required");
        }

        return Number(value.Value, field, min, max);
    }

    public float Number(JsonElement value, string field, float min, float max)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            throw Fail(field, $"expected a number, found {Describe(value)}");
        }

        var n = value.GetDouble();
        // Both bounds are inclusive. NaN needs its own test because its comparisons with min and
        // max are both false.
        if (double.IsNaN(n) || n < min || n > max)
        {
            throw Fail(field, $"must be between {min} and {max}, found {n}");
        }

        return (float)n;
    }

    /// <summary>A frequency in hertz, given as a number or a note name ("A4").</summary>
    public float Frequency(JsonElement value, string field)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString()!;
            if (NoteName.TryParse(text, out var f))
            {
                return f;
            }

            throw Fail(field, $"'{text}' is not a note name (such as C4, F#3, Bb5)");
        }

        // Only a JSON number reaches this range check; a string has already returned or failed
        // above.
        return Number(value, field, 20f, 16000f);
    }

    public string String(JsonElement obj, string name, string path)
    {
        var value = Required(obj, name, path);
        if (value.ValueKind != JsonValueKind.String)
        {
            throw Fail(Join(path, name), $"expected text, found {Describe(value)}");
        }

        return value.GetString()!;
    }

    /// <summary>
    /// An absent optional list comes back as a default element whose kind is Undefined, so callers
    /// must test ValueKind before enumerating. Emptiness is rejected here only when the list is
    /// required.
    /// </summary>
    public JsonElement Array(JsonElement obj, string name, string path, bool required)
    {
        var value = Optional(obj, name, path);
        if (value == null)
        {
            return required ? throw Fail(Join(path, name), "is required") : default;
        }

        if (value.Value.ValueKind != JsonValueKind.Array)
        {
            throw Fail(Join(path, name), $"expected a list, found {Describe(value.Value)}");
        }

        if (required && value.Value.GetArrayLength() == 0)
        {
            throw Fail(Join(path, name), "must not be empty");
        }

        return value.Value;
    }

    /// <summary>
    /// Matching is exact and case-sensitive, so "Sine" fails.
    /// </summary>
    public Waveform Wave(JsonElement obj, string path)
    {
        var text = String(obj, "wave", path);
        return text switch
        {
            "sine" => Waveform.Sine,
            "square" => Waveform.Square,
            "triangle" => Waveform.Triangle,
            "saw" => Waveform.Saw,
            "noise" => Waveform.Noise,
            _ => throw Fail(Join(path, "wave"), $"'{text}' is not one of sine, square, triangle, saw, noise"),
        };
    }

    /// <summary>The sound-shaping fields shared by effect layers and music instruments.</summary>
    public SoundLayer Voice(JsonElement obj, string path, IReadOnlyList<SoundNote> notes)
    {
        var wave = Wave(obj, path);
        var envelope = Envelope.Default;
        // The envelope may be partial: a field left out keeps its value from Envelope.Default,
        // since the arguments are read before the variable is reassigned.
        if (Optional(obj, "envelope", path) is { } env)
        {
            var p = Join(path, "envelope");
            envelope = new Envelope(
                Number(env, "attack", p, 0f, 5f, envelope.Attack),
                Number(env, "decay", p, 0f, 5f, envelope.Decay),
                Number(env, "sustain", p, 0f, 1f, envelope.Sustain),
                Number(env, "release", p, 0f, 5f, envelope.Release));
        }

        // 0 means no filter. A missing "lowpassTo" takes the starting cutoff, which makes the
        // sweep ratio 1 and the filter fixed.
        var lowPass = Number(obj, "lowpass", path, 20f, 20000f, 0f);
        var lowPassTo = Number(obj, "lowpassTo", path, 20f, 20000f, lowPass);
        // With "lowpassTo" 800 and no "lowpass", the start would be 0 and RenderLayer would skip
        // the filter, silently ignoring the sweep; failing here tells the recipe's writer.
        if (lowPassTo > 0f && lowPass == 0f)
        {
            throw Fail(Join(path, "lowpassTo"), "needs a starting 'lowpass'");
        }

        var vibratoRate = 0f;
        var vibratoDepth = 0f;
        // Once the object is present, both rate and depth are required. Without it the depth stays
        // 0, which RenderLayer takes as no vibrato; tremolo below follows the same rule.
        if (Optional(obj, "vibrato", path) is { } vib)
        {
            var p = Join(path, "vibrato");
            vibratoRate = Number(vib, "rate", p, 0f, 100f);
            vibratoDepth = Number(vib, "depth", p, 0f, 24f);
        }

        var tremoloRate = 0f;
        var tremoloDepth = 0f;
        if (Optional(obj, "tremolo", path) is { } trem)
        {
            var p = Join(path, "tremolo");
            tremoloRate = Number(trem, "rate", p, 0f, 100f);
            tremoloDepth = Number(trem, "depth", p, 0f, 1f);
        }

        // The seed passes through a float and a cast: 2.7 becomes 2, and whole numbers above
        // 16777216 may round to a neighbour. Its upper limit of 1e9 fits in a uint.
        return new SoundLayer(wave, notes)
        {
            Gain = Number(obj, "gain", path, 0f, 4f, 1f),
            Envelope = envelope,
            LowPass = lowPass,
            LowPassTo = lowPassTo,
            Duty = Number(obj, "duty", path, 0.05f, 0.95f, 0.5f),
            VibratoRate = vibratoRate,
            VibratoDepth = vibratoDepth,
            TremoloRate = tremoloRate,
            TremoloDepth = tremoloDepth,
            Seed = (uint)Number(obj, "seed", path, 0f, 1e9f, 1f),
        };
    }

    /// <summary>
    /// Words the "found ..." part of errors. Numbers and booleans are quoted as written in the
    /// JSON; null and undefined values read as "nothing".
    /// </summary>
    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"text '{value.GetString()}'",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        _ => "nothing",
    };
}
