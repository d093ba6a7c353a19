namespace Septet.Engine.Audio;

/// <summary>A voice of the silent backend: what a real device would be playing.</summary>
public sealed class NullVoice
{
    internal NullVoice(int id, AudioClip clip, bool loop, double startedAt)
    {
        Id = id;
        Clip = clip;
        Loop = loop;
        StartedAt = startedAt;
    }

    public int Id { get; }

    public AudioClip Clip { get; }

    public bool Loop { get; }

    public double StartedAt { get; }

    public float Volume { get; internal set; }

    public bool Muted { get; internal set; }

    public bool Playing { get; internal set; } = true;

    /// <summary>Seconds into the clip.</summary>
    public float Position { get; internal set; }

    /// <summary>How many times a looping voice has wrapped round.</summary>
    public int Loops { get; internal set; }
}
