namespace Septet.Engine.Animation;

/// <summary>One animation played (or waiting to play) on a track of an <see cref="AnimationState"/>.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int track, string name, SkeletonClip? clip, bool loop, float mixDuration)
    {
        TrackIndex = track;
        Name = name;
        Clip = clip;
        Loop = loop;
        MixDuration = mixDuration;
    }

    public string Name { get; }

    public bool Loop { get; }

    public int TrackIndex { get; }

    /// <summary>Seconds of game time since the entry started playing (0 while it waits in the queue).</summary>
    public float TrackTime { get; internal set; }

    /// <summary>The animation's length; 0 for a name the skeleton does not have.</summary>
    public float Duration => Clip?.Duration ?? 0f;

    /// <summary>Seconds over which this entry fades in over the one it follows (the state's default unless set).</summary>
    public float MixDuration { get; set; }

    /// <summary>True once a non-looping entry reached its end.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Runs once, at the end of a non-looping entry, unless the entry was replaced or cleared first.</summary>
    public event Action<TrackEntry>? Complete;

    internal SkeletonClip? Clip { get; set; }

    /// <summary>The track time of the entry before this one at which this one starts (queued entries).</summary>
    internal float StartAt { get; set; }

    /// <summary>Replaced or cleared: its callback must never run.</summary>
    internal bool Discarded { get; set; }

    internal bool MarkComplete()
    {
        if (IsComplete || Loop)
        {
            return false;
        }

        IsComplete = true;
        return true;
    }

    internal void RaiseComplete() => Complete?.Invoke(this);

    /// <summary>The time the end of the current play is reached: the end for a one-shot, the end of this loop otherwise.</summary>
    internal float EndOfPlay()
    {
        var d = Duration;
        if (!Loop || d <= 0f)
        {
            return d;
        }

        var loops = MathF.Max(1f, MathF.Ceiling(TrackTime / d));
        return loops * d;
    }

    public override string ToString() => $"{Name} (track {TrackIndex}{(Loop ? ", loop" : "")})";
}
