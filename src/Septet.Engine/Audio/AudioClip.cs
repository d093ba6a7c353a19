namespace Septet.Engine.Audio;

/// <summary>Mono PCM audio in memory: float samples in [-1, 1] at <see cref="Frequency"/> samples per second.</summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    private readonly Task<short[]>? _pending;
    private float[]? _samples;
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
        _samples = samples;
        Frequency = frequency;
    }

    /// <summary>
    /// A clip whose samples are still being made (a music loop synthesised on a worker): reading them waits for
    /// the work; a player that must not wait asks <see cref="IsReady"/> first. Such a clip keeps only its 16-bit
    /// samples, converted on the worker: a loop is long, and the player streams the 16-bit form anyway.
    /// </summary>
    public AudioClip(string name, Task<float[]> samples, int frequency = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (frequency <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"Audio clip '{name}' needs a positive sample rate.");
        }

        Name = name;
        _pending = Convert(samples);
        Frequency = frequency;
    }

    /// <summary>True once the samples exist, so reading them costs nothing.</summary>
    public bool IsReady => _samples != null || _pcm16 != null || _pending!.IsCompleted;

    public string Name { get; }

    /// <summary>Sample rate in hertz.</summary>
    public int Frequency { get; }

    public int Channels => 1;

    /// <summary>
    /// The samples; treat as read-only once the clip is shared. A clip made on a worker makes them anew from its
    /// 16-bit samples on each read (for tools and measurements, not for playing).
    /// </summary>
    public float[] Samples => _samples ?? FromPcm16(Pcm16);

    public int SampleCount => _samples?.Length ?? Pcm16.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)SampleCount / Frequency;

    /// <summary>The samples as signed 16-bit PCM, converted once.</summary>
    public short[] Pcm16 => _pcm16 ??= _samples != null ? ToPcm16(_samples) : Wait();

    public override string ToString() => Name;

    private static async Task<short[]> Convert(Task<float[]> samples) => ToPcm16(await samples.ConfigureAwait(false));

    private short[] Wait()
    {
        var pcm = _pending!.GetAwaiter().GetResult();
        if (pcm.Length == 0)
        {
            throw new InvalidOperationException($"Audio clip '{Name}' has no samples.");
        }

        return pcm;
    }

    private static float[] FromPcm16(short[] pcm)
    {
        var samples = new float[pcm.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            samples[i] = pcm[i] / (float)short.MaxValue;
        }

        return samples;
    }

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
