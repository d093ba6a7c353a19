namespace Septet.Engine.Audio;

/// <summary>A one-shot the silent backend was asked to play.</summary>
public readonly record struct PlayedOneShot(AudioClip Clip, double Time, float Volume, bool Muted)
{
    /// <summary>True while the clip would still be sounding at <paramref name="now"/>.</summary>
    public bool IsSoundingAt(double now) => now >= Time && now < Time + Clip.Length;
}
