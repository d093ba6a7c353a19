namespace Septet.Engine.Audio;

/// <summary>Measurements of a clip that tell, without speakers, whether it sounds as intended.</summary>
public readonly record struct ClipStats(float Seconds, float PeakDb, float RmsDb, float Offset, float MaxJump, float LoopJump, int Clipped)
{
    private const float Floor = -120f;

    public static ClipStats Of(ReadOnlySpan<float> samples, int sampleRate)
    {
        double sum = 0;
        double total = 0;
        var peak = 0f;
        var jump = 0f;
        var clipped = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            sum += s * s;
            total += s;
            peak = MathF.Max(peak, MathF.Abs(s));
            if (MathF.Abs(s) >= 0.999f)
            {
                clipped++;
            }

            if (i > 0)
            {
                jump = MathF.Max(jump, MathF.Abs(s - samples[i - 1]));
            }
        }

        var rms = samples.Length == 0 ? 0f : (float)Math.Sqrt(sum / samples.Length);
        var loop = samples.Length == 0 ? 0f : MathF.Abs(samples[0] - samples[^1]);
        var offset = samples.Length == 0 ? 0f : (float)(total / samples.Length);
        return new ClipStats((float)samples.Length / sampleRate, Db(peak), Db(rms), offset, jump, loop, clipped);
    }

    /// <summary>Level in dBFS of an amplitude; silence reads as −120.</summary>
    public static float Db(float amplitude) => amplitude <= 0f ? Floor : MathF.Max(Floor, 20f * MathF.Log10(amplitude));

    /// <summary>
    /// The fundamental in hertz of the steady part of a tone, from the first strong peak of its autocorrelation,
    /// refined between samples. <paramref name="from"/> and <paramref name="length"/> pick the window in samples.
    /// </summary>
    public static float Pitch(ReadOnlySpan<float> samples, int sampleRate, int from, int length, float minHz = 80f, float maxHz = 4000f)
    {
        var window = samples.Slice(from, Math.Min(length, samples.Length - from));
        var minLag = Math.Max(2, (int)(sampleRate / maxHz));
        var maxLag = Math.Min(window.Length / 2, (int)(sampleRate / minHz));
        var energy = Correlate(window, 0);
        if (energy <= 0 || maxLag <= minLag + 2)
        {
            return 0f;
        }

        // The first lag whose correlation is a local maximum above 80 % of the zero-lag energy is the period;
        // taking the first such peak (not the highest) keeps an octave error away.
        var prev = Correlate(window, minLag - 1);
        var cur = Correlate(window, minLag);
        for (var lag = minLag; lag < maxLag; lag++)
        {
            var next = Correlate(window, lag + 1);
            if (cur > prev && cur >= next && cur > 0.8 * energy * (window.Length - lag) / window.Length)
            {
                var denom = prev - (2 * cur) + next;
                var shift = denom == 0 ? 0 : 0.5 * (prev - next) / denom;
                return (float)(sampleRate / (lag + shift));
            }

            prev = cur;
            cur = next;
        }

        return 0f;
    }

    /// <summary>How far <paramref name="measured"/> is from <paramref name="expected"/>, in cents.</summary>
    public static float Cents(float measured, float expected) => 1200f * MathF.Log2(measured / expected);

    private static double Correlate(ReadOnlySpan<float> x, int lag)
    {
        double sum = 0;
        for (var i = 0; i + lag < x.Length; i++)
        {
            sum += x[i] * (double)x[i + lag];
        }

        return sum;
    }

    public override string ToString() =>
        FormattableString.Invariant($"{Seconds * 1000f,6:0} ms  peak {PeakDb,6:0.0} dBFS  rms {RmsDb,6:0.0} dBFS  offset {Offset,7:0.0000}  max jump {MaxJump:0.000}  loop jump {LoopJump:0.000}");
}
