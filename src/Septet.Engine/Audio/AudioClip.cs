namespace Septet.Engine.Audio;

/// <summary>Mono PCM audio in memory: float samples in [-1, 1] at <see cref="Frequency"/> samples per second.</summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    private short[]? _pcm16;

    public AudioClip(string name, float[] samples, int frequency = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0)
        {
            throw new ArgumentException($"Audio clip '{name}' has no samples.", nameof(samples));
        }

        if (frequency <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"Audio clip '{name}' needs a positive sample rate.");
        }

        Name = name;
        Samples = samples;
        Frequency = frequency;
    }

    public string Name { get; }

    /// <summary>Sample rate in hertz.</summary>
    public int Frequency { get; }

    public int Channels => 1;

    /// <summary>The samples; treat as read-only once the clip is shared.</summary>
    public float[] Samples { get; }

    public int SampleCount => Samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples.Length / Frequency;

    /// <summary>The samples as signed 16-bit PCM, converted once.</summary>
    public short[] Pcm16 => _pcm16 ??= ToPcm16(Samples);

    public override string ToString() => Name;

    private static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        }

        return pcm;
    }
}
