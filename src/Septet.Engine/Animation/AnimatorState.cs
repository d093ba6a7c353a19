namespace Septet.Engine.Animation;

/// <summary>One state of a controller: a clip of <see cref="Length"/> seconds, its curves and its events (sorted by time).</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, float length, bool loop, AnimationCurve[] curves, ClipEvent[] events)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Curves = curves;
        Events = events;
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<AnimationCurve> Curves { get; }

    public IReadOnlyList<ClipEvent> Events { get; }
}
