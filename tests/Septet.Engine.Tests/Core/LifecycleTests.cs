/*
 * Pins down the order and timing of component hooks, and of destroying objects and loading scenes,
 * on a headless host stepped by hand. Scene objects are never passed to the host, yet its loop
 * runs them, so each test creates the host first. Probes write each hook to a journal as label and
 * hook name, "p" unless a test sets another label. Most tests clear the journal after the setup
 * frames, so that it holds only the frame in question.
 */
using Septet.Engine.Core;
using Septet.Engine.Hosting;

namespace Septet.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_frame_order()
    {
        // One frame of exactly one fixed step, so FixedUpdate appears once; the counts further
        // down show 50 fixed steps a second.
        var host = new HeadlessHost { FrameTime = 0.02f };
        var journal = new List<string>();
        var obj = new SceneObject("a");
        var probe = obj.AddComponent<Probe>();
        probe.Journal = journal;
        journal.Clear();

        host.Step();

        Assert.Equal(["p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate"], journal);
    }

    [Fact]
    public void Awake_and_OnEnable_run_when_added_and_Start_before_the_first_update()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var obj = new SceneObject("a");
        // The probe is built with its journal already set, because AddComponent runs Awake and
        // OnEnable before it returns.
        var probe = new Probe { Journal = journal };
        obj.AddComponent(probe);
        Assert.Equal(["p.Awake", "p.OnEnable"], journal);

        host.Step();
        Assert.Equal("p.Start", journal[2]);
        // No FixedUpdate comes between, unlike in the test above: the first default-length frame
        // does not fill a fixed step.
        Assert.Equal("p.Update", journal[3]);
    }

    [Fact]
    public void An_object_created_during_update_starts_before_its_first_update_and_skips_the_current_one()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var spawner = new SceneObject("spawner").AddComponent<Probe>();
        spawner.Label = "s";
        spawner.Journal = journal;
        Probe? child = null;
        spawner.OnUpdate = s =>
        {
            // The hook runs every frame, so this check keeps it to one child.
            if (child == null)
            {
                child = new SceneObject("child").AddComponent(new Probe { Label = "c", Journal = journal }) as Probe;
            }
        };

        host.Step();
        Assert.DoesNotContain("c.Update", journal);
        Assert.DoesNotContain("c.Start", journal);
        // Awake does not wait for the next frame, even for an object made in the middle of an
        // update.
        Assert.Contains("c.Awake", journal);

        journal.Clear();
        host.Step();
        Assert.True(journal.IndexOf("c.Start") < journal.IndexOf("c.Update"));
        Assert.True(journal.IndexOf("c.Start") < journal.IndexOf("s.Update"), "pending Starts run first in the frame");
    }

    [Fact]
    public void Destroy_marks_at_once_and_removes_at_the_end_of_the_frame()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var probe = child.AddComponent(new Probe { Journal = journal }) as Probe;
        var killer = new SceneObject("killer").AddComponent<Probe>();
        killer.Label = "k";
        // This frame gets Start out of the way, so that the journal below holds only the frame of
        // the destruction.
        host.Step();
        journal.Clear();

                // Runs after the probe's Update, as the killer was created later. Between the mark
                // and the end of the frame the parent is flagged as destroyed yet still among the
                // roots, and the flag already reaches the child's component.
                killer.OnUpdate = _ =>
        {
            SceneObject.Destroy(parent);
            Assert.True(parent.IsDestroyed);
            Assert.True(probe!.IsDestroyed);
            Assert.Contains(parent, host.Loop.Roots);
        };
        host.Step();

        // The probe updated before the killer ran, but gets no LateUpdate once marked.
        Assert.Equal(["p.Update", "p.OnDisable", "p.OnDestroy"], journal.Where(j => j != "p.FixedUpdate").ToList());
        Assert.DoesNotContain(parent, host.Loop.Roots);
        journal.Clear();
        host.Step();
        // The killer calls Destroy on the same parent again in this frame, and still no hook runs
        // a second time.
        Assert.Empty(journal);
    }

    [Fact]
    public void Deactivating_calls_OnDisable_in_the_subtree_and_reactivating_OnEnable_without_a_second_Awake_or_Start()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent(new Probe { Journal = journal });
        host.Step();
        journal.Clear();

        parent.SetActive(false);
        host.Step();
        Assert.Equal(["p.OnDisable"], journal);
        Assert.False(child.ActiveInHierarchy);
        // Only the parent was switched off: the child keeps its own flag and is inactive through
        // its parent, which is why reactivating the parent is enough.
        Assert.True(child.ActiveSelf);

        journal.Clear();
        parent.SetActive(true);
        host.Step();
        // FixedUpdate is filtered out because whether one falls in a given frame depends on the
        // time built up before it.
        Assert.Equal(["p.OnEnable", "p.Update", "p.LateUpdate"], journal.Where(j => j != "p.FixedUpdate"));
    }

    [Fact]
    public void A_component_on_an_inactive_object_awakes_when_the_object_first_becomes_active()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var obj = new SceneObject("a");
        obj.SetActive(false);
        obj.AddComponent(new Probe { Journal = journal });
        host.Step();
        // Not even Awake has run: on an inactive object all hooks wait for the first activation.
        Assert.Empty(journal);

        obj.SetActive(true);
        host.Step();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], journal.Where(j => j != "p.FixedUpdate"));
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates()
    {
        var host = new HeadlessHost();
        var probe = new SceneObject("a").AddComponent<Probe>();
        host.Step(2);
        probe.Enabled = false;
        host.Step(3);
        // Both updates come from before the switch; the three later frames add none.
        Assert.Equal(2, probe.Updates);
        Assert.Contains("p.OnDisable", probe.Journal);
    }

    [Fact]
    public void A_paused_update_is_left_out_while_the_component_stays_enabled_with_its_other_hooks()
    {
        var host = new HeadlessHost();
        var probe = new SceneObject("a").AddComponent<Probe>();
        host.Step(2);
        // Pausing skips Update alone, whereas clearing Enabled would also call OnDisable.
        probe.UpdatePaused = true;
        probe.Journal.Clear();
        host.Step(3);
        Assert.Equal(2, probe.Updates);
        Assert.Contains("p.LateUpdate", probe.Journal);
        Assert.DoesNotContain("p.OnDisable", probe.Journal);

        probe.UpdatePaused = false;
        host.Step();
        Assert.Equal(3, probe.Updates);
    }

    [Fact]
    public void Frame_time_is_clamped_and_fixed_steps_follow_game_time()
    {
        var host = new HeadlessHost { FrameTime = 1f };
        var probe = new SceneObject("a").AddComponent<Probe>();
        host.Step();
        Assert.Equal(1f / 3f, Time.DeltaTime, 5);
        // The 1 s frame is cut to a third of a second, and 0.333 / 0.02 = 16.7 leaves 16 whole
        // fixed steps.
        Assert.Equal(16, probe.Journal.Count(j => j == "p.FixedUpdate"));

        host.FrameTime = 1f / 60f;
        probe.Journal.Clear();
        host.Advance(1f);
        // Frames of 1/60 s are shorter than a fixed step, so time has to carry over between frames
        // to reach about 50; the margin of one allows for what is left over at either end.
        Assert.InRange(probe.Journal.Count(j => j == "p.FixedUpdate"), 49, 51);
    }

    [Fact]
    public void Loading_a_scene_destroys_everything_but_what_is_kept()
    {
        var host = new HeadlessHost();
        host.Loop.Scenes.RegisterCodeScene("One", () => _ = new SceneObject("from-one"));
        host.Loop.Scenes.RegisterCodeScene("Two", () => _ = new SceneObject("from-two"));
        host.LoadScene("One");
        var kept = new SceneObject("kept");
        var keptChild = new SceneObject("kept-child");
        keptChild.Transform.SetParent(kept.Transform);
        SceneObject.DontDestroyOnLoad(kept);

        SceneManager.LoadScene("Two");
        // LoadScene only makes a request. The old scene stays active until the next step, so code
        // that runs after the call still sees it.
        Assert.Equal("One", host.Loop.Scenes.ActiveSceneName);
        host.Step();

        Assert.Equal("Two", host.Loop.Scenes.ActiveSceneName);
        // The kept object comes first since it never left the list, and the new scene's objects
        // follow. "from-one" is gone.
        Assert.Equal(["kept", "from-two"], host.Loop.Roots.Select(r => r.Name));
        // Only the root was marked to be kept; its children survive with it.
        Assert.False(keptChild.IsDestroyed);
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_the_current_one_stays()
    {
        var host = new HeadlessHost();
        host.Loop.Scenes.RegisterCodeScene("One", () => _ = new SceneObject("from-one"));
        host.LoadScene("One");
        SceneManager.LoadScene("Nowhere");
        host.Step();
        Assert.Equal("One", host.Loop.Scenes.ActiveSceneName);
        // The object of scene One must survive, so the name has to be looked up before anything is
        // destroyed.
        Assert.Single(host.Loop.Roots);
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_and_the_frame_goes_on()
    {
        var host = new HeadlessHost();
        // The log is shared and static, so it is emptied to make sure that "boom" comes from this
        // test.
        Log.Clear();
        var bad = new SceneObject("bad").AddComponent<Probe>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        // Created after the failing probe, so it updates later in the frame; its count would stay
        // 0 if the exception ended the loop.
        var good = new SceneObject("good").AddComponent<Probe>();
        host.Step();
        Assert.Equal(1, good.Updates);
        Assert.True(Log.Contains("boom"));
    }
}
