namespace Septet.Engine.Animation;

/// <summary>One track of an animation state: what plays, what waits after it, and what is fading out under it.</summary>
internal sealed class SkeletonTrack
{
    public TrackEntry? Current;

    public readonly List<TrackEntry> Queue = [];

    /// <summary>The entry the current one fades in over (or, with no current one, the one fading out).</summary>
    public TrackEntry? From;

    public float MixTime;

    /// <summary>The fade of a cleared track; while an entry plays, its own mix duration counts.</summary>
    public float FadeOut;

    public float MixDuration => Current?.MixDuration ?? FadeOut;

    /// <summary>How far the fade has come: 1 when there is none.</summary>
    public float MixAlpha => From == null || MixDuration <= 0f ? 1f : Math.Clamp(MixTime / MixDuration, 0f, 1f);
}
