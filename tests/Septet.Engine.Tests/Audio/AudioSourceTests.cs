/*
 * Drives AudioSource through a headless host and reads the outcome from the null backend, which
 * records voices and one-shots instead of sounding them. Time passes only when a test calls Step
 * or Advance, so positions and clip ends follow from the seconds advanced.
 */
using Septet.Engine.Audio;
using Septet.Engine.Core;
using Septet.Engine.Hosting;

namespace Septet.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The samples are all zero, as only the length matters here: 0.3 s makes 13230 samples.
    /// </summary>
    private static AudioClip Tone(string name, float seconds) => new(name, new float[(int)(seconds * 44100)]);

    private static (HeadlessHost Host, AudioSource Source, NullAudioBackend Backend) Setup()
    {
        var host = new HeadlessHost();
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        var backend = Assert.IsType<NullAudioBackend>(host.Loop.RequireService<AudioSystem>().Backend);
        return (host, source, backend);
    }

    [Fact]
    public void One_shots_of_the_same_clip_overlap_and_end_with_the_clip()
    {
        var (host, source, backend) = Setup();
        var click = Tone("click", 0.3f);
        source.Volume = 0.5f;

        source.PlayOneShot(click);
        host.Step(3);
        source.PlayOneShot(click, 0.5f);
        source.PlayOneShot(click);

        Assert.Equal(3, backend.CountSounding(click));
        // The call's volume multiplies the source's: 0.5 * 0.5 = 0.25.
        Assert.Equal([0.5f, 0.25f, 0.5f], backend.OneShots.Select(s => s.Volume));
        host.Advance(0.26f);
        // The first click began three frames earlier, so it passes its 0.3 s end here while the
        // later two have about 0.04 s left.
        Assert.Equal(2, backend.CountSounding(click));
        host.Advance(0.1f);
        Assert.Equal(0, backend.CountSounding(click));
    }

    [Fact]
    public void Muted_music_keeps_playing_silently_and_resumes_where_it_got_to()
    {
        var (host, source, backend) = Setup();
        source.Clip = Tone("music", 10f);
        source.Loop = true;
        source.Play();
        host.Advance(1f);

        source.Mute = true;
        host.Advance(2f);
        Assert.True(source.IsPlaying);
        var voice = Assert.Single(backend.Voices);
        Assert.True(voice.Muted);

        source.Mute = false;
        Assert.False(voice.Muted);
        Assert.Single(backend.Voices);
        // One second heard and two muted: the position moves on under mute.
        Assert.InRange(source.Time, 2.95f, 3.05f);

        host.Advance(8f);
        Assert.True(source.IsPlaying);
        // 3 s + 8 s = 11 s, which in a 10 s clip is one wrap and a position of 1 s.
        Assert.Equal(1, voice.Loops);
        Assert.InRange(source.Time, 0.95f, 1.05f);
    }

    [Fact]
    public void A_source_without_loop_stops_at_the_clip_end_and_a_new_clip_starts_from_zero()
    {
        var (host, source, backend) = Setup();
        source.Clip = Tone("menu", 0.5f);
        source.Play();
        host.Advance(0.3f);
        Assert.True(source.IsPlaying);
        host.Advance(0.3f);
        Assert.False(source.IsPlaying);

        source.Play();
        host.Advance(0.2f);
        source.Clip = Tone("game", 5f);
        // Assigning another clip stops playback, so the caller has to call Play again.
        Assert.False(source.IsPlaying);
        source.Play();
        host.Step();
        Assert.InRange(source.Time, 0f, 0.02f);
        Assert.Equal(1, backend.Voices.Count(v => v.Playing));
    }

    [Fact]
    public void A_muted_source_fires_muted_one_shots_and_a_destroyed_source_stops()
    {
        var (host, source, backend) = Setup();
        source.Mute = true;
        source.PlayOneShot(Tone("tick", 0.1f));
        // A muted one-shot still reaches the backend, flagged as muted, and is not dropped.
        Assert.True(backend.OneShots[^1].Muted);

        source.Clip = Tone("music", 4f);
        source.Play();
        host.Step();
        SceneObject.Destroy(source.SceneObject);
        host.Step();
        Assert.DoesNotContain(backend.Voices, v => v.Playing);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_when_the_object_activates()
    {
        var (host, _, backend) = Setup();
        var obj = new SceneObject("music");
        // Deactivated first, because on an active object AddComponent runs Awake at once, before
        // the clip and PlayOnAwake below could be set.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Tone("menu", 3f);
        source.PlayOnAwake = true;
        source.Loop = true;
        Assert.Empty(backend.Voices);

        obj.SetActive(true);
        host.Step();
        Assert.True(source.IsPlaying);
    }
}
