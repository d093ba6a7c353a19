using Septet.Engine.Core;

namespace Septet.Engine.Animation;

/// <summary>
/// Tracks of skeleton animations. Track 0 carries the main animation and poses the whole skeleton; higher tracks
/// play over it and change only what their animation keys. Each track plays one entry and may queue more after
/// it; an entry that replaces another fades in over it for its <see cref="TrackEntry.MixDuration"/>. Time is
/// game time, given to <see cref="Update"/>; completion callbacks run at the end of that update.
/// </summary>
public sealed class AnimationState
{
    /// <summary>Tracks beyond this are refused: nothing plays on so many layers.</summary>
    public const int MaxTracks = 16;

    private readonly List<SkeletonTrack> _tracks = [];
    private readonly List<TrackEntry> _completed = [];

    public AnimationState(SkeletonData? data) => Data = data;

    /// <summary>The skeleton whose animations are played; null when its document could not be loaded.</summary>
    public SkeletonData? Data { get; private set; }

    // True until the component that owns this state has loaded its document (or failed to): entries set before
    // then, by a parent's set-up running first, find their animations when it arrives.
    internal bool AwaitingData { get; set; }

    /// <summary>The cross-fade given to new entries, in seconds (0: switch at once).</summary>
    public float DefaultMix { get; set; } = 0.1f;

    /// <summary>Multiplies the time given to <see cref="Update"/>; 0 holds the pose.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>The number of track slots in use: the highest track ever used + 1, at least 1.</summary>
    public int TrackCount => Math.Max(1, _tracks.Count);

