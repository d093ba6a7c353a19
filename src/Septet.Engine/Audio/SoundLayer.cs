namespace Septet.Engine.Audio;

/// <summary>One oscillator voice of a recipe and the notes it plays.</summary>
public sealed class SoundLayer
{
    public SoundLayer(Waveform wave, IReadOnlyList<SoundNote> notes)
    {
        Wave = wave;
        Notes = notes;
    }

    public Waveform Wave { get; }

    public IReadOnlyList<SoundNote> Notes { get; }

    public float Gain { get; init; } = 1f;

    public Envelope Envelope { get; init; } = Envelope.Default;

    /// <summary>Low-pass cutoff in hertz at the start; 0 for none.</summary>
    public float LowPass { get; init; }

    /// <summary>Cutoff reached at the end of the sound (exponential sweep); equal to <see cref="LowPass"/> for a fixed filter.</summary>
    public float LowPassTo { get; init; }

    /// <summary>High fraction of a square wave's cycle.</summary>
    public float Duty { get; init; } = 0.5f;

    public float VibratoRate { get; init; }

    /// <summary>Pitch wobble in semitones.</summary>
    public float VibratoDepth { get; init; }

    public float TremoloRate { get; init; }

    /// <summary>Loudness wobble, 0–1.</summary>
    public float TremoloDepth { get; init; }

    /// <summary>Seed of the noise generator, so a recipe always sounds the same.</summary>
    public uint Seed { get; init; } = 1;
}
