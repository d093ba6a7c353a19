/*
 * Simulates playback without a device, recording each one-shot with its start time and keeping a
 * NullVoice for each started voice. Update moves the playing voices forward, wrapping or ending
 * them at the clip's length, while one-shots need no update because their stored time tells
 * whether they still sound. Start times and the sounding check read the same Now, which comes from
 * the given clock or else from the summed update steps. Both records are trimmed when they reach
 * MaxHistory.
 */
namespace Septet.Engine.Audio;

/// <summary>Plays nothing but keeps track of what would be heard, so tests can check it.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private const int MaxHistory = 4096;
    private readonly List<PlayedOneShot> _oneShots = [];
    private readonly Dictionary<int, NullVoice> _voices = [];
    private readonly Func<double>? _clock;
    /// <summary>
    /// Advances on every Update, but is read only when no clock was given.
    /// </summary>
    private double _time;
    private int _nextVoice = 1;

    /// <param name="clock">Time source for the records; by default the sum of the update steps.</param>
    public NullAudioBackend(Func<double>? clock = null) => _clock = clock;

    public string Name => "null";

    public double Now => _clock?.Invoke() ?? _time;

    public IReadOnlyList<PlayedOneShot> OneShots => _oneShots;

    /// <summary>Every voice started, newest last, including stopped ones.</summary>
    public IReadOnlyCollection<NullVoice> Voices => _voices.Values;

    public NullVoice? GetVoice(int voice) => _voices.GetValueOrDefault(voice);

    /// <summary>How many one-shots of <paramref name="clip"/> would be sounding now.</summary>
    public int CountSounding(AudioClip clip)
    {
        var now = Now;
        var n = 0;
        foreach (var shot in _oneShots)
        {
            // Muted shots are recorded too, so they have to be skipped here; a shot at volume 0
            // still counts.
            if (shot.Clip == clip && !shot.Muted && shot.IsSoundingAt(now))
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Forgets the one-shots only; voices and time carry on.
    /// </summary>
    public void Clear() => _oneShots.Clear();

    public void PlayOneShot(AudioClip clip, float volume, bool muted)
    {
        // A long headless run keeps only the recent history.
        if (_oneShots.Count >= MaxHistory)
        {
            // Dropping the oldest 2048 at once means the list is not shifted again for every later
            // shot.
            _oneShots.RemoveRange(0, MaxHistory / 2);
        }

        _oneShots.Add(new PlayedOneShot(clip, Now, volume, muted));
    }

    public int StartVoice(AudioClip clip, bool loop, float volume, bool muted)
    {
        if (_voices.Count >= MaxHistory)
        {
            // A stopped voice stays readable through GetVoice until this runs; after that its id
            // is unknown and reads as not playing, position 0.
            PruneStopped();
        }

        var voice = new NullVoice(_nextVoice++, clip, loop, Now) { Volume = volume, Muted = muted };
        _voices.Add(voice.Id, voice);
        return voice.Id;
    }

    public void StopVoice(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Playing = false;
        }
    }

    public void SetVoiceGain(int voice, float volume, bool muted)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Volume = volume;
            v.Muted = muted;
        }
    }

    public bool IsVoicePlaying(int voice) => _voices.TryGetValue(voice, out var v) && v.Playing;

    public float VoicePosition(int voice) => _voices.TryGetValue(voice, out var v) ? v.Position : 0f;

    public void Update(float deltaTime)
    {
        // Read before _time advances, so that without a clock a voice started since the last
        // update has StartedAt equal to now and is skipped once.
        var now = Now;
        _time += deltaTime;
        foreach (var v in _voices.Values)
        {
            // A voice started during this frame has played nothing yet.
            if (!v.Playing || v.StartedAt >= now)
            {
                continue;
            }

            v.Position += deltaTime;
            var length = v.Clip.Length;
            if (v.Position < length)
            {
                continue;
            }

            if (v.Loop)
            {
                // One long step can pass the end several times: position 2.5 in a clip of length 1
                // adds 2 loops and leaves 0.5.
                v.Loops += (int)(v.Position / length);
                v.Position %= length;
            }
            else
            {
                v.Position = length;
                v.Playing = false;
            }
        }
    }

    /// <summary>
    /// Playing voices are kept, so the dictionary can grow past MaxHistory when few have stopped.
    /// </summary>
    private void PruneStopped()
    {
        var stopped = new List<int>();
        foreach (var v in _voices.Values)
        {
            if (!v.Playing)
            {
                stopped.Add(v.Id);
            }
        }

        foreach (var id in stopped)
        {
            _voices.Remove(id);
        }
    }

    public void Dispose()
    {
    }
}
