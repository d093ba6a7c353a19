namespace Septet.Engine.Audio;

/// <summary>Turns recipes into samples. Deterministic: the same recipe always gives the same samples.</summary>
public static class Synthesizer
{
    /// <summary>Peak of a sound effect: −3 dBFS.</summary>
    public static readonly float EffectPeak = MathF.Pow(10f, -3f / 20f);

    public const float EdgeFade = 0.005f;

    private static readonly Lock MusicGate = new();

    public static float[] Render(SoundRecipe recipe, int sampleRate = AudioClip.DefaultSampleRate)
    {
        var count = (int)Math.Round(recipe.Duration * sampleRate);
        var mix = new float[count];
        var scratch = new float[count];
        foreach (var layer in recipe.Layers)
        {
            RenderLayer(layer, scratch, sampleRate, wrap: false);
            for (var i = 0; i < count; i++)
            {
                mix[i] += scratch[i] * layer.Gain;
            }
        }

        // Fade both ends so the clip starts and stops at silence, then set the peak.
        var fade = Math.Min((int)(EdgeFade * sampleRate), count / 2);
        for (var i = 0; i < fade; i++)
        {
            var g = 0.5f - (0.5f * MathF.Cos(MathF.PI * i / fade));
            mix[i] *= g;
            mix[count - 1 - i] *= g;
        }

        Scale(mix, EffectPeak / Peak(mix));
        return mix;
    }

    /// <summary>
    /// Renders one seamless loop: notes that ring past the end continue at its start. Loops are rendered one at a
    /// time: each needs two working buffers of its whole length (megabytes), and they come in bursts at start-up.
    /// </summary>
    public static float[] Render(MusicRecipe recipe, int sampleRate = AudioClip.DefaultSampleRate)
    {
        lock (MusicGate)
        {
            return RenderLoop(recipe, sampleRate);
        }
    }

    private static float[] RenderLoop(MusicRecipe recipe, int sampleRate)
    {
        var count = recipe.SampleCount;
        var mix = new float[count];
        var scratch = new float[count];
        foreach (var layer in recipe.Layers)
        {
            RenderLayer(layer, scratch, sampleRate, wrap: true);
            for (var i = 0; i < count; i++)
            {
                mix[i] += scratch[i] * layer.Gain;
            }
        }

        double sum = 0;
        for (var i = 0; i < count; i++)
        {
            sum += mix[i] * mix[i];
        }

        var rms = (float)Math.Sqrt(sum / count);
        var gain = MathF.Pow(10f, recipe.Level / 20f) / rms;

        // Loudness by RMS, but never let a peak go above −1 dBFS.
        gain = MathF.Min(gain, MathF.Pow(10f, -1f / 20f) / Peak(mix));
        Scale(mix, gain);
        return mix;
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        return peak;
    }

    private static void Scale(float[] samples, float gain)
    {
        if (!float.IsFinite(gain))
        {
            return; // silent recipe: leave it silent
        }

        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
    }

