/*
 * Holds a sound effect and builds one from JSON. Parse reads the duration first, because the
 * limits on note starts and lengths derive from it. For each layer it then gets the notes from
 * ReadNotes and passes them to RecipeReader.Voice, which reads the remaining fields.
 */
using System.Text.Json;

namespace Septet.Engine.Audio;

/// <summary>
/// A short sound effect: layers of oscillators mixed over <see cref="Duration"/> seconds.
/// JSON: { "duration": s, "layers": [ { "wave", "freq" | "notes": [ { "at", "note" | "freq", "length", "slideTo", "gain" } ],
/// "slideTo", "start", "length", "gain", "envelope": { "attack", "decay", "sustain", "release" }, "lowpass", "lowpassTo",
/// "duty", "vibrato": { "rate", "depth" }, "tremolo": { "rate", "depth" }, "seed" } ] }.
/// </summary>
public sealed class SoundRecipe
{
    public const float MinDuration = 0.05f;
    public const float MaxDuration = 0.6f;

    public SoundRecipe(string name, float duration, IReadOnlyList<SoundLayer> layers)
    {
        Name = name;
        Duration = duration;
        Layers = layers;
    }

    public string Name { get; }

    public float Duration { get; }

    public IReadOnlyList<SoundLayer> Layers { get; }

    /// <summary>Reads a recipe; <paramref name="file"/> names it in errors.</summary>
    public static SoundRecipe Parse(JsonElement root, string file)
    {
        var r = new RecipeReader(file);
        var duration = r.Number(root, "duration", "", MinDuration, MaxDuration);
        var layersJson = r.Array(root, "layers", "", required: true);
        var layers = new List<SoundLayer>();
        var index = 0;
        foreach (var layer in layersJson.EnumerateArray())
        {
            // The zero-based index goes into error paths, such as "layers[0].notes[2].at".
            var path = $"layers[{index++}]";
            layers.Add(r.Voice(layer, path, ReadNotes(r, layer, path, duration)));
        }

        // The recipe is named after its file without folder or extension: "sfx/jump.json" gives
        // "jump".
        return new SoundRecipe(Path.GetFileNameWithoutExtension(file), duration, layers);
    }

    /// <summary>
    /// A layer gives either a "notes" list or a single note through its own fields. When the list
    /// is present, the layer's "start", "length", "freq" and "slideTo" are not read.
    /// </summary>
    private static List<SoundNote> ReadNotes(RecipeReader r, JsonElement layer, string path, float duration)
    {
        var notes = new List<SoundNote>();
        // Noise has no pitch, so a missing frequency becomes 0 for it and is an error for other
        // waves.
        var noise = r.Wave(layer, path) == Waveform.Noise;
        var list = r.Array(layer, "notes", path, required: false);
        if (list.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var note in list.EnumerateArray())
            {
                var p = $"{path}.notes[{i++}]";
                // Stopping 0.001 s before the end leaves room for the shortest allowed length: in
                // a 0.5 s sound, "at" may reach 0.499.
                var at = r.Number(note, "at", p, 0f, duration - 0.001f);
                // "note" wins when both are given, and either may hold a number or a note name.
                var pitch = r.Optional(note, "note", p) ?? r.Optional(note, "freq", p);
                var freq = pitch is { } f ? r.Frequency(f, RecipeReader.Join(p, "note")) : noise ? 0f : throw r.Fail(RecipeReader.Join(p, "note"), "is required");
                var slide = r.Optional(note, "slideTo", p) is { } s ? r.Frequency(s, RecipeReader.Join(p, "slideTo")) : 0f;
                // A missing length holds the note to the end of the sound: at 0.2 of 0.5 s, both
                // the limit and the default are 0.3.
                notes.Add(new SoundNote(at, freq, r.Number(note, "length", p, 0.001f, duration - at, duration - at), slide, r.Number(note, "gain", p, 0f, 4f, 1f)));
            }

            // The list was read as optional, so Array let an empty one through and it has to be
            // caught here.
            if (notes.Count == 0)
            {
                throw r.Fail(RecipeReader.Join(path, "notes"), "must not be empty");
            }

            return notes;
        }

        var start = r.Number(layer, "start", path, 0f, duration - 0.001f, 0f);
        var length = r.Number(layer, "length", path, 0.001f, duration - start, duration - start);
        var freqJson = r.Optional(layer, "freq", path);
        var frequency = freqJson is { } fj ? r.Frequency(fj, RecipeReader.Join(path, "freq")) : noise ? 0f : throw r.Fail(RecipeReader.Join(path, "freq"), "is required (or give 'notes')");
        var slideTo = r.Optional(layer, "slideTo", path) is { } st ? r.Frequency(st, RecipeReader.Join(path, "slideTo")) : 0f;
        // The note keeps a gain of 1, because Voice reads the layer's "gain" into the layer itself
        // and using it here too would apply it twice.
        notes.Add(new SoundNote(start, frequency, length, slideTo));
        return notes;
    }
}
