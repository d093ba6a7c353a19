namespace Septet.Engine.Audio;

/// <summary>
/// Where sound goes. One-shots are fire-and-forget and may overlap, even of the same clip. A voice is a clip a
/// source plays (music, looping or not); it keeps its position while muted. Voice ids are positive; 0 means none.
/// </summary>
public interface IAudioBackend : IDisposable
{
    string Name { get; }

    void PlayOneShot(AudioClip clip, float volume, bool muted);

    int StartVoice(AudioClip clip, bool loop, float volume, bool muted);

    void StopVoice(int voice);

    void SetVoiceGain(int voice, float volume, bool muted);

    bool IsVoicePlaying(int voice);

    /// <summary>Seconds into the clip that the voice has played.</summary>
    float VoicePosition(int voice);

    /// <summary>Called once per frame: keeps streams fed and ends finished voices.</summary>
    void Update(float deltaTime);
}
