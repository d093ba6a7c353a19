/*
 * Holds the state of one play; AnimationState advances TrackTime and, once a non-looping entry
 * reaches Duration, sets Done and calls Fire to raise Complete.
 */
namespace Septet.Engine.Animation;

public sealed class TrackEntry
{
    internal TrackEntry(string name, bool loop, float duration)
    {
        Name = name;
        Loop = loop;
        Duration = duration;
    }

    public event Action<TrackEntry>? Complete;

    public string Name { get; }

    public bool Loop { get; }

    public float TrackTime { get; internal set; }

    public float Duration { get; }

    internal bool Done { get; set; }

    internal void Fire() => Complete?.Invoke(this);
}