    private static void RenderLayer(SoundLayer layer, float[] output, int sampleRate, bool wrap)
    {
        Array.Clear(output);
        var n = output.Length;
        var noise = layer.Seed == 0 ? 0x9E3779B9u : layer.Seed * 2654435761u;
        var dtSample = 1.0 / sampleRate;
        foreach (var note in layer.Notes)
        {
            var start = (int)Math.Round(note.At * sampleRate);
            var span = (int)Math.Ceiling(layer.Envelope.Span(note.Length) * sampleRate);
            var slide = note.SlideTo > 0f && note.Frequency > 0f ? note.SlideTo / note.Frequency : 1f;
            var holdSamples = (int)(note.Length * sampleRate);
            var slideStep = slide == 1f ? 1.0 : Math.Pow(slide, 1.0 / Math.Max(1, holdSamples));
            var slideGain = 1.0;
            var vibrato = layer.VibratoDepth * MathF.Log(2f) / 12f;
            var phase = 0.0;
            for (var k = 0; k < span; k++)
            {
                var index = start + k;
                if (index >= n)
                {
                    if (!wrap)
                    {
                        break;
                    }

                    index %= n;
                }

                var t = (float)(k * dtSample);
                var env = layer.Envelope.Level(t, note.Length) * note.Gain;
                var freq = note.Frequency * (float)slideGain;
                if (k < holdSamples)
                {
                    slideGain *= slideStep;
                }

                if (vibrato > 0f)
                {
                    freq *= MathF.Exp(vibrato * MathF.Sin(2f * MathF.PI * layer.VibratoRate * t));
                }

                if (layer.TremoloDepth > 0f)
                {
                    env *= 1f - (layer.TremoloDepth * 0.5f * (1f - MathF.Cos(2f * MathF.PI * layer.TremoloRate * t)));
                }

                var dt = (float)(freq * dtSample);
                float sample;
                if (layer.Wave == Waveform.Noise)
                {
                    noise ^= noise << 13;
                    noise ^= noise >> 17;
                    noise ^= noise << 5;
                    sample = (noise / (float)uint.MaxValue * 2f) - 1f;
                }
                else
                {
                    sample = Oscillate(layer.Wave, (float)phase, dt, layer.Duty);
                }

                output[index] += sample * env;
                phase += dt;
                if (phase >= 1.0)
                {
                    phase -= Math.Floor(phase);
                }
            }
        }

        if (layer.LowPass > 0f)
        {
            LowPass(output, layer.LowPass, layer.LowPassTo, sampleRate, wrap);
        }
    }

    private static float Oscillate(Waveform wave, float p, float dt, float duty)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return MathF.Sin(2f * MathF.PI * p);
            case Waveform.Triangle:
                return p < 0.5f ? (4f * p) - 1f : 3f - (4f * p);
            case Waveform.Saw:
                return (2f * p) - 1f - PolyBlep(p, dt);
            default:
                var q = p + 1f - duty;
                q -= MathF.Floor(q);
                // A pulse narrower than half its cycle carries a constant offset; taking it out keeps the
                // envelope from thumping it in and out and leaves the headroom to the tone.
                return (p < duty ? 1f : -1f) + PolyBlep(p, dt) - PolyBlep(q, dt) - ((2f * duty) - 1f);
        }
    }

    // Smooths the jump of square and saw waves so high notes do not alias into hiss.
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f)
        {
            return 0f;
        }

        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1f;
        }

        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return (t * t) + t + t + 1f;
        }

        return 0f;
    }

    // Two-pole low-pass (Butterworth). A loop is filtered twice so its start gets the state its end leaves.
    private static void LowPass(float[] x, float from, float to, int sampleRate, bool wrap)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        var passes = wrap ? 2 : 1;
        var sweep = to / from;
        var n = x.Length;

        // In place: the first of two passes only settles the state, and the last reads each sample before writing it.
        double b0 = 0, b1 = 0, a1 = 0, a2 = 0;
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                // A sweeping cutoff is recomputed every few samples; a fixed one once.
                if (i == 0 || (sweep != 1f && (i & 31) == 0))
                {
                    var cutoff = sweep == 1f ? from : from * MathF.Pow(sweep, (float)i / n);
                    cutoff = MathF.Min(cutoff, sampleRate * 0.45f);
                    var w = 2.0 * Math.PI * cutoff / sampleRate;
                    var alpha = Math.Sin(w) / (2.0 * 0.7071);
                    var cos = Math.Cos(w);
                    var a0 = 1.0 + alpha;
                    b1 = (1.0 - cos) / a0;
                    b0 = b1 * 0.5;
                    a1 = -2.0 * cos / a0;
                    a2 = (1.0 - alpha) / a0;
                }

                double xi = x[i];
                var y = (b0 * xi) + (b1 * x1) + (b0 * x2) - (a1 * y1) - (a2 * y2);
                x2 = x1;
                x1 = xi;
                y2 = y1;
                y1 = y;
                if (pass == passes - 1)
                {
                    x[i] = (float)y;
                }
            }
        }
    }
}
