using Septet.Engine.Core;
using Septet.Engine.Rendering;

namespace Septet.Engine.Animation;

/// <summary>
/// One named animation of a skeleton: timelines of bone rotation, translation and scale (relative to the setup
/// pose: angles and offsets are added, scales multiply) and of slot attachment and colour.
/// </summary>
public sealed class SkeletonClip
{
    private readonly SkeletonTimeline?[] _rotate;
    private readonly SkeletonTimeline?[] _translate;
    private readonly SkeletonTimeline?[] _scale;
    private readonly SkeletonTimeline?[] _attachment;
    private readonly SkeletonTimeline?[] _color;

    internal SkeletonClip(
        string name,
        float duration,
        SkeletonTimeline?[] rotate,
        SkeletonTimeline?[] translate,
        SkeletonTimeline?[] scale,
        SkeletonTimeline?[] attachment,
        SkeletonTimeline?[] color)
    {
        Name = name;
        Duration = duration;
        _rotate = rotate;
        _translate = translate;
        _scale = scale;
        _attachment = attachment;
        _color = color;
    }

    public string Name { get; }

    /// <summary>Seconds; a looping clip wraps here.</summary>
    public float Duration { get; }

    /// <summary>True when the clip keys anything of the bone.</summary>
    public bool KeysBone(int bone) => _rotate[bone] != null || _translate[bone] != null || _scale[bone] != null;

    public bool KeysSlot(int slot) => _attachment[slot] != null || _color[slot] != null;

    /// <summary>The clip's own time for a track time: wrapped when looping, held at the end otherwise.</summary>
    public float LocalTime(float trackTime, bool loop)
    {
        if (Duration <= 0f)
        {
            return 0f;
        }

        if (!loop)
        {
            return Math.Min(trackTime, Duration);
        }

        var t = trackTime % Duration;

        // The end of a loop shows its last key, not the first: equal in a seamless loop, and right at rest.
        return t == 0f && trackTime > 0f ? Duration : t;
    }

    /// <summary>
    /// Blends the clip's pose at <paramref name="time"/> into the pose by <paramref name="alpha"/>. With
    /// <paramref name="full"/> the properties the clip does not key head for the setup pose (the main track);
    /// without, they are left as they are (overlays change only what they key).
    /// </summary>
    internal void Apply(SkeletonData data, SkeletonPose pose, float time, float alpha, bool full)
    {
        var bones = data.BoneArray;
        for (var b = 0; b < bones.Length; b++)
        {
            var setup = bones[b];
            var rt = _rotate[b];
            if (rt != null || full)
            {
                var v = setup.Rotation + (rt?.Evaluate(time, 0) ?? 0f);
                pose.Rotation[b] = alpha >= 1f ? v : pose.Rotation[b] + (EulerMath.DeltaAngle(pose.Rotation[b], v) * alpha);
            }

            var tt = _translate[b];
            if (tt != null || full)
            {
                var x = setup.X + (tt?.Evaluate(time, 0) ?? 0f);
                var y = setup.Y + (tt?.Evaluate(time, 1) ?? 0f);
                pose.X[b] = Mix(pose.X[b], x, alpha);
                pose.Y[b] = Mix(pose.Y[b], y, alpha);
            }

            var st = _scale[b];
            if (st != null || full)
            {
                var x = setup.ScaleX * (st?.Evaluate(time, 0) ?? 1f);
                var y = setup.ScaleY * (st?.Evaluate(time, 1) ?? 1f);
                pose.ScaleX[b] = Mix(pose.ScaleX[b], x, alpha);
                pose.ScaleY[b] = Mix(pose.ScaleY[b], y, alpha);
            }
        }

        var slots = data.SlotArray;
        for (var s = 0; s < slots.Length; s++)
        {
            var setup = slots[s];
            var at = _attachment[s];
            if ((at != null || full) && alpha >= 0.5f)
            {
                pose.Attachment[s] = at != null ? (int)at.Evaluate(time, 0) : setup.SetupAttachment;
            }

            var ct = _color[s];
            if (ct != null || full)
            {
                var c = ct == null ? setup.Color : new RgbaColor(ct.Evaluate(time, 0), ct.Evaluate(time, 1), ct.Evaluate(time, 2), ct.Evaluate(time, 3));
                pose.Color[s] = alpha >= 1f ? c : RgbaColor.Lerp(pose.Color[s], c, alpha);
            }
        }
    }

    private static float Mix(float from, float to, float alpha) => alpha >= 1f ? to : from + ((to - from) * alpha);
}
