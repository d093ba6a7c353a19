/*
 * Plays clips on raylib's sound device in two ways. A one-shot takes an alias from the clip's
 * cached set, which GetSounds builds on first use and Dispose frees. A voice owns an audio stream:
 * StartVoice fills it, and Update must then run every frame so that Feed can refill it from the
 * clip and finished voices can be closed. All voices share one scratch buffer, which Feed
 * overwrites each time it queues a chunk.
 */
using Raylib_cs;
using Septet.Engine.Core;

namespace Septet.Engine.Audio;

/// <summary>
/// Sound through raylib's device. One-shots play on a small pool of sound aliases per clip, so the same clip can
/// overlap itself. Voices are audio streams fed from the clip's PCM every frame: a loop wraps sample-exactly, and a
/// muted voice keeps being fed (at volume 0), so it keeps its place.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// Samples per refill. The streams are mono, so one short is one frame; at 44100 Hz a chunk
    /// lasts about 93 ms, and updates further apart than that can leave gaps in the sound.
    /// </summary>
    private const int StreamChunk = 4096;
    private const int VoicesPerClip = 6;

    private readonly Dictionary<AudioClip, ClipSounds> _sounds = [];
    private readonly Dictionary<int, StreamVoice> _voices = [];
    /// <summary>
    /// Ids gathered by Update, so that StopVoice changes _voices only after the enumeration is
    /// over.
    /// </summary>
    private readonly List<int> _finished = [];
    private readonly short[] _chunk = new short[StreamChunk];
    private int _nextVoice = 1;
    private bool _disposed;

    /// <summary>
    /// Private so that an instance exists only after TryCreate has found the device ready; Dispose
    /// closes that device.
    /// </summary>
    private RaylibAudioBackend()
    {
    }

    public string Name => "raylib";

    /// <summary>Opens the default sound device; null when there is none.</summary>
    public static RaylibAudioBackend? TryCreate()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            return null;
        }

        // Streams take their buffer size when they are loaded, so this has to come before any
        // StartVoice. It makes one chunk from Feed fill exactly one half of a stream's buffer.
        Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
        return new RaylibAudioBackend();
    }

    public void PlayOneShot(AudioClip clip, float volume, bool muted)
    {
        // A muted shot is dropped, not played silently, so unmuting later does not bring it back.
        if (muted || volume <= 0f || _disposed)
        {
            return;
        }

        var sounds = GetSounds(clip);
        if (sounds == null)
        {
            return;
        }

        // The first idle alias, else the one started longest ago.
        var aliases = sounds.Aliases;
        var pick = -1;
        for (var i = 0; i < aliases.Length; i++)
        {
            if (!Raylib.IsSoundPlaying(aliases[i]))
            {
                pick = i;
                break;
            }
        }

        // With all six aliases busy, Next picks the one to restart, which cuts off its earlier
        // shot. Next moves only here, going from 0 to 5 and back to 0.
        if (pick < 0)
        {
            pick = sounds.Next;
            sounds.Next = (sounds.Next + 1) % aliases.Length;
        }

        Raylib.SetSoundVolume(aliases[pick], Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(aliases[pick]);
    }

    public int StartVoice(AudioClip clip, bool loop, float volume, bool muted)
    {
        if (_disposed)
        {
            // 0 is the "no voice" id, which the other methods look up without finding anything.
            return 0;
        }

        var stream = Raylib.LoadAudioStream((uint)clip.Frequency, 16, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Log.Warning($"Audio: could not open a stream for '{clip.Name}'.");
            return 0;
        }

        var voice = new StreamVoice(stream, clip, loop);
        var id = _nextVoice++;
        _voices.Add(id, voice);
        SetGain(voice, volume, muted);

        // Fill both halves of the stream's buffer before it starts.
        Feed(voice);
        Raylib.PlayAudioStream(stream);
        Feed(voice);
        return id;
    }

    /// <summary>
    /// Unknown ids are ignored, including those of voices that Update has already ended.
    /// </summary>
    public void StopVoice(int voice)
    {
        if (_voices.Remove(voice, out var v))
        {
            Close(v);
        }
    }

    public void SetVoiceGain(int voice, float volume, bool muted)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            SetGain(v, volume, muted);
        }
    }

    public bool IsVoicePlaying(int voice) => _voices.ContainsKey(voice);

    /// <summary>
    /// Heard keeps growing over all passes of a loop, hence the remainder: 12288 heard of a
    /// 10000-sample clip is 2288 samples in. It moves in whole chunks, so the position advances in
    /// steps.
    /// </summary>
    public float VoicePosition(int voice) =>
        _voices.TryGetValue(voice, out var v) && v.Clip.IsReady ? (float)(v.Heard % v.Clip.SampleCount) / v.Clip.Frequency : 0f;

    public void Update(float deltaTime)
    {
        foreach (var (id, v) in _voices)
        {
            Feed(v);
            // The first refill after the end only shows that the buffer before it is done; the
            // second shows that the end itself has played. Closing earlier would cut off the tail.
            if (v.Drained >= 2)
            {
                _finished.Add(id);
            }
        }

        foreach (var id in _finished)
        {
            StopVoice(id);
        }

        _finished.Clear();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // From here on PlayOneShot and StartVoice do nothing, so no call can reach the closed
        // device through them.
        _disposed = true;
        foreach (var v in _voices.Values)
        {
            Close(v);
        }

        _voices.Clear();
        foreach (var s in _sounds.Values)
        {
            // Aliases share the source's sample data, so they go before it, and the device closes
            // last.
            foreach (var alias in s.Aliases)
            {
                Raylib.UnloadSoundAlias(alias);
            }

            Raylib.UnloadSound(s.Source);
        }

        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private static void SetGain(StreamVoice v, float volume, bool muted) =>
        Raylib.SetAudioStreamVolume(v.Stream, muted ? 0f : Math.Clamp(volume, 0f, 1f));

    private static void Close(StreamVoice v)
    {
        Raylib.StopAudioStream(v.Stream);
        Raylib.UnloadAudioStream(v.Stream);
    }

    private void Feed(StreamVoice v)
    {
        // Nothing is queued until a buffer half has been played, so one call adds at most one
        // chunk.
        if (!Raylib.IsAudioStreamProcessed(v.Stream))
        {
            return;
        }

        if (v.Ended)
        {
            // The chunk holding the end is queued; one more buffer and it has been heard.
            v.Drained++;
        }

        // Cursor and Fed stay as they are during this silence, so the clip still begins at its
        // first sample once it is ready.
        if (!v.Clip.IsReady)
        {
            // The loop is still being synthesised: keep the stream running on silence.
            Array.Clear(_chunk);
            fixed (short* p = _chunk)
            {
                Raylib.UpdateAudioStream(v.Stream, p, StreamChunk);
            }

            return;
        }

        var pcm = v.Clip.Pcm16;
        var written = 0;
        // Repeats until the chunk is full, so a loop's end and start can share one. With 10000
        // samples and Cursor at 8192, it copies 1808, wraps, copies 2288 and leaves Cursor at
        // 2288.
        while (written < StreamChunk)
        {
            if (v.Cursor >= pcm.Length)
            {
                if (!v.Loop)
                {
                    v.Ended = true;
                    // The scratch buffer still holds samples from an earlier feed, possibly
                    // another voice's, so the rest must be zeroed.
                    Array.Clear(_chunk, written, StreamChunk - written);
                    break;
                }

                v.Cursor = 0;
            }

            var n = Math.Min(StreamChunk - written, pcm.Length - v.Cursor);
            Array.Copy(pcm, v.Cursor, _chunk, written, n);
            v.Cursor += n;
            written += n;
        }

        // What has been heard lags what was queued by the buffer still waiting to play.
        v.Heard = v.Fed;
        v.Fed += StreamChunk;
        fixed (short* p = _chunk)
        {
            Raylib.UpdateAudioStream(v.Stream, p, StreamChunk);
        }
    }

    private ClipSounds? GetSounds(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sounds))
        {
            return sounds;
        }

        Sound source;
        // Pinned only for the load, since raylib copies the samples into its own buffer.
        fixed (short* p = clip.Pcm16)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            source = Raylib.LoadSoundFromWave(wave);
        }

        // An alias of an invalid sound takes the process down: check first.
        if (!Raylib.IsSoundValid(source))
        {
            Log.Warning($"Audio: could not load '{clip.Name}'.");
            // The failure is not cached, so the next shot of this clip tries to load it again.
            return null;
        }

        var aliases = new Sound[VoicesPerClip];
        for (var i = 0; i < aliases.Length; i++)
        {
            aliases[i] = Raylib.LoadSoundAlias(source);
        }

        sounds = new ClipSounds(source, aliases);
        _sounds.Add(clip, sounds);
        return sounds;
    }

    private sealed class ClipSounds(Sound source, Sound[] aliases)
    {
        public Sound Source { get; } = source;

        public Sound[] Aliases { get; } = aliases;

        public int Next { get; set; }
    }

    private sealed class StreamVoice(AudioStream stream, AudioClip clip, bool loop)
    {
        public AudioStream Stream { get; } = stream;

        public AudioClip Clip { get; } = clip;

        public bool Loop { get; } = loop;

        /// <summary>
        /// Index in the clip's PCM of the next sample to queue; returns to 0 when a loop wraps.
        /// </summary>
        public int Cursor { get; set; }

        /// <summary>
        /// Samples queued so far, counting the silence that pads the end; unlike Cursor, it does
        /// not go back at a wrap.
        /// </summary>
        public long Fed { get; set; }

        public long Heard { get; set; }

        public bool Ended { get; set; }

        /// <summary>
        /// Refills since Ended was set.
        /// </summary>
        public int Drained { get; set; }
    }
}
