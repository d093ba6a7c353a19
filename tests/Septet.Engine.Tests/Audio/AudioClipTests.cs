/*
 * Checks that a clip built on a task is not ready until its samples are read, and that a failed or
 * empty result surfaces at that read, not in the constructor.
 */
using Septet.Engine.Audio;

namespace Septet.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void A_clip_made_on_a_worker_waits_for_it_and_keeps_its_16_bit_form()
    {
        var work = new TaskCompletionSource<float[]>();
        var clip = new AudioClip("loop", work.Task);
        Assert.False(clip.IsReady);

        work.SetResult([0f, 0.5f, -1f, 2f]);
        // Samples scale by 32767 and are clamped: 0.5 gives 16383.5, rounded to 16384, and 2 ends
        // at 32767.
        Assert.Equal([0, 16384, -32767, 32767], clip.Pcm16);
        Assert.True(clip.IsReady);
        Assert.Same(clip.Pcm16, clip.Pcm16);
        Assert.Equal(4, clip.SampleCount);
        Assert.Equal(new[] { 0f, 0.5f, -1f, 1f }, clip.Samples, (a, b) => MathF.Abs(a - b) < 1e-4f);
    }

    [Fact]
    public void A_worker_that_fails_or_makes_nothing_is_reported_when_the_samples_are_read()
    {
        var failed = new AudioClip("broken", Task.FromException<float[]>(new AudioRecipeException("x.json", "notes", "is bad")));
        Assert.Throws<AudioRecipeException>(() => failed.Pcm16);

        var empty = new AudioClip("empty", Task.FromResult(Array.Empty<float>()));
        Assert.Throws<InvalidOperationException>(() => empty.SampleCount);
    }
}