    public bool HasAnimation(string name) => Data?.FindAnimation(name) != null;

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track].Current : null;

    /// <summary>Plays an animation on a track now, replacing what plays there and what waits; their callbacks never run.</summary>
    public TrackEntry SetAnimation(int track, string name, bool loop)
    {
        var t = Track(track);
        var entry = NewEntry(track, name, loop);
        DiscardQueue(t);
        var old = t.Current;
        if (old != null)
        {
            old.Discarded = true;
            BeginMix(t, old);
        }
        else if (t.From != null)
        {
            BeginMix(t, t.From);
        }

        t.Current = entry;
        return entry;
    }

    /// <summary>
    /// Queues an animation after the last one on the track: with a delay of 0 or less it starts at the end of
    /// that one's play (its end, or the end of its current loop) plus the delay; with a positive delay that many
    /// seconds after it started. On an empty track it plays at once.
    /// </summary>
    public TrackEntry AddAnimation(int track, string name, bool loop, float delay)
    {
        var t = Track(track);
        if (t.Current == null)
        {
            return SetAnimation(track, name, loop);
        }

        var entry = NewEntry(track, name, loop);
        var last = t.Queue.Count > 0 ? t.Queue[^1] : t.Current;
        var end = t.Queue.Count > 0 ? last.Duration : last.EndOfPlay();
        entry.StartAt = delay > 0f ? delay : Math.Max(0f, end + delay);
        t.Queue.Add(entry);
        return entry;
    }

    /// <summary>Empties the track and its queue; no callback runs. What it showed fades out.</summary>
    public void ClearTrack(int track)
    {
        if (track < 0 || track >= _tracks.Count)
        {
            return;
        }

        var t = _tracks[track];
        DiscardQueue(t);
        var old = t.Current;
        if (old != null)
        {
            old.Discarded = true;
            BeginMix(t, old);
            t.FadeOut = DefaultMix;
            t.Current = null;
        }
    }

    public void ClearTracks()
    {
        for (var i = 0; i < _tracks.Count; i++)
        {
            ClearTrack(i);
        }
    }

    /// <summary>Advances every track, starts queued entries that are due, then runs the callbacks of entries that completed.</summary>
    public void Update(float deltaTime)
    {
        var dt = deltaTime * TimeScale;
        for (var i = 0; i < _tracks.Count; i++)
        {
            var t = _tracks[i];
            if (t.From != null)
            {
                t.From.TrackTime += dt;
                t.MixTime += dt;
                if (t.MixTime >= t.MixDuration)
                {
                    t.From = null;
                }
            }

            var e = t.Current;
            if (e == null)
            {
                continue;
            }

            e.TrackTime += dt;
            while (true)
            {
                if (e.TrackTime >= e.Duration && e.MarkComplete())
                {
                    _completed.Add(e);
                }

                if (t.Queue.Count == 0 || e.TrackTime < t.Queue[0].StartAt)
                {
                    break;
                }

                var next = t.Queue[0];
                t.Queue.RemoveAt(0);
                next.TrackTime = e.TrackTime - next.StartAt;
                BeginMix(t, e);
                t.Current = e = next;
            }
        }

        // Callbacks may set, queue or clear entries; one replaced in the meantime stays silent.
        for (var i = 0; i < _completed.Count; i++)
        {
            var done = _completed[i];
            if (done.Discarded)
            {
                continue;
            }

            try
            {
                done.RaiseComplete();
            }
            catch (Exception ex)
            {
                Log.Error($"The completion callback of '{done.Name}' failed: {ex}");
            }
        }

        _completed.Clear();
    }

    /// <summary>Poses the skeleton: the setup pose, then each track over the one below it.</summary>
    internal void Apply(SkeletonPose pose)
    {
        pose.SetToSetup();
        var data = pose.Data;
        for (var i = 0; i < _tracks.Count; i++)
        {
            var t = _tracks[i];
            var full = i == 0;
            var alpha = t.MixAlpha;
            var from = t.From;
            var weight = full && t.Current != null ? 1f : 1f - alpha;
            if (from?.Clip != null && weight > 0f)
            {
                from.Clip.Apply(data, pose, from.Clip.LocalTime(from.TrackTime, from.Loop), weight, full);
            }

            var e = t.Current;
            if (e?.Clip != null)
            {
                e.Clip.Apply(data, pose, e.Clip.LocalTime(e.TrackTime, e.Loop), alpha, full);
            }
        }

        pose.UpdateWorld();
    }

    /// <summary>Binds the loaded document (null: it failed) and looks up the animations of entries set before it.</summary>
    internal void Bind(SkeletonData? data)
    {
        Data = data;
        AwaitingData = false;
        foreach (var t in _tracks)
        {
            Resolve(t.Current);
            Resolve(t.From);
            foreach (var q in t.Queue)
            {
                Resolve(q);
            }
        }
    }

    private void Resolve(TrackEntry? entry)
    {
        if (entry is { Clip: null })
        {
            entry.Clip = Data?.FindAnimation(entry.Name);
            if (entry.Clip == null)
            {
                WarnUnknown(entry.Name);
            }
        }
    }

    private void WarnUnknown(string name) =>
        Log.Warning($"{Data?.Source ?? "A skeleton that did not load"} has no animation '{name}'; it ends at once.");

    private SkeletonTrack Track(int index)
    {
        if (index < 0 || index >= MaxTracks)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Tracks go from 0 to {MaxTracks - 1}.");
        }

        while (_tracks.Count <= index)
        {
            _tracks.Add(new SkeletonTrack());
        }

        return _tracks[index];
    }

    private TrackEntry NewEntry(int track, string name, bool loop)
    {
        ArgumentNullException.ThrowIfNull(name);
        var clip = Data?.FindAnimation(name);
        if (clip == null && !AwaitingData)
        {
            WarnUnknown(name);
        }

        return new TrackEntry(track, name, clip, loop, DefaultMix);
    }

    private static void DiscardQueue(SkeletonTrack t)
    {
        foreach (var q in t.Queue)
        {
            q.Discarded = true;
        }

        t.Queue.Clear();
    }

    // The fade's length is read while it runs, so a mix duration set on the new entry right after it was set counts.
    private static void BeginMix(SkeletonTrack t, TrackEntry from)
    {
        t.From = from;
        t.MixTime = 0f;
    }
}
