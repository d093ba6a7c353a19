/*
 * Plays named entries on numbered tracks, with one current entry per track and a queue behind it.
 * SetAnimation and AddAnimation fill the tracks; Update moves each current entry's time forward
 * and promotes the head of the queue when a one-shot reaches its duration. The two lists are
 * indexed by track and must stay equal in length, which Ensure does by growing them together.
 */
namespace Septet.Engine.Animation;

public sealed class AnimationState
{
    private readonly List<TrackEntry?> _current = [];
    private readonly List<Queue<(TrackEntry Entry, float Delay)>> _queues = [];

    public int TrackCount => Math.Max(1, _current.Count);

    public TrackEntry SetAnimation(int track, string name, bool loop)
    {
        Ensure(track);
        _queues[track].Clear();
        var e = new TrackEntry(name, loop, 1f);
        _current[track] = e;
        return e;
    }

    public TrackEntry AddAnimation(int track, string name, bool loop, float delay)
    {
        Ensure(track);
        var e = new TrackEntry(name, loop, 1f);
        if (_current[track] == null)
        {
            _current[track] = e;
        }
        else
        {
            _queues[track].Enqueue((e, delay));
        }

        return e;
    }

    public void ClearTrack(int track)
    {
        if (track < _current.Count)
        {
            _current[track] = null;
            _queues[track].Clear();
        }
    }

    public TrackEntry? GetCurrent(int track) => track < _current.Count ? _current[track] : null;

    public bool HasAnimation(string name) => true;

    internal void Update(float dt)
    {
        for (var t = 0; t < _current.Count; t++)
        {
            var e = _current[t];
            if (e == null)
            {
                continue;
            }

            e.TrackTime += dt;
            // Done keeps a finished one-shot that stays current from firing again each frame.
            if (!e.Loop && e.TrackTime >= e.Duration && !e.Done)
            {
                e.Done = true;
                var next = _queues[t].Count > 0 ? _queues[t].Dequeue().Entry : null;
                if (next != null)
                {
                    _current[t] = next;
                }

                // Fires after the swap, so a handler sees the next entry as current, and a
                // SetAnimation call made there is not overwritten.
                e.Fire();
            }
        }
    }

    private void Ensure(int track)
    {
        // Asking for track 2 first also creates tracks 0 and 1, which hold null.
        while (_current.Count <= track)
        {
            _current.Add(null);
            _queues.Add(new Queue<(TrackEntry, float)>());
        }
    }
}
