using Septet.Engine.Core;

namespace Septet.Engine.Audio;

/// <summary>
/// Plays clips from a scene object. <see cref="Play"/> runs the source's own clip (one at a time; music);
/// <see cref="PlayOneShot"/> fires a clip that overlaps everything, including earlier shots of the same clip.
/// A muted source keeps playing silently, so unmuting continues where the clip has got to.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _mute;
    private int _voice;
    private int _voiceGeneration;

    /// <summary>The clip <see cref="Play"/> plays; changing it stops the current one.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (value != _clip)
            {
                Stop();
                _clip = value;
            }
        }
    }

    /// <summary>Whether <see cref="Play"/> repeats the clip; read when playing starts.</summary>
    public bool Loop { get; set; }

    /// <summary>Start the clip whenever the source becomes active.</summary>
    public bool PlayOnAwake { get; set; }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyGain();
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyGain();
        }
    }

    /// <summary>True while the clip started by <see cref="Play"/> is playing (also when muted).</summary>
    public bool IsPlaying => LiveVoice() is var (backend, voice) && backend.IsVoicePlaying(voice);

    /// <summary>Seconds into the playing clip.</summary>
    public float Time => LiveVoice() is var (backend, voice) ? backend.VoicePosition(voice) : 0f;

    public void Play()
    {
        Stop();
        if (_clip == null || System is not { } system)
        {
            return;
        }

        _voice = system.Backend.StartVoice(_clip, Loop, _volume, _mute);
        _voiceGeneration = system.Generation;
    }

    public void Stop()
    {
        if (LiveVoice() is var (backend, voice))
        {
            backend.StopVoice(voice);
        }

        _voice = 0;
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip != null && System is { } system)
        {
            system.Backend.PlayOneShot(clip, _volume * Math.Clamp(volumeScale, 0f, 1f), _mute);
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && _clip != null && !IsPlaying)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    private AudioSystem? System => SceneObject.Loop.GetService<AudioSystem>();

    private (IAudioBackend Backend, int Voice)? LiveVoice()
    {
        if (_voice == 0 || System is not { } system || system.Generation != _voiceGeneration)
        {
            return null;
        }

        return (system.Backend, _voice);
    }

    private void ApplyGain()
    {
        if (LiveVoice() is var (backend, voice))
        {
            backend.SetVoiceGain(voice, _volume, _mute);
        }
    }
}
