namespace Septet.Engine.Audio;

/// <summary>
/// Attack-decay-sustain-release in seconds (sustain is a level 0–1). The note is held for its length,
/// then released; very short attacks and releases are lengthened so notes never click.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public const float MinAttack = 0.002f;
    public const float MinRelease = 0.005f;

    public static Envelope Default => new(0.005f, 0.05f, 0.7f, 0.05f);

    /// <summary>The level <paramref name="t"/> seconds after the note starts, for a note held <paramref name="gate"/> seconds.</summary>
    public float Level(float t, float gate)
    {
        if (t < 0f)
        {
            return 0f;
        }

        if (t < gate)
        {
            return Held(t);
        }

        var release = MathF.Max(Release, MinRelease);
        var after = t - gate;
        return after >= release ? 0f : Held(gate) * (1f - (after / release));
    }

    /// <summary>How long the note sounds in all: its hold plus its release.</summary>
    public float Span(float gate) => gate + MathF.Max(Release, MinRelease);

    private float Held(float t)
    {
        var attack = MathF.Max(Attack, MinAttack);
        if (t < attack)
        {
            return t / attack;
        }

        t -= attack;
        if (t < Decay)
        {
            return 1f - ((1f - Sustain) * (t / Decay));
        }

        return Sustain;
    }
}
