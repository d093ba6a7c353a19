/*
 * Drives coroutines frame by frame with HeadlessHost.Step and reads their progress from a Probe
 * journal, a captured local or the handle's IsDone. StartCoroutine runs the body up to its first
 * yield before it returns; later parts run only while the host steps. The order of starting,
 * clearing the journal and stepping therefore decides which entries a test sees.
 */
using System.Collections;
using Septet.Engine.Core;
using Septet.Engine.Hosting;

namespace Septet.Engine.Tests.Core;

public class SequenceTests
{
    [Fact]
    public void A_half_second_wait_resumes_in_the_first_frame_whose_game_time_reaches_it()
    {
        var host = new HeadlessHost();
        var probe = new SceneObject("a").AddComponent<Probe>();
        double? resumedAt = null;
        probe.StartCoroutine(Wait());
        // Ten frames more than the wait needs, so a late resume shows up as a wrong number, not as
        // a null.
        host.Step(40);

        // 30 frames of 1/60 s reach 0.5 s.
        Assert.Equal(30, Math.Round(resumedAt!.Value * 60));

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.5f);
            resumedAt = Time.TimeAsDouble;
        }
    }

    [Fact]
    public void A_sequence_runs_to_its_first_wait_at_once_then_once_per_frame()
    {
        var host = new HeadlessHost();
        var probe = new SceneObject("a").AddComponent<Probe>();
        // Awake and OnEnable have already been logged when AddComponent returns; they are dropped
        // here.
        probe.Journal.Clear();
        probe.StartCoroutine(probe.Sequence(() => null, 3));
        Assert.Equal(["p.seq0"], probe.Journal);

        host.Step();
        // FixedUpdate is filtered out because the number of fixed steps differs from frame to
        // frame.
        Assert.Equal(["p.seq0", "p.Start", "p.Update", "p.seq1", "p.LateUpdate"], probe.Journal.Where(j => j != "p.FixedUpdate"));
        // The second frame logs seq2 and the third resumes after the last yield, which logs
        // seqEnd.
        host.Step(2);
        Assert.Equal("p.seqEnd", probe.Journal.Last(j => j.Contains("seq")));
    }

    [Fact]
    public void End_of_frame_waits_resume_after_late_update_of_the_same_frame()
    {
        var host = new HeadlessHost();
        var probe = new SceneObject("a").AddComponent<Probe>();
        host.Step();
        probe.Journal.Clear();
        probe.OnUpdate = p =>
        {
            // Update 1 ran in the earlier Step, so this starts the sequence within the frame under
            // test, between its Update and LateUpdate.
            if (p.Updates == 2)
            {
                p.StartCoroutine(p.Sequence(() => new WaitForEndOfFrame(), 1));
            }
        };
        host.Step();
        Assert.Equal(["p.Update", "p.seq0", "p.LateUpdate", "p.seqEnd"], probe.Journal.Where(j => j != "p.FixedUpdate"));
    }

    [Fact]
    public void WaitUntil_and_nested_sequences_resume_their_parent()
    {
        var host = new HeadlessHost();
        var probe = new SceneObject("a").AddComponent<Probe>();
        var open = false;
        var done = false;
        probe.StartCoroutine(Outer());
        host.Step(5);
        Assert.False(done);
        open = true;
        host.Step(3);
        Assert.True(done);

        IEnumerator Outer()
        {
            // One nested sequence is yielded as a bare enumerator, the next as a started
            // coroutine; both must hold the parent until open is true.
            yield return Inner();
            yield return probe.StartCoroutine(Inner());
            done = true;
        }

        IEnumerator Inner()
        {
            yield return new WaitUntil(() => open);
        }
    }

    [Fact]
    public void Sequences_end_when_their_object_is_destroyed_or_deactivated()
    {
        var host = new HeadlessHost();
        var destroyed = new SceneObject("d").AddComponent<Probe>();
        var hidden = new SceneObject("h").AddComponent<Probe>();
        // With 100 steps and five frames the sequences cannot finish by themselves, so IsDone can
        // only come from their being ended.
        var destroyedCo = destroyed.StartCoroutine(destroyed.Sequence(() => null, 100));
        var hiddenCo = hidden.StartCoroutine(hidden.Sequence(() => null, 100));
        host.Step(2);

        SceneObject.Destroy(destroyed.SceneObject);
        hidden.SceneObject.SetActive(false);
        host.Step(3);
        Assert.True(destroyedCo.IsDone);
        Assert.True(hiddenCo.IsDone);
        // seq0 at the start plus one entry in each of the first two frames; the three frames after
        // the destruction add none.
        Assert.Equal(3, destroyed.Journal.Count(j => j.StartsWith("p.seq", StringComparison.Ordinal)));
    }

    [Fact]
    public void StopCoroutine_ends_one_sequence_and_leaves_the_others()
    {
        var host = new HeadlessHost();
        var probe = new SceneObject("a").AddComponent<Probe>();
        var first = probe.StartCoroutine(probe.Sequence(() => null, 100));
        var second = probe.StartCoroutine(probe.Sequence(() => null, 100));
        host.Step();
        probe.StopCoroutine(first);
        host.Step();
        Assert.True(first.IsDone);
        Assert.False(second.IsDone);
    }
}
